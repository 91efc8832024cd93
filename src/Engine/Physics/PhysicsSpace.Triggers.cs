using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Homestead.Engine.JitterMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Homestead.Engine;

internal sealed partial class PhysicsSpace
{
    /// <summary>Metres between shapes that still count as touching for triggers.</summary>
    public const float TouchDistance = 0.005f;

    private enum TriggerEvent { Enter, Stay, Exit }

    private sealed class TriggerPair
    {
        public required Volume A;
        public required Volume B;
        public int Stamp;
    }

    private readonly Dictionary<long, TriggerPair> _pairs = [];
    private readonly List<(Volume A, Volume B)> _pendingExits = [];
    private readonly List<(Volume A, Volume B)> _exits = [];
    private readonly List<(Volume A, Volume B)> _enters = [];
    private readonly List<(Volume A, Volume B)> _stays = [];
    private readonly List<long> _staleKeys = [];
    // pairs that ended, kept for the next to begin: a blow landing and ending made one each time
    private readonly Stack<TriggerPair> _sparePairs = [];
    private readonly List<IDynamicTreeProxy> _triggerCandidates = [];
    private readonly HashSet<Volume> _found = [];
    private readonly List<Component> _handlers = [];
    private readonly Action<Component> _invokeHandler;
    private Volume? _handlerOther;
    private TriggerEvent _handlerEvent;
    private int _triggerStamp;

    /// <summary>
    /// Each trigger asks the tree what its shapes overlap, then the differences with the last step become
    /// enter, stay and exit calls. Static geometry never makes contacts with anything static, so polling is the
    /// only way a trigger learns about floors and walls.
    /// </summary>
    private void PollTriggers()
    {
        _triggerStamp++;
        _enters.Clear();
        _stays.Clear();
        _exits.Clear();
        _exits.AddRange(_pendingExits);
        _pendingExits.Clear();

        for (int i = 0; i < _volumes.Count; i++)
        {
            var v = _volumes[i];
            if (!v.IsTrigger || v.Shapes.Count == 0) continue;
            _found.Clear();
            int meets = _collides[BitOperations.TrailingZeroCount(v.LayerBit)];
            foreach (var shape in v.Shapes)
            {
                if (shape.RigidBody is not { } body) continue;
                var box = shape.WorldBoundingBox;
                box.Min -= new JVector(TouchDistance, TouchDistance, TouchDistance);
                box.Max += new JVector(TouchDistance, TouchDistance, TouchDistance);
                _triggerCandidates.Clear();
                if (!CandidatesByLayer(meets, _triggerCandidates)) _world.DynamicTree.Query(_triggerCandidates, box);
                foreach (var c in _triggerCandidates)
                {
                    // the tree answers with its padded node boxes: test the shape's own box first
                    if (c is not RigidBodyShape other || other.RigidBody is not { } otherBody || !Intersects(box, other.WorldBoundingBox)) continue;
                    var o = VolumeOf(c);
                    if (o is null || o == v || _found.Contains(o)) continue;
                    if (o.SceneObject == v.SceneObject || (o.Owner is not null && o.Owner == v.Owner)) continue;
                    // layers kept apart by the collision matrix do not trigger each other either
                    if ((_collides[BitOperations.TrailingZeroCount(v.LayerBit)] & o.LayerBit) == 0) continue;
                    // two triggers: the older one keeps the pair, so it is reported once
                    if (o.IsTrigger && o.Id < v.Id) continue;
                    if (!Touches(shape, other, body, otherBody)) continue;
                    _found.Add(o);
                    long key = PairKey(v, o);
                    if (_pairs.TryGetValue(key, out var pair))
                    {
                        pair.Stamp = _triggerStamp;
                        _stays.Add((pair.A, pair.B));
                    }
                    else
                    {
                        var fresh = _sparePairs.Count > 0 ? _sparePairs.Pop() : new TriggerPair { A = v, B = o };
                        fresh.A = v;
                        fresh.B = o;
                        fresh.Stamp = _triggerStamp;
                        _pairs[key] = fresh;
                        _enters.Add((v, o));
                    }
                }
            }
        }

        _staleKeys.Clear();
        foreach (var (key, pair) in _pairs)
            if (pair.Stamp != _triggerStamp) _staleKeys.Add(key);
        foreach (var key in _staleKeys)
        {
            var pair = _pairs[key];
            _pairs.Remove(key);
            _exits.Add((pair.A, pair.B));
            Spare(pair);
        }

        if (_exits.Count + _enters.Count + _stays.Count == 0) return;
        // handlers may add or remove volumes, which touches the lists above: deliver from a copy kept for this
        _delivery.Clear();
        foreach (var (a, b) in _exits) _delivery.Add((TriggerEvent.Exit, a, b));
        foreach (var (a, b) in _enters) _delivery.Add((TriggerEvent.Enter, a, b));
        foreach (var (a, b) in _stays) _delivery.Add((TriggerEvent.Stay, a, b));
        for (int i = 0; i < _delivery.Count; i++)
        {
            var (e, a, b) = _delivery[i];
            Deliver(e, a, b);
        }
        _delivery.Clear();
    }

    private readonly List<(TriggerEvent Event, Volume A, Volume B)> _delivery = [];
    private Component[] _handlerCopy = new Component[8];

