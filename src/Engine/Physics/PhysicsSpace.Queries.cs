using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Homestead.Engine.JitterMath;

namespace Homestead.Engine;

internal sealed partial class PhysicsSpace
{
    // Filter state read by the cached filter delegates, so a query allocates no closure. Queries run on the main
    // thread; a space is never queried from two threads at once.
    private int _mask;
    private bool _triggers;
    /// <summary>
    /// Set back to null once a query that was given a volume to ignore has run, so the space does
    /// not keep hold of that volume.
    /// </summary>
    private Volume? _ignore;
    private readonly List<DynamicTree.RayCastResult> _hits = [];
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPostNearest;
    private DynamicTree.RayCastFilterPost? _rayPostAll;
    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private DynamicTree.SweepCastFilterPost? _sweepPost;

    /// <summary>
    /// Runs before a shape is tested in detail, while the post filters below judge a finished hit.
    /// Converting Accept to a delegate allocates, hence the cached field.
    /// </summary>
    private DynamicTree.RayCastFilterPre RayPre => _rayPre ??= Accept;
    private DynamicTree.RayCastFilterPost RayPostNearest => _rayPostNearest ??= static r => !StartedInside(r.Lambda, r.Normal);
    /// <summary>
    /// Since it turns down each hit, the cast itself reports nothing found; CastAll therefore
    /// ignores the cast's result and looks at _hits.
    /// </summary>
    private DynamicTree.RayCastFilterPost RayPostAll => _rayPostAll ??= r =>
    {
        if (!StartedInside(r.Lambda, r.Normal)) _hits.Add(r);
        return false; // rejecting keeps the search going, so every hit is seen
    };
    private DynamicTree.SweepCastFilterPre SweepPre => _sweepPre ??= Accept;
    private DynamicTree.SweepCastFilterPost SweepPost => _sweepPost ??= static r => !StartedInside(r.Lambda, r.Normal);

    /// <summary>
    /// Scratch list for OverlapCore and Depenetrate, which empty it before and after use.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _queryCandidates = [];
    /// <summary>
    /// Query shape that is resized before each use, so an overlap test needs no new shape.
    /// </summary>
    private readonly SphereShape _querySphere = new(1f);

    /// <summary>
    /// The one test all queries share. With a mask of 0b0110, a volume whose LayerBit is 0b0010
    /// passes and one with 0b1000 does not. A proxy without a volume is refused, so callers may
    /// count on VolumeOf giving one for whatever passed.
    /// </summary>
    private bool Accept(IDynamicTreeProxy p)
    {
        var v = VolumeOf(p);
        return v is not null && (v.LayerBit & _mask) != 0 && (_triggers || !v.IsTrigger) && v != _ignore;
    }

    // A ray or sweep that starts inside a shape reports it at zero with no normal; such a shape is not "hit".
    private static bool StartedInside(float lambda, in JVector normal) => lambda <= 0 && normal.LengthSquared() == 0;

    private void SetFilter(int mask, TriggerQuery triggers, Volume? ignore)
    {
        _mask = mask;
        _triggers = triggers == TriggerQuery.Collide;
        _ignore = ignore;
    }

    private bool _queryRejected;

    /// <summary>Whether a query's values may go to the simulation; a first bad one is logged, later ones not (queries run every frame).</summary>
    private bool Finite(Vector3 v)
    {
        if (FiniteGuard.Ok(v)) return true;
        if (!_queryRejected) _log?.Error($"physics: a query with a non-finite position or direction ({v}) was answered with no hit; later ones are not logged");
        _queryRejected = true;
        return false;
    }

