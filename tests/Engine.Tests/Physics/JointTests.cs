namespace Homestead.Engine.Tests.Physics;

public class JointTests
{
    /// <summary>A 1 m bar hanging from (or lying out from) a fixed point in the world at its near end.</summary>
    private static (RigidBody bar, T joint) Bar<T>(PhysicsRig rig, Vector3 size, Vector3 anchor, Action<T> setup) where T : Joint, new()
    {
        var o = rig.Scene.Create("Bar");
        o.Transform.Position = new Vector3(0, 3, 0);
        o.Add<BoxVolume>(b => b.Size = size);
        var body = o.Add<RigidBody>(b => b.Mass = 5);
        var joint = o.Add<T>(j => { j.Anchor = anchor; setup(j); });
        return (body, joint);
    }

    [Theory]
    [InlineData(-30f, 45f, -30f)]   // gravity swings the free end down onto the lower limit
    [InlineData(-10f, 80f, -10f)]
    [InlineData(-60f, 10f, -60f)]
    public void Hinge_SwingsUnderGravity_OnlyAsFarAsItsLimit(float min, float max, float restAngle)
    {
        using var rig = new PhysicsRig();
        var (bar, hinge) = Bar<HingeJoint>(rig, new Vector3(1, 0.1f, 0.1f), new Vector3(-0.5f, 0, 0),
            h => { h.Axis = Vector3.UnitZ; h.MinAngle = min; h.MaxAngle = max; });
        var pivot = new Vector3(-0.5f, 3, 0);

        float lowest = float.PositiveInfinity;
        for (int i = 0; i < 200; i++)
        {
            rig.Step();
            lowest = MathF.Min(lowest, hinge.Angle);
            Assert.True(Vector3.Distance(hinge.ConnectedWorldAnchor, pivot) < 1e-4f);
            Assert.True(Vector3.Distance(hinge.WorldAnchor, pivot) < 0.02f, $"anchor drifted to {hinge.WorldAnchor}");
        }
        Assert.Equal(restAngle, hinge.Angle, 2.5f);
        // a limit acts once reached, so a fast swing passes it by up to a substep's turn before it is pulled back
        Assert.True(lowest > min - 7, $"swung to {lowest:0.0} past the limit {min}");
        // the hinge axis stays put: the bar only turns in its plane
        Assert.True(MathF.Abs(bar.Transform.Right.Z) < 0.01f);

        // knocked upward hard (the free end at 8 m/s), it stops at the upper limit, overshooting for a step at most
        bar.AddForceAtPosition(new Vector3(0, 20, 0), bar.Transform.TransformPoint(new Vector3(0.5f, 0, 0)), ForceMode.Impulse);
        float highest = float.NegativeInfinity;
        for (int i = 0; i < 50; i++) { rig.Step(); highest = MathF.Max(highest, hinge.Angle); }
        Assert.True(highest > max - 2 && highest < max + 7, $"swung to {highest:0.0} against the limit {max}");
    }

    [Fact]
    public void BallSocket_KeepsItsBarInsideTheCone_AndWithinTheTwistRange()
    {
        using var rig = new PhysicsRig();
        // hangs down from its top end; the twist axis runs along the bar
        var (bar, joint) = Bar<BallSocketJoint>(rig, new Vector3(0.1f, 1, 0.1f), new Vector3(0, 0.5f, 0),
            j => { j.Axis = Vector3.UnitY; j.SwingLimit = 25; j.TwistMin = -15; j.TwistMax = 15; });
        rig.Step();
        bar.AddForceAtPosition(new Vector3(8, 0, 3), bar.Transform.TransformPoint(new Vector3(0, -0.5f, 0)), ForceMode.Impulse);
        // a thin bar turns fast about its length: 0.03 N m s is about 4 rad/s
        bar.AddTorque(new Vector3(0, 0.03f, 0), ForceMode.Impulse);

        float swing = 0, twist = 0;
        for (int i = 0; i < 150; i++)
        {
            rig.Step();
            swing = MathF.Max(swing, MathF.Acos(Math.Clamp(bar.Transform.Up.Y, -1, 1)) * 180 / MathF.PI);
            // twist: how far the bar's x axis turned about its own axis
            var r = bar.Transform.Rotation;
            var twistPart = Quaternion.Normalize(new Quaternion(0, r.Y, 0, r.W));
            twist = MathF.Max(twist, MathF.Abs(2 * MathF.Atan2(twistPart.Y, twistPart.W)) * 180 / MathF.PI);
            Assert.True(Vector3.Distance(joint.WorldAnchor, new Vector3(0, 3.5f, 0)) < 0.03f);
        }
        Assert.True(swing > 15 && swing < 29, $"swing reached {swing:0.0} degrees");
        Assert.True(twist > 5 && twist < 19, $"twist reached {twist:0.0} degrees");
    }

    [Fact]
    public void Joint_ComesBackWithItsRestPose_AfterItsBodyWasRebuiltOrDisabled()
    {
        using var rig = new PhysicsRig();
        var (bar, hinge) = Bar<HingeJoint>(rig, new Vector3(1, 0.1f, 0.1f), new Vector3(-0.5f, 0, 0),
            h => { h.Axis = Vector3.UnitZ; h.MinAngle = -30; h.MaxAngle = 30; });
        rig.Seconds(3);
        Assert.Equal(-30, hinge.Angle, 2.5f);

        // a rebuild moves the centre of mass; the anchor must stay where it was on the bar
        bar.SceneObject.Get<BoxVolume>()!.Center = new Vector3(0.2f, 0, 0);
        hinge.Enabled = false;
        rig.Step();
        Assert.False(hinge.IsActive);
        hinge.Enabled = true;
        rig.Seconds(3);
        Assert.True(hinge.IsActive);
        Assert.Equal(-30, hinge.Angle, 2.5f);
        Assert.True(Vector3.Distance(hinge.WorldAnchor, new Vector3(-0.5f, 3, 0)) < 0.02f);
    }

    [Fact]
    public void JoinedBodies_DoNotCollide_UnlessAsked()
    {
        foreach (bool collide in new[] { false, true })
        {
            using var rig = new PhysicsRig();
            var upper = rig.Box("Upper", new Vector3(0, 3, 0), new Vector3(0.3f, 0.3f, 0.3f));
            upper.Add<RigidBody>(b => b.IsKinematic = true);
            // the lower box starts overlapping the upper one, as limbs do where they meet
            var lower = rig.Box("Lower", new Vector3(0, 2.8f, 0), new Vector3(0.3f, 0.3f, 0.3f));
            lower.Add<RigidBody>();
            lower.Add<BallSocketJoint>(j => { j.Anchor = new Vector3(0, 0.2f, 0); j.ConnectedBody = upper.Get<RigidBody>(); j.EnableCollision = collide; });
            rig.Step(10);
            // pushed apart only when they collide; the joint then strains
            float gap = Vector3.Distance(lower.Get<BallSocketJoint>()!.WorldAnchor, lower.Get<BallSocketJoint>()!.ConnectedWorldAnchor);
            if (collide) Assert.True(gap > 0.02f, $"gap {gap}");
            else Assert.True(gap < 0.01f, $"gap {gap}");
        }
    }
}