    /// <summary>
    /// Overlapping, or closer than <see cref="TouchDistance"/>: a sofa standing exactly on the floor touches it,
    /// which the overlap test alone may miss by a rounding error.
    /// </summary>
    private static bool Touches(RigidBodyShape a, RigidBodyShape b, JBody bodyA, JBody bodyB)
    {
        var oa = bodyA.Orientation;
        var ob = bodyB.Orientation;
        var pa = bodyA.Position;
        var pb = bodyB.Position;
        if (NarrowPhase.Overlap(a, b, oa, ob, pa, pb)) return true;
        // exactly touching shapes are neither overlapping nor measurably apart: both tests say no
        return !NarrowPhase.Distance(a, b, oa, ob, pa, pb, out _, out _, out _, out float distance) || distance <= TouchDistance;
    }

    /// <summary>The world's volumes by layer, sorted again after the membership or a layer changed.</summary>
    private readonly List<Volume>[] _byLayer = Enumerable.Range(0, 32).Select(_ => new List<Volume>()).ToArray();
    private int _membership, _sortedFor = -1;

    /// <summary>Shapes on so few layers' volumes are tried one by one instead of asking the tree.</summary>
    private const int FewCandidates = 48;

    /// <summary>Called when a volume joins, leaves or changes its layer.</summary>
    internal void NoteMembership() => _membership++;

    private void SortByLayer()
    {
        if (_sortedFor == _membership) return;
        _sortedFor = _membership;
        foreach (var list in _byLayer) list.Clear();
        foreach (var v in _volumes) _byLayer[BitOperations.TrailingZeroCount(v.LayerBit)].Add(v);
    }

    /// <summary>
    /// A trigger or a query whose layers hold only a few volumes (an enemy's wide senses, which only care about the
    /// player and a handful of stimuli) takes those volumes' shapes as its candidates: asking the tree with a box as
    /// wide as a house would walk every wall and limb in it. False when there are too many, and the tree is asked.
    /// </summary>
    private bool CandidatesByLayer(int layers, List<IDynamicTreeProxy> candidates)
    {
        SortByLayer();
        int count = 0;
        for (int bits = layers; bits != 0; bits &= bits - 1)
        {
            count += _byLayer[BitOperations.TrailingZeroCount(bits)].Count;
            if (count > FewCandidates) return false;
        }
        for (int bits = layers; bits != 0; bits &= bits - 1)
            foreach (var o in _byLayer[BitOperations.TrailingZeroCount(bits)])
                foreach (var shape in o.Shapes) candidates.Add(shape);
        return true;
    }

    private static bool Intersects(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private static long PairKey(Volume a, Volume b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>A volume leaving the world ends its overlaps; the exits go out with the next step's trigger calls.</summary>
    private void Spare(TriggerPair pair)
    {
        // let go of the volumes, so a spare keeps no destroyed object alive
        pair.A = pair.B = null!;
        _sparePairs.Push(pair);
    }

    private void DropPairs(Volume v)
    {
        if (_pairs.Count == 0) return;
        _staleKeys.Clear();
        foreach (var (key, pair) in _pairs)
            if (pair.A == v || pair.B == v) _staleKeys.Add(key);
        foreach (var key in _staleKeys)
        {
            var pair = _pairs[key];
            _pairs.Remove(key);
            _pendingExits.Add((pair.A, pair.B));
            Spare(pair);
        }
    }

    private void Deliver(TriggerEvent e, Volume a, Volume b)
    {
        DeliverTo(a.SceneObject, b, e);
        DeliverTo(b.SceneObject, a, e);
    }

    private void DeliverTo(SceneObject target, Volume other, TriggerEvent e)
    {
        _handlers.Clear();
        // by index: walking the list through its interface would allocate an enumerator per call
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ITriggerHandler && components[i].IsActiveAndEnabled) _handlers.Add(components[i]);
        if (_handlers.Count == 0) return;
        // a handler may add or remove components of its object: call those found now, from a copy
        if (_handlerCopy.Length < _handlers.Count) _handlerCopy = new Component[Math.Max(_handlers.Count, _handlerCopy.Length * 2)];
        int count = _handlers.Count;
        _handlers.CopyTo(_handlerCopy);
        var runtime = target.Scene?.Runtime;
        for (int i = 0; i < count; i++)
        {
            var c = _handlerCopy[i];
            _handlerCopy[i] = null!;
            if (!c.IsActiveAndEnabled) continue;
            _handlerOther = other;
            _handlerEvent = e;
            if (runtime is not null) runtime.Invoke(c, _invokeHandler, e switch
            {
                TriggerEvent.Enter => "trigger enter",
                TriggerEvent.Stay => "trigger stay",
                _ => "trigger exit",
            }, disableOnFailure: true);
            else CallHandler(c);
        }
    }

    private void CallHandler(Component c)
    {
        var h = (ITriggerHandler)c;
        var other = _handlerOther!;
        switch (_handlerEvent)
        {
            case TriggerEvent.Enter: h.TriggerEnter(other); break;
            case TriggerEvent.Stay: h.TriggerStay(other); break;
            default: h.TriggerExit(other); break;
        }
    }
}
