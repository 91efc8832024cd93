/*
 * Drives a character capsule through small physics scenes and checks where it ends up, what it
 * reports touching and how fast it says it moves. A test builds its scene in its own PhysicsRig,
 * places the character with Player, and lets Walker turn the wanted speeds into one
 * CharacterBody.Move per frame while the rig steps. Tests set Walker's fields between steps, then
 * read the transform, the body's flags and its velocity. Where a test needs the character at rest
 * first, it steps the rig a little before changing anything.
 */
namespace Homestead.Engine.Tests.Physics;

/// <summary>
/// Player sets no dimensions, so the expected positions rest on the default capsule: radius 0.35 m,
/// height 1.8 m, skin 0.02 m. Changing those defaults shifts the ranges asserted below.
/// </summary>
public class CharacterBodyTests
{
    /// <summary>Moves its character every frame the way the player controller does: walk speed plus gravity.</summary>
    private sealed class Walker : Component, IEveryFrame
    {
        public Vector3 Speed;
        /// <summary>
        /// Upward speed in m/s for one jump, used up by the next frame.
        /// </summary>
        public float JumpSpeed;
        /// <summary>
        /// Vertical speed in m/s, carried from frame to frame while in the air.
        /// </summary>
        private float _vertical;

        public void EveryFrame()
        {
            var body = SceneObject.Get<CharacterBody>()!;
            float dt = Time.DeltaTime;
            // On the ground a steady 1 m/s downward keeps the body pressed to the floor instead of
            // letting fall speed build up.
            if (body.IsGrounded) _vertical = JumpSpeed > 0 ? JumpSpeed : -1f;
            else _vertical -= 15f * dt;
            // Cleared whether or not the jump happened, so one asked for in the air is lost rather
            // than saved for landing.
            JumpSpeed = 0;
            body.Move((Speed + Vector3.UnitY * _vertical) * dt);
        }
    }

    /// <summary>
    /// Feet is the transform's position, so a character standing on a surface has that surface's
    /// height as its Y.
    /// </summary>
    private static (SceneObject player, CharacterBody body, Walker walker) Player(PhysicsRig rig, Vector3 feet)
    {
        var o = rig.Scene.Create("Player");
        o.Transform.Position = feet;
        var body = o.Add<CharacterBody>();
        return (o, body, o.Add<Walker>());
    }

    [Theory]
    [InlineData("floor", 0f)]
    [InlineData("table", 0.75f)]
    [InlineData("crate", 0.5f)]
    public void Character_LandsAndStands_OnFloorsAndFurniture(string what, float top)
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        if (what == "table") rig.Box("Table", new Vector3(0, 0.375f, 0), new Vector3(1.2f, 0.75f, 0.8f));
        if (what == "crate") rig.Box("Crate", new Vector3(0, 0.25f, 0), new Vector3(1, 0.5f, 1)).Add<RigidBody>(r => r.Mass = 20);
        // Dropped from 0.6 m above the surface, which at 15 m/s² takes about 0.28 s, so the 1.5 s
        // below leave time to settle.
        var (player, body, _) = Player(rig, new Vector3(0, top + 0.6f, 0));