    /// <summary>
    /// Finds the nearest hit. The direction may have any length above 1e-12, because it is
    /// normalised here; that also makes lambda a distance in world units. On false, hit is left at
    /// its default.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance, int layerMask, TriggerQuery triggers, Volume? ignore = null)
    {
        hit = default;
        float length = direction.Length();
        // Written as negated comparisons so that NaN is refused too: NaN > 0 is false, and its
        // negation returns. An infinite maxDistance passes and means no limit.
        if (IsDisposed || !(maxDistance > 0) || !(length > 1e-12f) || !Finite(origin) || !Finite(direction)) return false;
        var dir = direction / length;
        Sync();
        SetFilter(layerMask, triggers, ignore);
        var o = J(origin);
        var d = J(dir);
        // An infinite length goes to the overload without a limit, so the library never gets
        // infinity as a distance.
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(o, d, RayPre, RayPostNearest, out var proxy, out var normal, out float lambda)
            : _world.DynamicTree.RayCast(o, d, maxDistance, RayPre, RayPostNearest, out proxy, out normal, out lambda);
        _ignore = null;
        if (!found || VolumeOf(proxy) is not { } v) return false;
        hit = MakeHit(origin, dir, v, normal, lambda);
        return true;
    }

    public RayHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, TriggerQuery triggers)
    {
        var result = new List<RayHit>();
        RaycastAll(origin, direction, result, maxDistance, layerMask, triggers);
        return result.Count == 0 ? [] : [.. result];
    }

    /// <summary>
    /// Clears the caller's list before anything else, so a refused or empty query leaves it empty
    /// instead of holding old hits.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RayHit> results, float maxDistance, int layerMask, TriggerQuery triggers)
    {
        results.Clear();
        if (!CastAll(origin, direction, maxDistance, layerMask, triggers, out var dir)) return 0;
        foreach (var h in _hits)
        {
            if (VolumeOf(h.Entity) is not { } v) continue;
            // a mesh can be crossed more than once; report each volume at its nearest point
            bool seen = false;
            // The hits come sorted, so the first one for a volume is its nearest: a mesh crossed
            // at 2 and at 5 is reported once, at 2.
            foreach (var r in results) if (r.Volume == v) { seen = true; break; }
            if (!seen) results.Add(MakeHit(origin, dir, v, h.Normal, h.Lambda));
        }
        _hits.Clear();
        return results.Count;
    }

    /// <summary>
    /// Fills the caller's buffer without allocating a result. Only the first count slots are
    /// written; those after them keep what they held, so the caller must go by the returned number.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, Span<RayHit> results, float maxDistance, int layerMask, TriggerQuery triggers)
    {
        if (results.Length == 0 || !CastAll(origin, direction, maxDistance, layerMask, triggers, out var dir)) return 0;
        int count = 0;
        foreach (var h in _hits)
        {
            if (VolumeOf(h.Entity) is not { } v) continue;
            bool seen = false;
            // Looks only at slots already written, since later ones may hold hits of an earlier
            // query.
            for (int i = 0; i < count; i++) if (results[i].Volume == v) { seen = true; break; }
            if (seen) continue;
            results[count++] = MakeHit(origin, dir, v, h.Normal, h.Lambda);
            // sorted nearest first, so the ones that do not fit are the farthest
            if (count == results.Length) break;
        }
        _hits.Clear();
        return count;
    }

    /// <summary>Collects every hit along the ray into <see cref="_hits"/>, nearest first; false when there is none.</summary>
    private bool CastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, TriggerQuery triggers, out Vector3 dir)
    {
        // Both outputs are reset first, so no hits of an earlier cast are left behind when the
        // input is refused.
        dir = default;
        _hits.Clear();
        float length = direction.Length();
        if (IsDisposed || !(maxDistance > 0) || !(length > 1e-12f) || !Finite(origin) || !Finite(direction)) return false;
        dir = direction / length;
        Sync();
        SetFilter(layerMask, triggers, null);
        var o = J(origin);
        var d = J(dir);
        if (float.IsPositiveInfinity(maxDistance)) _world.DynamicTree.RayCast(o, d, RayPre, RayPostAll, out _, out _, out _);
        else _world.DynamicTree.RayCast(o, d, maxDistance, RayPre, RayPostAll, out _, out _, out _);
        if (_hits.Count == 0) return false;
        // The tree reports hits in no useful order, and both callers rely on nearest first to drop
        // duplicates and to cut off the farthest. Hits at an equal distance may come in either
        // order.
        _hits.Sort(ByLambda);
        return true;
    }

    private static readonly Comparison<DynamicTree.RayCastResult> ByLambda = static (a, b) => a.Lambda.CompareTo(b.Lambda);

    private static RayHit MakeHit(Vector3 origin, Vector3 dir, Volume v, in JVector normal, float lambda)
    {
        // a shape under a non-uniform scale reports a normal that is not unit length
        var n = V(normal);
        float length = n.Length();
        // The direction has unit length, so lambda is both the distance and the step to the point:
        // from (0, 3, 0) straight down with lambda 2 the point is (0, 1, 0). A normal too short to
        // normalise is replaced by one facing back along the ray.
        return new(origin + dir * lambda, length > 1e-12f ? n / length : -dir, lambda, v, v.Owner, v.Transform);
    }

    // the cores fill _overlaps (left empty when nothing overlaps); each form of the answer takes it from there
    public Volume[] OverlapSphere(Vector3 center, float radius, int layerMask, TriggerQuery triggers, Volume? ignore = null)
    {
        OverlapSphereCore(center, radius, layerMask, triggers, ignore);
        return TakeOverlaps();
    }

    public int OverlapSphere(Vector3 center, float radius, List<Volume> results, int layerMask, TriggerQuery triggers)
    {
        OverlapSphereCore(center, radius, layerMask, triggers, null);
        return TakeOverlaps(results);
    }

    public int OverlapSphere(Vector3 center, float radius, Span<Volume> results, int layerMask, TriggerQuery triggers)
    {
        OverlapSphereCore(center, radius, layerMask, triggers, null);
        return TakeOverlaps(results);
    }

    public Volume[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask, TriggerQuery triggers)
    {
        OverlapBoxCore(center, halfExtents, rotation, layerMask, triggers);
        return TakeOverlaps();
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Volume> results, int layerMask, TriggerQuery triggers)
    {
        OverlapBoxCore(center, halfExtents, rotation, layerMask, triggers);
        return TakeOverlaps(results);
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Span<Volume> results, int layerMask, TriggerQuery triggers)
    {
        OverlapBoxCore(center, halfExtents, rotation, layerMask, triggers);
        return TakeOverlaps(results);
    }

    /// <summary>
    /// Holds the answer between a core method and TakeOverlaps, which copies it out and empties it,
    /// so no volumes are held on to between queries.
    /// </summary>
    private readonly List<Volume> _overlaps = [];
    private readonly BoxShape _queryBox = new(1f);

    private Volume[] TakeOverlaps()
    {
        if (_overlaps.Count == 0) return [];
        Volume[] result = [.. _overlaps];
        _overlaps.Clear();
        return result;
    }

    private int TakeOverlaps(List<Volume> results)
    {
        results.Clear();
        results.AddRange(_overlaps);
        _overlaps.Clear();
        return results.Count;
    }

    /// <summary>
    /// Volumes that do not fit are dropped without notice, and they are in candidate order, not by
    /// distance. A result equal to the buffer's length may therefore mean there were more.
    /// </summary>
    private int TakeOverlaps(Span<Volume> results)
    {
        int n = Math.Min(results.Length, _overlaps.Count);
        for (int i = 0; i < n; i++) results[i] = _overlaps[i];
        _overlaps.Clear();
        return n;
    }

    private bool OverlapSphereCore(Vector3 center, float radius, int layerMask, TriggerQuery triggers, Volume? ignore)
    {
        _overlaps.Clear();
        // The comparison refuses zero, negative and NaN radii, but infinity would pass it and
        // needs its own test.
        if (IsDisposed || !(radius > 0) || !Finite(center) || float.IsInfinity(radius)) return false;
        _querySphere.Radius = radius;
        return OverlapCore(_querySphere, center, JQuaternion.Identity, layerMask, triggers, ignore);
    }

    private bool OverlapBoxCore(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask, TriggerQuery triggers)
    {
        _overlaps.Clear();
        if (IsDisposed || !Finite(center) || !Finite(halfExtents) || !FiniteGuard.Ok(rotation)) return false;
        // The sign of a half extent does not matter: (-1, 0.5, 2) gives a size of (2, 1, 4). A
        // zero on any axis makes the box flat and the answer empty.
        var size = Vector3.Abs(halfExtents) * 2;
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0)) return false;
        // A default quaternion is all zeros and cannot be normalised, so it gets an empty answer,
        // not an identity rotation.
        float q = rotation.LengthSquared();
        if (!(q > 1e-12f)) return false;
        _queryBox.Size = J(size);
        return OverlapCore(_queryBox, center, J(Quaternion.Normalize(rotation)), layerMask, triggers, null);
    }

    /// <summary>Fills <see cref="_overlaps"/> with each volume whose shapes overlap the query shape, once.</summary>
    private bool OverlapCore(RigidBodyShape shape, Vector3 center, JQuaternion orientation, int layerMask, TriggerQuery triggers, Volume? ignore)
    {
        Sync();
        SetFilter(layerMask, triggers, ignore);
        var c = J(center);
        shape.CalculateBoundingBox(orientation, c, out var box);
        _queryCandidates.Clear();
        // When the mask's layers hold at most FewCandidates volumes, their shapes become the
        // candidates wherever they are in the world. That is why the loop compares bounding boxes
        // itself in this case; the tree's answer is already limited to the box.
        bool few = CandidatesByLayer(layerMask, _queryCandidates);
        if (!few) _world.DynamicTree.Query(_queryCandidates, box);
        foreach (var p in _queryCandidates)
        {
            // The layer lists know nothing of triggers or the ignored volume, and the tree's query
            // takes no filter, so Accept has to run here for both.
            if (!Accept(p) || p is not RigidBodyShape s || s.RigidBody is not { } body) continue;
            if (few && !Intersects(box, s.WorldBoundingBox)) continue;
            var v = VolumeOf(p)!;
            // A volume can have several shapes; once one of them overlaps, the rest skip the
            // costly narrow test below.
            if (_overlaps.Contains(v)) continue;
            if (NarrowPhase.Overlap(shape, s, orientation, body.Orientation, c, body.Position)) _overlaps.Add(v);
        }
        _queryCandidates.Clear();
        _ignore = null;
        return _overlaps.Count > 0;
    }

    /// <summary>First thing an upright capsule meets moving from its centre; the normal points out of the surface hit.</summary>
    public bool SweepCapsule(float radius, float halfLength, Vector3 center, Vector3 unitDirection, float distance, Volume? ignore, int layerMask,
        out float hitDistance, out Vector3 surfaceNormal, out Vector3 point)
    {
        // With no hit the whole distance stays in hitDistance, so a caller can move by it either
        // way. The direction is not normalised here: it must have unit length for the result to be
        // a distance.
        hitDistance = distance;
        surfaceNormal = default;
        point = default;
        if (IsDisposed || !(distance > 0) || !Finite(center) || !Finite(unitDirection)) return false;
        SetFilter(layerMask, TriggerQuery.Ignore, ignore);
        var identity = JQuaternion.Identity;
        var c = J(center);
        var d = J(unitDirection);
        bool found = _world.DynamicTree.SweepCastCapsule(radius, halfLength, identity, c, d, distance, SweepPre, SweepPost,
            out _, out _, out var pointB, out var normal, out float lambda);
        _ignore = null;
        if (!found) return false;
        hitDistance = lambda;
        // the library's sweep normal points from the moving shape to what it hit
        var n = -V(normal);
        float len = n.Length();
        // Without a usable normal, the surface is taken to face straight against the movement.
        surfaceNormal = len > 1e-9f ? n / len : -unitDirection;
        point = V(pointB);
        return true;
    }

    /// <summary>Which volumes a depenetration pushes out of.</summary>
    public enum Overlapping { Any, Fixed, Moving }

    /// <summary>Whether a volume is part of what never moves (walls, windows, floors, stairs) or something that does.</summary>
    public static bool IsMoving(Volume v) => v.Owner is not null || v.Moves;

    /// <summary>Pushes a shape at a position out of whatever solid volume (of the kind asked for) it overlaps most, a few times over.</summary>
    public Vector3 Depenetrate(RigidBodyShape shape, Vector3 center, Volume? ignore, int layerMask, Overlapping which = Overlapping.Any)
    {
        if (IsDisposed || !Finite(center)) return center;
        SetFilter(layerMask, TriggerQuery.Ignore, ignore);
        Gather(shape, center);
        center = Resolve(shape, center, which);
        _queryCandidates.Clear();
        _ignore = null;
        return center;
    }

    /// <summary>
    /// Pushes a shape out of the fixed volumes it overlaps, and gives the push that would take it from there out
    /// of the moving ones as well, without making it: one search of the tree for both.
    /// </summary>
    public Vector3 Depenetrate(RigidBodyShape shape, Vector3 center, Volume? ignore, int layerMask, out Vector3 movingPush)
    {
        movingPush = Vector3.Zero;
        if (IsDisposed || !Finite(center)) return center;
        SetFilter(layerMask, TriggerQuery.Ignore, ignore);
        Gather(shape, center);
        center = Resolve(shape, center, Overlapping.Fixed);
        movingPush = Resolve(shape, center, Overlapping.Moving) - center;
        _queryCandidates.Clear();
        _ignore = null;
        return center;
    }

    /// <summary>How far the shape may move before the candidates gathered round it are searched again, metres.</summary>
    private const float GatherReach = 0.1f;
    private Vector3 _gatheredAt;

    /// <summary>The accepted volumes' shapes near the shape, into <see cref="_queryCandidates"/>.</summary>
    private void Gather(RigidBodyShape shape, Vector3 center)
    {
        shape.CalculateBoundingBox(JQuaternion.Identity, J(center), out var box);
        var reach = new JVector(GatherReach, GatherReach, GatherReach);
        box.Min -= reach;
        box.Max += reach;
        _queryCandidates.Clear();
        _world.DynamicTree.Query(_queryCandidates, box);
        // kept in order, filtered in place: no delegate per call
        int kept = 0;
        for (int i = 0; i < _queryCandidates.Count; i++)
            if (Accept(_queryCandidates[i]) && _queryCandidates[i] is RigidBodyShape { RigidBody: not null }) _queryCandidates[kept++] = _queryCandidates[i];
        _queryCandidates.RemoveRange(kept, _queryCandidates.Count - kept);
        _gatheredAt = center;
    }

    private Vector3 Resolve(RigidBodyShape shape, Vector3 center, Overlapping which)
    {
        var identity = JQuaternion.Identity;
        for (int iteration = 0; iteration < 4; iteration++)
        {
            if (Vector3.DistanceSquared(center, _gatheredAt) > GatherReach * GatherReach) Gather(shape, center);
            var c = J(center);
            shape.CalculateBoundingBox(identity, c, out var box);
            float deepest = 1e-4f;
            var push = Vector3.Zero;
            foreach (var p in _queryCandidates)
            {
                var s = (RigidBodyShape)p;
                if (which != Overlapping.Any && IsMoving(VolumeOf(p)!) != (which == Overlapping.Moving)) continue;
                if (!Intersects(box, s.WorldBoundingBox)) continue;
                var body = s.RigidBody!;
                // the boolean test is far cheaper than the depth, and most shapes near the character only touch it
                if (!NarrowPhase.Overlap(shape, s, identity, body.Orientation, c, body.Position)) continue;
                if (!NarrowPhase.MprEpa(shape, s, identity, body.Orientation, c, body.Position,
                        out _, out _, out var normal, out float depth)) continue;
                // the normal is the way to move the other shape out, so this one goes the opposite way
                if (depth > deepest) { deepest = depth; push = -V(normal) * depth; }
            }
            if (push == Vector3.Zero) break;
            center += push;
        }
        return center;
    }
}
