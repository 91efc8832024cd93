namespace Homestead.Game.Combat.Weapons;

/// <summary>
/// The impact marks of a scene. Copying a template for every bullet would grow the scene without bound over a long
/// session, so a scene keeps at most <see cref="Capacity"/> marks and reuses the oldest for the next hit; the
/// particles come from one shared emitter per surface, so a mark costs a move and a burst, not a copy.
/// </summary>
public sealed class ImpactEffects
{
    /// <summary>How many marks a scene keeps before it starts reusing the oldest.</summary>
    public const int Capacity = 256;

    private readonly Scene _scene;
    private readonly ImpactEffect?[] _ring = new ImpactEffect?[Capacity];
    private readonly Dictionary<SceneObject, ParticleEmitter> _emitters = new(ReferenceEqualityComparer.Instance);
    private int _next;
    private bool _copying;
    private SoundSource? _sound;
    private long _soundFrame = -1;
    private SceneObject? _root;

    internal ImpactEffects(Scene scene) { _scene = scene; }

    /// <summary>The marks of a scene; a scene outside a game gets a fresh set each time.</summary>
    public static ImpactEffects Of(Scene scene) =>
        scene.Runtime is { } rt ? Platform.GameContext.Of(rt).ImpactMarks.GetValue(scene, static s => new ImpactEffects(s)) : new ImpactEffects(scene);

