/*
 * Runs small physics scenes step by step and checks where bodies end up, how fast they move and
 * what raycasts report. Each test builds its own PhysicsRig, places objects in its scene, attaches
 * volumes and bodies, then advances time with Step or Seconds before asserting. The numbers rest
 * on a fixed step of 0.02 s and a floor whose top is at y = 0, so an object centred on its volume
 * rests at half that volume's height. Drop builds the single-volume bodies that two of the tests
 * share.
 */
namespace Homestead.Engine.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// A kind other than "box" or "sphere" becomes a capsule, so a misspelt InlineData value gives
    /// a capsule rather than an error.
    /// </summary>
    private static SceneObject Drop(PhysicsRig rig, string kind, Vector3 at)
    {
        var o = rig.Scene.Create(kind);
        o.Transform.Position = at;
        switch (kind)
        {
            case "box": o.Add<BoxVolume>(b => b.Size = new Vector3(1, 0.6f, 1)); break;
            case "sphere": o.Add<SphereVolume>(s => s.Radius = 0.3f); break;
            default: o.Add<CapsuleVolume>(c => { c.Radius = 0.25f; c.Height = 1.5f; c.Direction = 0; }); break;
        }
        o.Add<RigidBody>(r => r.Mass = 5);
        return o;
    }

    /// <summary>
    /// The expected height is half the vertical extent: 0.6 / 2 for the box, the radius for the
    /// sphere, and the radius again for the capsule because Direction = 0 lays it flat; standing,
    /// it would rest far higher.
    /// </summary>
    [Theory]
    [InlineData("box", 0.3f)]
    [InlineData("sphere", 0.3f)]
    [InlineData("capsule", 0.25f)] // lying along X
    public void DynamicBody_FallsOntoStaticFloor_RestsAndSleeps(string kind, float restHeight)
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var o = Drop(rig, kind, new Vector3(1, 3, 2));
        var body = o.Get<RigidBody>()!;

        // Free fall for 0.3 s covers about 0.5 * 9.81 * 0.09 = 0.44 m and reaches about -2.9 m/s,
        // so both limits are passed while the body is still in the air.
        rig.Seconds(0.3f);
        Assert.True(o.Transform.Position.Y < 2.8f, "it falls");
        Assert.True(body.Velocity.Y < -1);

        rig.Seconds(4);
        // contacts settle about a centimetre deep
        Assert.InRange(o.Transform.Position.Y, restHeight - 0.03f, restHeight + 0.01f);
        Assert.InRange(o.Transform.Position.X, 0.9f, 1.1f);
        Assert.True(body.Velocity.Length() < 0.05f);
        Assert.True(body.IsSleeping);
    }

    [Fact]
    public void OffCentreVolume_FallsFlat_AboutItsCentreOfMass()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var o = rig.Scene.Create("Shelf");
        o.Transform.Position = new Vector3(0, 2, 0);
        // The object's origin lies outside its own box, which spans x = 2 to 4, so origin and
        // centre of mass are 3 m apart.
        o.Add<BoxVolume>(b => { b.Size = new Vector3(2, 0.4f, 1); b.Center = new Vector3(3, 0, 0); });
        var body = o.Add<RigidBody>();
        rig.Seconds(3);

        // a body turning about its object origin instead would tumble off the floor
        var up = Vector3.Transform(Vector3.UnitY, o.Transform.Rotation);
        Assert.True(up.Y > 0.999f, $"stayed level, up = {up}");
        Assert.InRange(o.Transform.Position.Y, 0.17f, 0.21f);
        Assert.Equal(new Vector3(3, 0.2f, 0), body.WorldCenterOfMass, new Vec3Tolerance(0.03f));
        Assert.Equal(new Vector3(3, 0.2f, 0), o.Get<BoxVolume>()!.Bounds.Center, new Vec3Tolerance(0.03f));
    }

    /// <summary>
    /// Each row must come to 1 m/s on 2 kg: impulse 2 / 2, velocity change 1, force 100 * 0.02 / 2,
    /// acceleration 50 * 0.02. The last column says whether the speed can be read before a step has
    /// run.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1f, true)]
    [InlineData(ForceMode.VelocityChange, 1f, 1f, true)]
    [InlineData(ForceMode.Force, 100f, 1f, false)]      // 100 N for one 0.02 s step on 2 kg
    [InlineData(ForceMode.Acceleration, 50f, 1f, false)]
    public void AddForce_ChangesVelocity_ByMode(ForceMode mode, float amount, float expectedSpeed, bool immediate)
    {
        using var rig = new PhysicsRig();
        var o = rig.Scene.Create("Puck");
        o.Add<SphereVolume>();
        var body = o.Add<RigidBody>(r => { r.Mass = 2; r.UseGravity = false; r.AngularDrag = 0; });

        body.AddForce(new Vector3(amount, 0, 0), mode);
        Assert.Equal(immediate ? expectedSpeed : 0, body.Velocity.X, 3);
        rig.Step();
        Assert.Equal(expectedSpeed, body.Velocity.X, 3);
        rig.Step(10);
        // a force lasts one step; with no drag the speed then stays
        Assert.Equal(expectedSpeed, body.Velocity.X, 3);
        // Eleven steps at 1 m/s give 0.22 m, so the step that applies the force must already move
        // the body at the new speed; ten would give 0.20.
        Assert.Equal(expectedSpeed * 11 * PhysicsRig.Dt, o.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ForceAtPosition_Spins_UnlessRotationIsFrozen(bool frozen)
    {
        using var rig = new PhysicsRig();
        var o = rig.Scene.Create("Crate");
        o.Add<BoxVolume>();
        var body = o.Add<RigidBody>(r => { r.UseGravity = false; r.FreezeRotation = frozen; });

        // The lever (0.5, 0, 0) crossed with the push (0, 0, -1) gives (0, 0.5, 0), a turn about
        // +Y. The linear part is the same in both cases, so freezing rotation must drop only the
        // spin.
        body.AddForceAtPosition(new Vector3(0, 0, -1), new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        rig.Step(5);
        Assert.Equal(-1, body.Velocity.Z, 3);
        if (frozen)
        {
            Assert.Equal(Vector3.Zero, body.AngularVelocity);
            Assert.Equal(Quaternion.Identity, o.Transform.Rotation);
        }
        else
        {
            // pushed at +X towards -Z, it turns about +Y
            Assert.True(body.AngularVelocity.Y > 1, $"w = {body.AngularVelocity}");
            Assert.NotEqual(Quaternion.Identity, o.Transform.Rotation);
        }
    }

    [Fact]
    public void KinematicBody_IgnoresGravity_FollowsItsTransform_AndPushesDynamicBodies()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var pusher = rig.Box("Pusher", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 2));
        var kinematic = pusher.Add<RigidBody>(r => r.IsKinematic = true);
        var ball = rig.Scene.Create("Ball");
        ball.Transform.Position = new Vector3(0, 0.3f, 0);
        ball.Add<SphereVolume>(s => s.Radius = 0.3f);
        ball.Add<RigidBody>();
        rig.Seconds(1);
        Assert.Equal(new Vector3(-3, 0.5f, 0), pusher.Transform.Position, new Vec3Tolerance(1e-4f));

        // moved by code through the ball's place, 2 m/s
        for (int i = 0; i < 100; i++)
        {
            // A hundred steps of 0.04 m carry the pusher from x = -3 to 1. Its front face ends at
            // 1.5, and a ball of radius 0.3 ahead of it has its centre near 1.8; the limit of 1.7
            // leaves room for contact depth.
            pusher.Transform.Position += new Vector3(2 * PhysicsRig.Dt, 0, 0);
            rig.Step();
        }
        Assert.Equal(1, pusher.Transform.Position.X, 3);
        Assert.True(ball.Transform.Position.X > 1.7f, $"pushed ahead, at {ball.Transform.Position}");

        // MovePosition travels during the next step, then the transform lands on the target exactly
        kinematic.MovePosition(new Vector3(1, 2, 0));
        Assert.Equal(1, pusher.Transform.Position.X, 3);
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 3);
        rig.Step();
        Assert.Equal(new Vector3(1, 2, 0), pusher.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 0), pusher.Get<BoxVolume>()!.Bounds.Center, new Vec3Tolerance(1e-3f));
    }

    [Fact]
    public void CodeMovingADynamicBody_TeleportsIt_AndDisablingLeavesAStaticVolume()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var o = Drop(rig, "box", new Vector3(0, 0.3f, 0));
        var body = o.Get<RigidBody>()!;
        rig.Seconds(0.5f);

        o.Transform.Position = new Vector3(5, 4, 0);
        body.Velocity = Vector3.Zero;
        // No step has run since the move, so the ray hits only if queries already follow the new
        // transform.
        Assert.True(rig.Physics.Raycast(new Vector3(5, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(body, hit.Body);
        rig.Seconds(2);
        Assert.InRange(o.Transform.Position.Y, 0.27f, 0.31f);
        Assert.InRange(o.Transform.Position.X, 4.9f, 5.1f);

        // without its body the volume stays where it is as static geometry
        body.Enabled = false;
        o.Transform.Position = new Vector3(5, 3, 0);
        rig.Seconds(1);
        Assert.Equal(3, o.Transform.Position.Y, 3);
        Assert.True(rig.Physics.Raycast(new Vector3(5, 10, 0), -Vector3.UnitY, out hit));
        Assert.Null(hit.Body);
        Assert.Null(o.Get<BoxVolume>()!.AttachedBody);
    }

    [Fact]
    public void CopiesOfATemplate_GetTheirOwnBodies()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var template = SceneObject.CreateTemplate("Crate");
        template.Add<BoxVolume>(b => b.Size = new Vector3(0.5f, 0.5f, 0.5f));
        template.Add<RigidBody>();
        var first = rig.Scene.Copy(template, position: new Vector3(0, 2, 0));
        // Copied from a live object rather than the template, so the copy must get a body of its
        // own and not share the one the first crate uses.
        var second = rig.Scene.Copy(first, position: new Vector3(3, 4, 0));
        rig.Seconds(3);

        Assert.InRange(first.Transform.Position.Y, 0.22f, 0.26f);
        Assert.InRange(second.Transform.Position.Y, 0.22f, 0.26f);
        Assert.Equal(3, second.Transform.Position.X, 1);
        Assert.NotSame(first.Get<RigidBody>(), second.Get<BoxVolume>()!.AttachedBody);
        Assert.Same(second.Get<RigidBody>(), second.Get<BoxVolume>()!.AttachedBody);
        // floor and two crates; the template never entered the simulation
        Assert.Equal(3, rig.Physics.Space.JitterBodyCount);
    }
}
