/*
 * Keeps the space's joints and turns each into constraints of the physics library. Add only queues
 * a joint; SyncJoints later walks the list, drops what is out of date and calls Build once the
 * bodies are ready. Build records the bodies and their stamps on the joint, and the next
 * SyncJoints compares against those records. DropConstraints undoes what Build did, including the
 * ignored body pair, so it has to run before the records are overwritten.
 */
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using static Homestead.Engine.JitterMath;

namespace Homestead.Engine;

internal sealed partial class PhysicsSpace
{
    private readonly List<Joint> _joints = [];

    public void Add(Joint j)
    {
        // A joint that already has a space, even this one, is left alone, so a repeated Add does
        // not list it twice.
        if (IsDisposed || j.Space is not null) return;
        j.Space = this;
        j.Dirty = true;
        _joints.Add(j);
        _dirty = true;
    }

    public void Remove(Joint j)
    {
        if (j.Space != this) return;
        DropConstraints(j);
        _joints.Remove(j);
        j.Space = null;
    }

    /// <summary>
    /// Makes the constraints of joints that are new or changed, and re-makes those whose bodies were rebuilt:
    /// a rebuild moves the body origin to the new centre of mass, which the library's anchors are relative to.
    /// </summary>
    private void SyncJoints()
    {
        foreach (var j in _joints)
        {
            var a = j.SceneObject.Get<RigidBody>();
            var b = j.ConnectedBody;
            bool current = !j.Dirty && j.Constraints.Count > 0 && j.BuiltBody == a && j.BuiltConnected == b &&
                a is not null && a.BuildStamp == j.BuiltStamp && (b is null || b.BuildStamp == j.BuiltConnectedStamp) &&
                j.Constraints[0].IsValid;
            if (current) continue;
            DropConstraints(j);
            if (!j.IsActiveAndEnabled) continue;
            // A joint skipped here has no constraints, so it fails the check above and is tried
            // again at the next sync.
            if (!Ready(a) || (b is not null && !Ready(b))) continue;
            if (a == b)
            {
                if (!j.Reported) _log?.Error($"physics: the joint on '{j.SceneObject.Path}' is connected to its own body; it holds nothing");
                j.Reported = true;
                continue;
            }
            Build(j, a!, b);
        }
    }

    private bool Ready(RigidBody? b) => b is { Body: not null, ShapesDirty: false, PoseRejected: false } && b.Space == this;

    private void Build(Joint j, RigidBody a, RigidBody? b)
    {
        var ja = a.Body!;
        var jb = b?.Body ?? _world.NullBody;
        var rotB = b?.Transform.Rotation ?? Quaternion.Identity;
        // The rest pose is taken once and kept through rebuilds; otherwise a door rebuilt while
        // half open would count its limits from there. With a at 30 degrees and b at 10 about one
        // axis, RestRelative is 20; if b later stands at 50, rest below is 70.
        if (!j.HasRest)
        {
            var anchor = j.WorldAnchor;
            j.ConnectedAnchor = b is null ? anchor : b.Transform.InverseTransformPoint(anchor);
            j.RestRelative = Quaternion.Normalize(Quaternion.Conjugate(rotB) * a.Transform.Rotation);
            j.HasRest = true;
        }

        // the angle limits count from the pose the library sees at creation: show it the rest pose for a moment
        var real = ja.Orientation;
        var rest = Quaternion.Normalize(rotB * j.RestRelative);
        var worldAxis = Vector3.Transform(j.Axis, rest);
        BallSocket? socket = null;
        try
        {
            ja.Orientation = J(rest);
            j.CreateConstraints(() =>
            {
                socket = _world.CreateConstraint<BallSocket>(ja, jb);
                socket.Initialize(ja.Position);
                j.Constraints.Add(socket);
                return socket;
            }, worldAxis, _world, ja, jb);
        }
        catch (ArgumentException e)
        {
            _log?.Error($"physics: the joint on '{j.SceneObject.Path}' could not be made ({e.Message}); it holds nothing");
            ja.Orientation = real;
            DropConstraints(j);
            j.Dirty = false;
            j.BuiltBody = a; j.BuiltConnected = b; j.BuiltStamp = a.BuildStamp; j.BuiltConnectedStamp = b?.BuildStamp ?? 0;
            return;
        }
        ja.Orientation = real;
        // The anchors are world points which the library stores relative to each body's current
        // pose, so they are set only after the real orientation is back.
        if (socket is not null)
        {
            socket.Anchor1 = J(j.WorldAnchor);
            socket.Anchor2 = J(j.ConnectedWorldAnchor);
        }
        j.Dirty = false;
        j.BuiltBody = a;
        j.BuiltConnected = b;
        j.BuiltStamp = a.BuildStamp;
        j.BuiltConnectedStamp = b?.BuildStamp ?? 0;
        j.IgnoresPair = !j.EnableCollision && b is not null;
        if (j.IgnoresPair) IgnoreBodies(a, b!);
        if (ja.MotionType == MotionType.Dynamic) ja.SetActivationState(true);
    }

    private void DropConstraints(Joint j)
    {
        // Goes by the bodies recorded at build time, since ConnectedBody may have changed;
        // clearing the flag keeps a second call from lowering the count twice.
        if (j.IgnoresPair && j.BuiltBody is { } a && j.BuiltConnected is { } b) UnignoreBodies(a, b);
        j.IgnoresPair = false;
        if (!IsDisposed)
            foreach (var c in j.Constraints)
                if (c.IsValid) _world.Remove(c);
        j.Constraints.Clear();
    }
}