        rig.Seconds(1.5f);
        Assert.True(body.IsGrounded);
        Assert.True(body.CollisionFlags.HasFlag(CollisionFlags.Below));
        Assert.InRange(player.Transform.Position.Y, top - 0.015f, top + 0.03f);
        // Walker still asks for 1 m/s downward here, so the velocity has to be the movement
        // achieved, not the one requested.
        Assert.True(body.Velocity.Length() < 0.01f, $"v = {body.Velocity}");
        Assert.Equal(Vector3.UnitY, body.GroundNormal, new Vec3Tolerance(0.01f));
    }

    [Theory]
    [InlineData(6f, 0f)]
    [InlineData(6f, 3f)]   // at an angle: slides along the wall
    [InlineData(12f, 0f)]
    public void Character_StopsAtAThinWall_WithoutTunnelling(float speedX, float speedZ)
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        // At 12 m/s any frame longer than 1/240 s moves the character further than the wall's 0.05
        // m thickness, so testing only end positions could miss it.
        rig.Box("Wall", new Vector3(3, 1.5f, 0), new Vector3(0.05f, 3, 40));
        var (player, body, walker) = Player(rig, Vector3.Zero);
        walker.Speed = new Vector3(speedX, 0, speedZ);

        rig.Seconds(2);
        // wall face 2.975, radius 0.35, skin 0.02
        Assert.InRange(player.Transform.Position.X, 2.58f, 2.62f);
        Assert.True(MathF.Abs(body.Velocity.X) < 0.05f, $"v = {body.Velocity}");
        Assert.Equal(speedZ, body.Velocity.Z, 1);
        // Compared to the nearest whole metre: 3 m/s for 2 s gives 6, well within the wall's 20 m
        // reach on that side.
        Assert.Equal(speedZ * 2, player.Transform.Position.Z, 0);
        Assert.True(body.IsGrounded);
        Assert.True(body.CollisionFlags.HasFlag(CollisionFlags.Sides));
        Assert.InRange(player.Transform.Position.Y, -0.015f, 0.03f);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.45f, false)]
    [InlineData(1f, false)]
    public void Character_ClimbsSmallSteps_AndIsBlockedByHighOnes(float height, bool climbs)
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        // The box spans x from 1 to 5. A climber covers about 3 m in 1.5 s and stands on top; a
        // blocked one stops at 1 - 0.35 - 0.02 = 0.63.
        rig.Box("Step", new Vector3(3, height / 2, 0), new Vector3(4, height, 4));
        var (player, body, walker) = Player(rig, Vector3.Zero);
        walker.Speed = new Vector3(2, 0, 0);

        rig.Seconds(1.5f);
        var p = player.Transform.Position;
        if (climbs)
        {
            Assert.InRange(p.X, 2.8f, 3.05f);
            Assert.InRange(p.Y, height - 0.015f, height + 0.03f);
        }
        else
        {
            Assert.InRange(p.X, 0.6f, 0.65f);
            Assert.InRange(p.Y, -0.015f, 0.03f);
        }
        Assert.True(body.IsGrounded);

        // and back down the other way: walking off keeps to the floor, never falling through it
        walker.Speed = new Vector3(-2, 0, 0);
        rig.Seconds(2);
        Assert.InRange(player.Transform.Position.Y, -0.015f, 0.03f);
        Assert.True(body.IsGrounded);
    }

    [Fact]
    public void JumpUnderALowCeiling_ReportsAbove_AndFallsBack()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        rig.Box("Ceiling", new Vector3(0, 2.25f, 0), new Vector3(4, 0.5f, 4));
        var (player, body, walker) = Player(rig, Vector3.Zero);
        // The character must be grounded before the jump is set, or Walker would drop the request.
        rig.Seconds(0.2f);

        walker.JumpSpeed = 6;
        bool above = false;
        float highest = 0;
        // Walker does not zero its upward speed at the ceiling, so the body stays up until gravity
        // has used the 6 m/s, about 0.4 s, then falls 0.2 m in about 0.16 s. The loop has to
        // outlast both.
        for (int i = 0; i < 40; i++)
        {
            rig.Step();
            above |= body.CollisionFlags.HasFlag(CollisionFlags.Above);
            highest = MathF.Max(highest, player.Transform.Position.Y);
        }
        Assert.True(above);
        // head room is 2.0 - 1.8 = 0.2 m, less the skin
        Assert.InRange(highest, 0.15f, 0.2f);
        Assert.True(body.IsGrounded);
    }

    [Fact]
    public void FurniturePlacedIntoTheCharacter_PushesItOut_OnTheNextMove()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var (player, body, _) = Player(rig, Vector3.Zero);
        rig.Seconds(0.5f);
        var cupboard = rig.Box("Cupboard", new Vector3(5, 1, 0), new Vector3(1, 2, 1));
        // Moved there after the character has settled, so its face lies 0.15 m inside the capsule.
        // Walker's zero-speed moves are what let the body resolve it.
        cupboard.Transform.Position = new Vector3(0.7f, 1, 0);
        rig.Step(3);
        // cupboard face at 0.2, so the capsule ends up clear of it, on the -X side
        Assert.InRange(player.Transform.Position.X, -0.2f, -0.14f);
        Assert.True(body.IsGrounded);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]  // a kinematic body, as a zombie's limbs or a door on a body
    public void SomethingPressingTheCharacterIntoAThinWall_NeverPushesItIn_AndPushesAtABoundedSpeed(bool kinematic)
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        rig.Box("Wall", new Vector3(-0.6f, 1.5f, 0), new Vector3(0.06f, 3, 10));
        var (player, body, _) = Player(rig, Vector3.Zero);
        rig.Seconds(0.5f);
        var pusher = rig.Box("Pusher", new Vector3(1.5f, 0.9f, 0), new Vector3(0.6f, 1.8f, 0.6f));
        if (kinematic) pusher.Add<RigidBody>(r => r.IsKinematic = true);
        float last = player.Transform.Position.X;
        for (int step = 0; step < 100; step++)
        {
            // drives on through the wall's line, as a zombie leaning into the player would
            pusher.Transform.Position = new Vector3(1.5f - step * 0.04f, 0.9f, 0);
            rig.Step();
            float x = player.Transform.Position.X;
            Assert.True(x - body.Radius >= -0.57f - 0.005f, $"step {step}: the capsule reached x = {x - body.Radius}, into the wall");
            // Only movement towards the wall is bounded, at 3 m/s plus 5 mm; slipping back the
            // other way passes.
            Assert.True(last - x <= 3f * PhysicsRig.Dt + 0.005f, $"step {step}: pushed {last - x} m in one step");
            last = x;
        }
        Assert.True(body.IsGrounded);
    }

    [Fact]
    public void AStoolPutDownRoundTheCharactersFeet_DoesNotLiftIt_AndItWalksOut()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var (player, body, walker) = Player(rig, Vector3.Zero);
        rig.Seconds(0.5f);
        // as furniture is put down: it followed the aim as a trigger, and turns solid where it stands
        var stool = rig.Box("Stool", new Vector3(0.05f, 0.2f, 0), new Vector3(0.5f, 0.4f, 0.5f), trigger: true);
        rig.Step();
        stool.Get<BoxVolume>()!.IsTrigger = false;
        rig.Step(5);
        // The stool is 0.4 m high and overlaps the feet, so being lifted onto it would show as a Y
        // near 0.4.
        Assert.InRange(player.Transform.Position.Y, -0.01f, 0.03f);
        walker.Speed = new Vector3(-2, 0, 0);
        rig.Seconds(1);
        Assert.True(player.Transform.Position.X < -1.5f, $"walked out to {player.Transform.Position}");
        Assert.True(body.IsGrounded);
    }

    [Fact]
    public void OwnRays_PassOutOfTheCapsule_OthersSeeIt_AndTriggersFeelIt()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        rig.Box("Door", new Vector3(0, 1, -3), new Vector3(2, 2, 0.1f));
        var zone = rig.Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true).Add<TriggerLog>();
        var (player, body, _) = Player(rig, Vector3.Zero);
        rig.Step(2);
        // Taking the entries also clears them, so the last assertion sees only what came
        // afterwards.
        Assert.Equal(["enter Floor", "enter Player"], zone.Take());

        // the look ray starts inside the capsule, so the capsule is not in the way
        var eye = player.Transform.Position + new Vector3(0, 1.6f, 0);
        Assert.True(rig.Physics.Raycast(eye, player.Transform.Forward, out var hit));
        Assert.Equal("Door", hit.Volume.Name);

        // a zombie's ray from outside finds the player
        Assert.True(rig.Physics.Raycast(new Vector3(5, 1, 0), -Vector3.UnitX, out hit));
        Assert.Same(body.Volume, hit.Volume);
        Assert.Equal(4.65f, hit.Distance, 2);

        // on the ignore layer the player is out of default rays, yet still blocked by walls and felt by triggers
        player.Layer = Layers.IgnoreRaycast;
        Assert.False(rig.Physics.Raycast(new Vector3(5, 1, 0), -Vector3.UnitX, out _));
        // One 5 m move, straight past the door: it must stop at -2.95 + 0.35 + 0.02 = -2.58, which
        // is also clear of the zone's edge at -1.5.
        body.Move(new Vector3(0, 0, -5));
        Assert.InRange(player.Transform.Position.Z, -2.6f, -2.55f);
        rig.Step();
        Assert.Equal(["exit Player"], zone.Take());
    }
}
