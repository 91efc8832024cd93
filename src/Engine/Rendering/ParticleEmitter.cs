namespace Homestead.Engine;

/// <summary>Where particles live once emitted: moving the emitter drags local ones along and leaves world ones behind.</summary>
public enum SimulationSpace { Local, World }

/// <summary>A colour at a point of a particle's life (0 born, 1 gone).</summary>
public readonly record struct ColorKey(float Time, Color Color);

/// <summary>A size in metres at a point of a particle's life (0 born, 1 gone).</summary>
public readonly record struct SizeKey(float Time, float Size);

/// <summary>One live particle; position and velocity are in the emitter's space (<see cref="ParticleEmitter.Space"/>).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>How much of its life has gone, 0..1.</summary>
    public readonly float Life => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Throws out particles along its object's forward (-Z) inside a cone: a burst on <see cref="Play"/> or
/// <see cref="Emit"/>, and <see cref="Rate"/> per second while playing. The pool holds at most
/// <see cref="MaxParticles"/>; emitting more while it is full drops the extra. Drawn as camera-facing squares.
/// </summary>
public sealed class ParticleEmitter : Component, IEveryFrame
{
    public const int PoolLimit = 100_000;

    public int MaxParticles = 200;
    /// <summary>Particles per second while playing.</summary>
    public float Rate = 10f;
    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int BurstCount;
    public bool PlayOnCreate = true;

    /// <summary>Changing it keeps the live particles where they are in the world.</summary>
    public SimulationSpace Space
    {
        get => _space;
        set
        {
            if (_space == value) return;
            if (_count > 0 && SceneObject is not null)
            {
                var toWorld = Transform.WorldMatrix;
                bool invertible = Matrix4x4.Invert(toWorld, out var toLocal);
                var m = value == SimulationSpace.World ? toWorld : toLocal;
                if (value == SimulationSpace.World || invertible)
                    for (int i = 0; i < _count; i++)
                    {
                        _pool[i].Position = Vector3.Transform(_pool[i].Position, m);
                        _pool[i].Velocity = Vector3.TransformNormal(_pool[i].Velocity, m);
                    }
            }
            _space = value;
        }
    }

    /// <summary>Seconds; each particle draws its own between the two.</summary>
    public float LifetimeMin = 1f, LifetimeMax = 1f;
    /// <summary>Metres per second at birth, drawn between the two.</summary>
    public float SpeedMin = 1f, SpeedMax = 1f;
    /// <summary>Half-angle in degrees around forward; 0 is a straight jet, 180 all round.</summary>
    public float ConeAngle = 20f;
    /// <summary>Particles are born anywhere inside this sphere around the object.</summary>
    public float ShapeRadius;
    /// <summary>World acceleration in m/s², e.g. (0, -9.81, 0) for sparks, a little upward for smoke.</summary>
    public Vector3 Gravity;
    /// <summary>Share of the speed lost per second (0 none, 1 nearly all of it).</summary>
    public float Drag;

    public float StartSize = 0.1f, EndSize = 0.1f;
    public Color StartColor = Color.White, EndColor = Color.White.WithAlpha(0f);
    /// <summary>Overrides start/end when set: keys in order of time.</summary>
    public SizeKey[]? SizeKeys;
    public ColorKey[]? ColorKeys;

    /// <summary>Null draws the soft round dot the renderer makes itself.</summary>
    public Texture? Texture;
    /// <summary>Adds light instead of covering (sparks, muzzle flash); off blends by alpha (smoke, blood).</summary>
    public bool Additive;

    private SimulationSpace _space = SimulationSpace.Local;
    private Particle[] _pool = [];
    private int _count;
    private float _owed;
    private bool _warned;

    public bool IsPlaying { get; private set; }
    public int ParticleCount => _count;
    /// <summary>Still has particles, or will make more.</summary>
    public bool IsAlive => _count > 0 || (IsPlaying && Clean(Rate, 0f, 1e6f) > 0);
    public ReadOnlySpan<Particle> Particles => _pool.AsSpan(0, _count);

    protected internal override void WhenCreated()
    {
        if (PlayOnCreate) Play();
    }

    protected internal override void WhenEnabled() => Engine.Effects.Add(this);
    protected internal override void WhenDisabled() { if (Runtime is { } rt) rt.Effects.Remove(this); }

    protected internal override void AfterCopy(CopyMap map)
    {
        _pool = [];
        _count = 0;
        _owed = 0;
    }

    /// <summary>Starts the rate and emits the burst.</summary>
    public void Play()
    {
        IsPlaying = true;
        _owed = 0;
        if (BurstCount > 0) Emit(BurstCount);
    }

