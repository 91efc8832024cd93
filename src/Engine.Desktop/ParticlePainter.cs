using Raylib_cs;

namespace Homestead.Engine.Desktop;

/// <summary>
/// Draws the particle emitters a camera sees as camera-facing squares, after the surfaces and without writing
/// depth, so smoke never hides the sparks behind it. Emitters of one look are drawn together: blended by alpha
/// first, then additive, each run one draw per texture.
/// </summary>
internal sealed class ParticlePainter
{
    private readonly SceneRenderer _renderer;
    private readonly List<ParticleEmitter> _visible = [];
    // a delegate made once: sorting through an IComparer wraps its Compare in a new delegate on every call
    private readonly Comparison<ParticleEmitter> _byLook;
    private Vector3 _eye;
    private float[] _depths = new float[256];
    private int[] _order = new int[256];

    public ParticlePainter(SceneRenderer renderer)
    {
        _renderer = renderer;
        _byLook = ByLook;
    }

    /// <summary>A soft round dot, white with alpha falling to the rim; the default particle and beam look.</summary>
    internal static Texture SoftDot { get; } = MakeSoftDot(64);

    public void Draw(EffectWorld world, Camera cam)
    {
        _visible.Clear();
        var emitters = world.Emitters;
        // indexed loops and a kept delegate: this runs every frame and must not allocate
        for (int i = 0; i < emitters.Count; i++)
            if (emitters[i].ParticleCount > 0 && cam.Sees(emitters[i].SceneObject.Layer)) _visible.Add(emitters[i]);
        if (_visible.Count == 0) return;
        var eye = cam.Transform.Position;
        var forward = cam.Transform.Forward;
        _eye = eye;
        _visible.Sort(_byLook);

        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        EffectState.Begin();
        bool? additive = null;
        foreach (var e in _visible)
        {
            if (additive != e.Additive)
            {
                additive = e.Additive;
                Rlgl.SetBlendMode(e.Additive ? BlendMode.Additive : BlendMode.Alpha);
            }
            // set for every emitter: a blend change flushes the batch and forgets the texture; the same id again costs nothing
            Rlgl.SetTexture(_renderer.TextureOf(e.Texture ?? SoftDot).Id);
            var toWorld = e.Space == SimulationSpace.Local ? e.Transform.WorldMatrix : Matrix4x4.Identity;
            var particles = e.Particles;
            // blended particles go far to near so the near puffs of smoke cover the far ones; additive ones need no order
            if (!e.Additive) SortFarToNear(particles, toWorld, eye, forward);
            Rlgl.Begin(DrawMode.Quads);
            for (int k = 0; k < particles.Length; k++)
            {
                ref readonly var p = ref particles[e.Additive ? k : _order[k]];
                float life = p.Life;
                float half = e.SizeAt(life) * 0.5f;
                if (half <= 0) continue;
                var c = SceneRenderer.ToRl(e.ColorAt(life));
                if (c.A == 0) continue;
                var at = Vector3.Transform(p.Position, toWorld);
                var r = right * half;
                var u = up * half;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Quad(at - r + u, at - r - u, at + r - u, at + r + u);
            }
            Rlgl.End();
        }
        EffectState.End();
    }

    private void SortFarToNear(ReadOnlySpan<Particle> particles, in Matrix4x4 toWorld, Vector3 eye, Vector3 forward)
    {
        int n = particles.Length;
        if (_order.Length < n)
        {
            _order = new int[Math.Max(n, _order.Length * 2)];
            _depths = new float[_order.Length];
        }
        for (int i = 0; i < n; i++)
        {
            _order[i] = i;
            _depths[i] = -Vector3.Dot(Vector3.Transform(particles[i].Position, toWorld) - eye, forward);
        }
        Array.Sort(_depths, _order, 0, n);
    }

    /// <summary>Four corners in order round the square, texture corners top-left, bottom-left, bottom-right, top-right.</summary>
    internal static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    /// <summary>
    /// Alpha-blended before additive; blended ones far to near, additive ones by texture, so that each run of
    /// one look is one draw.
    /// </summary>
    private int ByLook(ParticleEmitter a, ParticleEmitter b)
    {
        if (a.Additive != b.Additive) return a.Additive.CompareTo(b.Additive);
        if (a.Additive) return TextureKey(a).CompareTo(TextureKey(b));
        return Vector3.DistanceSquared(b.Transform.Position, _eye).CompareTo(Vector3.DistanceSquared(a.Transform.Position, _eye));
    }

#pragma warning disable RS0030 // groups particles by texture for drawing; never reaches the simulation
    private static int TextureKey(ParticleEmitter e) => e.Texture is { } t ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t) : 0;
#pragma warning restore RS0030

    private static Texture MakeSoftDot(int size)
    {
        var t = new Texture("soft dot", size, size);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // a smooth hump: bright core, no hard rim
                float a = d >= 1f ? 0f : MathF.Pow(1f - d * d, 2f);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        return t;
    }
}