    /// <summary>Live marks in the scene now.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var e in _ring) if (Live(e)) n++;
            return n;
        }
    }

    /// <summary>The rotation that turns world up onto the normal (marks lie with their up along it).</summary>
    public static Quaternion UpTo(Vector3 normal)
    {
        if (!float.IsFinite(normal.X + normal.Y + normal.Z) || normal.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var n = Vector3.Normalize(normal);
        float dot = Math.Clamp(n.Y, -1f, 1f);
        var axis = Vector3.Cross(Vector3.UnitY, n);
        if (axis.LengthSquared() < 1e-10f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    /// <summary>
    /// Places a mark of the template at a hit, copying it only while the scene has fewer than <see cref="Capacity"/>
    /// marks. With <paramref name="attachTo"/> it hangs on the hit object, keeping its place in the world;
    /// <paramref name="dropToSurface"/> is how far the mark sits off the surface, so the decal lies back on it.
    /// </summary>
    public static SceneObject? Spawn(Scene scene, SceneObject template, Vector3 position, Quaternion rotation, float scale = 1f, Transform? attachTo = null, float dropToSurface = 0f) =>
        Of(scene).Place(template, position, rotation, scale, attachTo, dropToSurface);

    /// <summary>The same, on this scene's marks.</summary>
    public SceneObject? Place(SceneObject template, Vector3 position, Quaternion rotation, float scale = 1f, Transform? attachTo = null, float dropToSurface = 0f)
    {
        if (template.Get<ImpactEffect>() is not { } kind) return null;
        if (!float.IsFinite(position.X + position.Y + position.Z)) return null;
        if (!(scale > 0) || !float.IsFinite(scale)) scale = 1f;
        var old = _ring[_next];
        ImpactEffect effect;
        if (Live(old) && old!.SceneObject.Scene == _scene)
        {
            effect = old;
            Refit(effect, kind);
        }
        else
        {
            _copying = true;
            try { effect = _scene.Copy(template, Root().Transform, position, rotation).Get<ImpactEffect>()!; }
            finally { _copying = false; }
            if (Live(old)) _scene.Runtime?.Destroy(old!.SceneObject);
        }
        effect.Pooled = true;
        _ring[_next] = effect;
        _next = (_next + 1) % Capacity;
        Put(effect, position, rotation, scale, attachTo, dropToSurface);
        Burst(effect, position - dropToSurface * Vector3.Transform(Vector3.UnitY, rotation), rotation);
        return effect.SceneObject;
    }

    /// <summary>A mark copied without the pool: it takes the next slot, and the mark it replaces goes. False for the pool's own copies.</summary>
    internal static bool Adopt(ImpactEffect effect) => effect.SceneObject.Scene is { } scene && Of(scene).Take(effect);

    private bool Take(ImpactEffect effect)
    {
        if (_copying) return false;
        effect.Pooled = true;
        var old = _ring[_next];
        if (Live(old) && old != effect) _scene.Runtime?.Destroy(old!.SceneObject);
        _ring[_next] = effect;
        _next = (_next + 1) % Capacity;
        return true;
    }

    private void Put(ImpactEffect effect, Vector3 position, Quaternion rotation, float scale, Transform? attachTo, float drop)
    {
        var t = effect.Transform;
        t.SetParent(Root().Transform, false);
        t.LocalScale = new Vector3(scale);
        t.Position = position;
        t.Rotation = rotation;
        if (effect.decal is { } d)
        {
            // a hair above the surface so it does not fight it for depth, turned at random so holes do not repeat
            d.LocalPosition = new Vector3(0, (0.004f - drop) / scale, 0);
            d.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _scene.Runtime?.Random.Range(0f, MathF.Tau) ?? 0f);
        }
        if (attachTo is not null && attachTo.SceneObject.Scene == _scene) t.SetParent(attachTo, true);
        if (!effect.SceneObject.ActiveSelf) effect.SceneObject.SetActive(true);
    }

    private static void Refit(ImpactEffect effect, ImpactEffect kind)
    {
        effect.surface = kind.surface;
        effect.burstCount = kind.burstCount;
        effect.burstTemplate = kind.burstTemplate;
        var mine = effect.decal?.SceneObject.Get<MeshRenderer>();
        var theirs = kind.decal?.SceneObject.Get<MeshRenderer>();
        if (mine is null) return;
        mine.Enabled = theirs is { Enabled: true };
        if (theirs is null) return;
        mine.Mesh = theirs.Mesh;
        // a reused mark shows the template's own material; marks are never tinted, so sharing it is safe
        if (theirs.Material is { } m && !ReferenceEquals(mine.Material, m)) mine.Material = m;
    }

    internal void Burst(ImpactEffect effect, Vector3 at, Quaternion rotation)
    {
        Sound(effect.sound, at);
        if (effect.burstTemplate is not { } t || effect.burstCount <= 0) return;
        if (!_emitters.TryGetValue(t, out var emitter) || !Live(emitter))
        {
            var copy = _scene.Copy(t, Root().Transform);
            copy.SetActive(true);
            emitter = copy.Get<ParticleEmitter>()!;
            if (emitter is null) return;
            _emitters[t] = emitter;
        }
        var normal = Vector3.Transform(Vector3.UnitY, rotation);
        emitter.Transform.Position = at + normal * 0.01f;
        emitter.Transform.Rotation = Rotations.LookRotation(normal, MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY);
        emitter.Emit(effect.burstCount);
    }

    private void Sound(SoundClip? clip, Vector3 at)
    {
        if (clip is null || _scene.Runtime is not { } rt) return;
        // a shotgun's pellets land in one frame: one sound for them all
        if (_soundFrame == rt.Time.FrameCount) return;
        _soundFrame = rt.Time.FrameCount;
        if (_sound is not { IsDestroyed: false, SceneObject.IsLive: true })
            _sound = _scene.Create("Impact sound", Root().Transform).Add<SoundSource>(s => { s.Spatial = true; s.MinDistance = 2; s.MaxDistance = 25; s.Volume = 0.7f; s.PitchVariation = 0.06f; });
        _sound.Transform.Position = at;
        _sound.PlayOneShot(clip);
    }

    private SceneObject Root()
    {
        if (_root is { IsLive: true }) return _root;
        _root = _scene.Create("Impacts");
        return _root;
    }

    private static bool Live(Component? c) => c is { IsDestroyed: false, SceneObject.IsLive: true };
}
