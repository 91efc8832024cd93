using Jitter2.Collision;
using static Homestead.Engine.JitterMath;

namespace Homestead.Engine;

internal sealed partial class PhysicsSpace
{
    /// <summary>For each layer, the mask of layers its volumes make contacts with; symmetric, all set at first.</summary>
    private readonly int[] _collides = new int[32];
    /// <summary>Pairs of volumes (by instance id) that never make contacts.</summary>
    private readonly HashSet<long> _ignoredVolumes = [];
    /// <summary>Pairs of bodies (by instance id) that never make contacts, with how many joints asked for it.</summary>
    private readonly Dictionary<long, int> _ignoredBodies = [];

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static bool ValidLayer(int layer) => layer is >= 0 and <= 31;

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if (!ValidLayer(a) || !ValidLayer(b))
        {
            _log?.Error($"physics: the layer pair ({a}, {b}) is not two layers 0..31; the collision matrix is unchanged");
            return;
        }
        bool was = !LayersCollide(a, b);
        if (was == ignore) return;
        if (ignore) { _collides[a] &= ~(1 << b); _collides[b] &= ~(1 << a); }
        else { _collides[a] |= 1 << b; _collides[b] |= 1 << a; }
        // contacts already made between such layers would otherwise linger until the shapes part
        if (ignore) foreach (var body in _bodies) body.Body?.ClearContactCache();
    }

    public bool LayersCollide(int a, int b) => ValidLayer(a) && ValidLayer(b) && (_collides[a] & (1 << b)) != 0;

    /// <summary>The layers a volume on this layer makes contacts with.</summary>
    public int CollisionMaskOf(int layer) => ValidLayer(layer) ? _collides[layer] : 0;

    public void IgnoreCollision(Volume a, Volume b, bool ignore)
    {
        if (a == b) return;
        long key = Key(a.InstanceId, b.InstanceId);
        if (!ignore) { _ignoredVolumes.Remove(key); return; }
        if (!_ignoredVolumes.Add(key)) return;
        a.Owner?.Body?.ClearContactCache();
        b.Owner?.Body?.ClearContactCache();
    }

    public bool IsIgnored(Volume a, Volume b) => _ignoredVolumes.Contains(Key(a.InstanceId, b.InstanceId));

    internal void IgnoreBodies(RigidBody a, RigidBody b)
    {
        long key = Key(a.InstanceId, b.InstanceId);
        _ignoredBodies[key] = _ignoredBodies.GetValueOrDefault(key) + 1;
        if (_ignoredBodies[key] == 1) { a.Body?.ClearContactCache(); b.Body?.ClearContactCache(); }
    }

    internal void UnignoreBodies(RigidBody a, RigidBody b)
    {
        long key = Key(a.InstanceId, b.InstanceId);
        if (!_ignoredBodies.TryGetValue(key, out int n)) return;
        if (n <= 1) _ignoredBodies.Remove(key);
        else _ignoredBodies[key] = n - 1;
    }

    /// <summary>
    /// Decides which pairs of shapes may make contacts: never a trigger, never two layers the matrix keeps apart,
    /// never an ignored pair of volumes or of joined bodies. Runs on the stepping thread (steps are single-threaded).
    /// </summary>
    private sealed class ContactFilter(PhysicsSpace space) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = VolumeOf(proxyA);
            var b = VolumeOf(proxyB);
            if (a is null || b is null) return !(a is { IsTrigger: true } || b is { IsTrigger: true });
            if (a.IsTrigger || b.IsTrigger) return false;
            if ((space._collides[BitOperations.TrailingZeroCount(a.LayerBit)] & b.LayerBit) == 0) return false;
            if (space._ignoredVolumes.Count > 0 && space._ignoredVolumes.Contains(Key(a.InstanceId, b.InstanceId))) return false;
            if (space._ignoredBodies.Count > 0 && a.Owner is { } oa && b.Owner is { } ob &&
                space._ignoredBodies.ContainsKey(Key(oa.InstanceId, ob.InstanceId))) return false;
            // an animated ragdoll's parts do not give, so a body falling against them would hang on them and be
            // shoved about by the animation; two ragdolls meet only while both are loose
            if (a.RagdollGroup != 0 && b.RagdollGroup != 0 && a.RagdollGroup != b.RagdollGroup &&
                (a.Owner is { IsKinematic: true } || b.Owner is { IsKinematic: true })) return false;
            return true;
        }
    }
}
