namespace Homestead.Engine;

/// <summary>
/// A 64-bit hash of what a runtime simulates: every active object's name and local transform, the rigid bodies'
/// velocities, the random's seed and draws, and whatever the game adds through <see cref="Runtime.HashingState"/>.
/// Two runs with the same seed and input agree on it frame for frame; the first frame they differ is where to look.
/// </summary>
public sealed class StateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong _value = Offset;

    public ulong Value => _value;

    /// <summary>Sixteen hex digits, as printed.</summary>
    public override string ToString() => _value.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    public void Add(int v)
    {
        // FNV-1a over the four bytes
        for (int i = 0; i < 4; i++)
        {
            _value ^= (byte)(v >> (8 * i));
            _value *= Prime;
        }
    }

    public void Add(long v)
    {
        Add((int)v);
        Add((int)(v >> 32));
    }

    public void Add(bool v) => Add(v ? 1 : 0);

    // by bits: a hash that rounded would hide the drift it is there to find
    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

    public void Add(double v) => Add(BitConverter.DoubleToInt64Bits(v));

    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }

    public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }

    public void Add(string? s)
    {
        if (s is null) { Add(-1); return; }
        Add(s.Length);
        foreach (char c in s) Add(c);
    }

    /// <summary>The hash of the runtime as it is now (between frames).</summary>
    public static StateHash Of(Runtime rt)
    {
        var h = new StateHash();
        h.Add(rt.Random.Seed);
        h.Add(rt.Random.Draws);
        h.Add(rt.ActiveScene?.Name);
        AddScene(h, rt.Survivors);
        if (rt.ActiveScene is { } scene) AddScene(h, scene);
        rt.HashState(h);
        return h;
    }

    private static void AddScene(StateHash h, Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) AddObject(h, roots[i].Transform);
    }

    private static void AddObject(StateHash h, Transform t)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        h.Add(o.Name);
        h.Add(t.LocalPosition);
        h.Add(t.LocalRotation);
        h.Add(t.LocalScale);
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is RigidBody { Enabled: true } b)
            {
                h.Add(b.Velocity);
                h.Add(b.AngularVelocity);
            }
        for (int i = 0; i < t.ChildCount; i++) AddObject(h, t.GetChild(i));
    }
}