    /// <summary>Stops making particles; the live ones run out their lives.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits up to <paramref name="count"/> particles now, as many as the pool has room for.</summary>
    public void Emit(int count)
    {
        if (Runtime is null || count <= 0) return;
        EnsurePool();
        var origin = Space == SimulationSpace.World ? Transform.Position : Vector3.Zero;
        var rotation = Space == SimulationSpace.World ? Transform.Rotation : Quaternion.Identity;
        float cosCone = MathF.Cos(Clean(ConeAngle, 0f, 180f) * MathF.PI / 180f);
        float radius = Clean(ShapeRadius, 0f, 1e4f);
        int n = Math.Min(count, _pool.Length - _count);
        for (int i = 0; i < n; i++)
        {
            ref var p = ref _pool[_count++];
            var dir = ConeDirection(cosCone);
            p.Position = origin + (radius > 0 ? Vector3.Transform(InsideBall() * radius, rotation) : Vector3.Zero);
            p.Velocity = Vector3.Transform(dir, rotation) * Random.Range(Clean(SpeedMin, -1e4f, 1e4f), Clean(SpeedMax, -1e4f, 1e4f));
            p.Age = 0;
            p.Lifetime = MathF.Max(1e-3f, Random.Range(Clean(LifetimeMin, 0f, 1e5f), Clean(LifetimeMax, 0f, 1e5f)));
        }
    }

    /// <summary>Where a particle is in the world now.</summary>
    public Vector3 WorldPosition(in Particle p) => Space == SimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    public float SizeAt(float life)
    {
        var keys = SizeKeys;
        if (keys is not { Length: > 0 }) return MathF.Max(0, Lerp(Clean(StartSize, 0f, 1e4f), Clean(EndSize, 0f, 1e4f), life));
        if (life <= keys[0].Time) return Clean(keys[0].Size, 0f, 1e4f);
        for (int i = 1; i < keys.Length; i++)
        {
            if (life > keys[i].Time) continue;
            var (a, b) = (keys[i - 1], keys[i]);
            float span = b.Time - a.Time;
            return Clean(Lerp(a.Size, b.Size, span > 0 ? (life - a.Time) / span : 1f), 0f, 1e4f);
        }
        return Clean(keys[^1].Size, 0f, 1e4f);
    }

    public Color ColorAt(float life)
    {
        var keys = ColorKeys;
        if (keys is not { Length: > 0 }) return Color.Lerp(StartColor, EndColor, Math.Clamp(life, 0f, 1f));
        if (life <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (life > keys[i].Time) continue;
            var (a, b) = (keys[i - 1], keys[i]);
            float span = b.Time - a.Time;
            return Color.Lerp(a.Color, b.Color, span > 0 ? Math.Clamp((life - a.Time) / span, 0f, 1f) : 1f);
        }
        return keys[^1].Color;
    }

    void IEveryFrame.EveryFrame() => Simulate(Time.DeltaTime);

    private void Simulate(float dt)
    {
        if (!(dt > 0)) return;
        var gravity = Clean(Gravity);
        if (Space == SimulationSpace.Local) gravity = Transform.InverseTransformDirection(gravity);
        float keep = MathF.Pow(1f - Clean(Drag, 0f, 0.999f), dt);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // swap-remove: order does not matter to additive or depth-unsorted drawing
                p = _pool[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (!IsPlaying) return;
        _owed += Clean(Rate, 0f, 1e6f) * dt;
        int due = (int)_owed;
        if (due <= 0) return;
        _owed -= due;
        Emit(due);
    }

    private void EnsurePool()
    {
        int size = Math.Clamp(MaxParticles, 1, PoolLimit);
        if (size != MaxParticles && !_warned)
        {
            _warned = true;
            Log.Warning($"particle emitter on '{SceneObject.Path}': {MaxParticles} particles is out of range, using {size}");
        }
        if (_pool.Length == size) return;
        Array.Resize(ref _pool, size);
        _count = Math.Min(_count, size);
    }

    private Vector3 ConeDirection(float cosCone)
    {
        float cos = 1f - Random.Value * (1f - cosCone);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = Random.Value * MathF.Tau;
        return new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), -cos);
    }

    private Vector3 InsideBall()
    {
        for (int tries = 0; tries < 8; tries++)
        {
            var v = new Vector3(Random.Value * 2 - 1, Random.Value * 2 - 1, Random.Value * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
        return Vector3.Zero;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    private static float Clean(float v, float min, float max) => float.IsNaN(v) ? min : Math.Clamp(v, min, max);
    private static Vector3 Clean(Vector3 v) => float.IsFinite(v.X + v.Y + v.Z) ? v : Vector3.Zero;
}
