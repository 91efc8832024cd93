/*
 * Takes a ragdoll made from the BoxFigure skeleton through its states in a headless physics scene:
 * kinematic and led by its bones, released to fall, pushed by impulses, and blended back from a
 * recorded pose. Build leaves the parts kinematic, so a test that wants a fall steps the scene
 * first and then clears IsKinematic. Frames last 1/50 s, which turns step counts into time: 50
 * steps are one second.
 */
namespace Homestead.Engine.Tests.Physics;

public class RagdollTests
{
    [Fact]
    public void Build_GivesEachBoneABodyAVolumeOnTheLayer_AndAJointToItsParent()
    {
        using var rig = new PhysicsRig();
        var ragdoll = BoxFigure.Build(rig.Scene, new Vector3(0, 1.5f, 0));
        Assert.Equal(BoxFigure.Bones.Length, ragdoll.Parts.Count);
        Assert.Equal("Hips", ragdoll.Parts[0].Bone.SceneObject.Name);
        Assert.Null(ragdoll.Parts[0].Joint);
        foreach (var p in ragdoll.Parts)
        {
            Assert.Equal(Layers.AIBodyPart, p.Bone.SceneObject.Layer);
            Assert.True(p.Body.IsKinematic);
            Assert.Same(p.Body, p.Volume.AttachedBody);
        }
        Assert.Equal("Head", rig.Scene.FindByName("Head")!.Tag);
        var knee = ragdoll.Parts.Single(p => p.Bone.SceneObject.Name == "LowerLegL");
        Assert.IsType<HingeJoint>(knee.Joint);
        Assert.Same(ragdoll.Parts.Single(p => p.Bone.SceneObject.Name == "UpperLegL").Body, knee.Joint!.ConnectedBody);
        // The last argument is a number of decimal places, so the part masses must add up to 70
        // when rounded to 0.01.
        Assert.Equal(70f, ragdoll.Parts.Sum(p => p.Body.Mass), 2);
        // the legs meet at the hips: they never collide with each other
        var legL = ragdoll.Parts.Single(p => p.Bone.SceneObject.Name == "UpperLegL").Volume;
        var legR = ragdoll.Parts.Single(p => p.Bone.SceneObject.Name == "UpperLegR").Volume;
        Assert.True(rig.Physics.GetIgnoreCollision(legL, legR));

        // cleared, the bones are plain objects again
        ragdoll.Clear();
        // The checks below run one step after Clear, so they do not claim that bodies and joints
        // are gone the moment it returns.
        rig.Step();
        Assert.Empty(ragdoll.Parts);
        Assert.False(rig.Physics.GetIgnoreCollision(legL, legR));
        Assert.Null(rig.Scene.FindByName("Head")!.Get<RigidBody>());
        Assert.Null(rig.Scene.FindByName("LowerLegL")!.Get<Joint>());
    }

    [Fact]
    public void Build_LeavesOutMissingBonesAndOrphans_AndLogsThem()
    {
        var log = new Log { ToConsole = false };
        using var host = new HeadlessHost(new Runtime(log: log), frameSeconds: PhysicsRig.Dt);
        var scene = host.Runtime.Scenes.CreateEmpty();
        var ragdoll = BoxFigure.Skeleton(scene, new Vector3(0, 1, 0)).Add<Ragdoll>();
        // Two of the four are made, Hips and UpperLegL. Tail has no bone in the skeleton, and Head
        // names a parent, Chest, that is not in this list. The NaN height does not cost UpperLegL
        // its part, and the steps at the end run the simulation with it.
        int made = ragdoll.Build([
            new RagdollBone("Hips", new Vector3(0.3f, 0.2f, 0.2f)),
            new RagdollBone("Tail", new Vector3(0.1f, 0.1f, 0.5f), "Hips"),
            new RagdollBone("Head", new Vector3(0.2f, 0.2f, 0.2f), "Chest"),
            new RagdollBone("UpperLegL", new Vector3(0.14f, float.NaN, 0.14f), "Hips"),
        ]);
        Assert.Equal(2, made);
        Assert.True(log.Contains("'Tail'"));
        Assert.True(log.Contains("'Chest'"));
        host.StepFrames(5);
    }

    /// <summary>
    /// At the 5 m/s of the landing a part covers 0.1 m in one 0.02 s step, which is the sink
    /// allowed without continuous collision. With it the limit drops to 0.03 m, and the joints are
    /// held tighter too.
    /// </summary>
    [Theory]
    [InlineData(false, 0.10f, 0.04f)]
    [InlineData(true, 0.03f, 0.02f)]
    public void DroppedRagdoll_ComesToRestOnTheFloor_WithItsJointsHeld(bool continuous, float sinkOnImpact, float strainOnImpact)
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        // dropped with its feet 1.3 m up, tipped forward a little: it lands at 5 m/s and folds
        var ragdoll = BoxFigure.Skeleton(rig.Scene, new Vector3(0, 2.2f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f))
            .Add<Ragdoll>(r => r.ContinuousCollision = continuous);
        ragdoll.Build(BoxFigure.Bones);
        rig.Step();
        ragdoll.IsKinematic = false;

        // The worst values of the whole six seconds are kept, because the deepest sink and the
        // widest joint gap pass quickly at impact and would not show in the checks at rest.
        float peakGap = 0, lowest = float.PositiveInfinity;
        for (int i = 0; i < 300; i++)
        {
            rig.Step();
            peakGap = MathF.Max(peakGap, BoxFigure.WorstGap(ragdoll));
            foreach (var p in ragdoll.Parts) lowest = MathF.Min(lowest, BoxFigure.Bottom(p.Volume));
        }

        Assert.True(peakGap < strainOnImpact, $"peak joint gap {peakGap:0.000} m");
        Assert.True(BoxFigure.WorstGap(ragdoll) < 0.01f, $"joint gap at rest {BoxFigure.WorstGap(ragdoll):0.000} m");
        Assert.True(lowest > -sinkOnImpact, $"a part went {-lowest:0.000} m into the floor");
        foreach (var p in ragdoll.Parts)
        {
            // A part that has settled may not be asleep yet, so a speed below 0.05 m/s counts as
            // rest too.
            Assert.True(p.Body.IsSleeping || p.Body.Velocity.Length() < 0.05f, $"{p.Bone.SceneObject.Name} still moves at {p.Body.Velocity.Length():0.00} m/s");
            // lying down: nothing is left up in the air
            Assert.True(BoxFigure.Bottom(p.Volume) is > -0.015f and < 0.5f, $"{p.Bone.SceneObject.Name} rests at {BoxFigure.Bottom(p.Volume):0.000}");
        }
    }

    [Fact]
    public void ABodyFallingOntoAnAnimatedFigure_PassesIt_WhileAPropRestsOnIt_AndTwoLooseBodiesPileUp()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        // A quarter turn about x lays the figure's upright axis along z.
        var flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // held lying in the air by its animation: a platform of parts at about 0.6 m
        var held = BoxFigure.Build(rig.Scene, new Vector3(0, 0.6f, 0), flat);
        var falling = BoxFigure.Skeleton(rig.Scene, new Vector3(0, 1.3f, 0), flat).Add<Ragdoll>();
        falling.Build(BoxFigure.Bones);
        var crate = rig.Box("Crate", new Vector3(0, 1.6f, 0.25f), new Vector3(0.25f, 0.25f, 0.25f));
        crate.Add<RigidBody>(b => b.Mass = 3);
        rig.Step();
        falling.IsKinematic = false;
        rig.Seconds(2);
        // The held figure lies at about 0.6 m, so a part whose underside is below 0.3 m has gone
        // through it. The crate met the same kinematic parts and must still have its centre above
        // them.
        foreach (var p in falling.Parts)
            Assert.True(BoxFigure.Bottom(p.Volume) < 0.3f, $"{p.Bone.SceneObject.Name} rests at {BoxFigure.Bottom(p.Volume):0.000}, on the animated figure");
        Assert.True(crate.Transform.Position.Y > 0.6f, $"the crate fell through the animated figure to {crate.Transform.Position.Y:0.00}");

        // let go, the held one falls onto the body below it, and both are loose: it stays on top
        held.IsKinematic = false;
        rig.Seconds(2);
        float hips = held.Parts[0].Bone.Position.Y, under = falling.Parts[0].Bone.Position.Y;
        Assert.True(hips > under + 0.1f, $"the body let go lies at {hips:0.00}, into the one under it at {under:0.00}");
    }

    [Fact]
    public void KinematicRagdoll_FollowsTheAnimatedBones_ThenFallsKeepingItsSpeed()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var ragdoll = BoxFigure.Build(rig.Scene, new Vector3(0, 1.6f, 0));
        var root = rig.Scene.FindByName("Figure")!;
        var head = ragdoll.Parts.Single(p => p.Bone.SceneObject.Name == "Head");
        var box = rig.Box("Crate", new Vector3(1.2f, 1.5f, 0), new Vector3(0.3f, 0.3f, 0.3f));
        // Without gravity the crate hangs where it was put, so a change in its x can only come
        // from being pushed.
        box.Add<RigidBody>(b => { b.Mass = 2; b.UseGravity = false; });

        // the animation walks the figure along +x at 1 m/s and swings an arm
        var arm = rig.Scene.FindByName("UpperArmR")!.Transform;
        for (int i = 0; i < 50; i++)
        {
            root.Transform.Position += new Vector3(PhysicsRig.Dt, 0, 0);
            arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.8f * MathF.Sin(i * 0.2f));
            rig.Step();
            // The head's volume is centred 0.13 m above its bone. The walk covers 0.02 m per step,
            // so a body lagging one step behind the bone would already miss the 0.01 m limit.
            Assert.True(Vector3.Distance(head.Body.WorldCenterOfMass, head.Volume.Transform.TransformPoint(new Vector3(0, 0.13f, 0))) < 0.01f);
        }
        // the simulation has the parts where the bones are: a ray finds the head
        var headAt = head.Bone.Position + new Vector3(0, 0.13f, 0);
        // The mask leaves the body part layer alone in the search, so neither the floor nor the
        // crate can be the hit.
        Assert.True(rig.Physics.Raycast(headAt + new Vector3(0, 0, 3), -Vector3.UnitZ, out var hit, 5, Layers.Mask(Layers.AIBodyPart)));
        Assert.Same(head.Volume, hit.Volume);
        // and a kinematic part pushes a loose crate it walks into
        Assert.True(box.Transform.Position.X > 1.25f, $"crate at {box.Transform.Position.X:0.00}");

        float hipsY = ragdoll.Parts[0].Bone.Position.Y;
        Assert.Null(ragdoll.Parts.Select(p => p.Body).FirstOrDefault(b => !b.IsKinematic));
        ragdoll.IsKinematic = false;
        // Read before the next step: releasing the ragdoll must itself hand over the walk's 1 m/s,
        // with 0.8 as the margin.
        Assert.True(ragdoll.Parts[0].Body.Velocity.X > 0.8f, $"hips speed {ragdoll.Parts[0].Body.Velocity}");
        float x = ragdoll.Parts[0].Bone.Position.X;
        // Fifteen steps are 0.3 s. Free fall covers about 0.44 m in that time and the walk's speed
        // 0.3 m, so the limits of 0.3 m and 0.1 m leave room for the joints and limbs.
        rig.Step(15);
        Assert.True(ragdoll.Parts[0].Bone.Position.Y < hipsY - 0.3f, "the ragdoll did not fall");
        Assert.True(ragdoll.Parts[0].Bone.Position.X > x + 0.1f, "the ragdoll lost the walk's speed");
    }

    [Fact]
    public void Impulse_PushesTheNearestPart_OnlyWhileDynamic()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var ragdoll = BoxFigure.Build(rig.Scene, new Vector3(0, 1f, 0));
        var head = rig.Scene.FindByName("Head")!.Transform;
        var at = head.Position + new Vector3(0, 0.13f, 0.11f);
        rig.Step();

        // While kinematic the call still returns the body of the nearest part, but the push has no
        // effect: five steps later the head is at z = 0 to three decimals.
        Assert.Same(head.SceneObject.Get<RigidBody>(), ragdoll.AddImpulseAt(at, new Vector3(0, 0, -40)));
        rig.Step(5);
        Assert.Equal(0, head.Position.Z, 3);

        ragdoll.IsKinematic = false;
        Assert.Same(head.SceneObject.Get<RigidBody>(), ragdoll.AddImpulseAt(at, new Vector3(0, 0, -40)));
        rig.Step(15);
        Assert.True(head.Position.Z < -0.2f, $"head at z {head.Position.Z:0.00}");
        Assert.Null(ragdoll.AddImpulseAt(new Vector3(float.NaN, 0, 0), Vector3.UnitX));
    }

    [Fact]
    public void RecordedPose_BlendsBackToTheAnimatedPose()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var ragdoll = BoxFigure.Build(rig.Scene, new Vector3(0, 1.5f, 0));
        rig.Step();
        ragdoll.IsKinematic = false;
        rig.Step(100);
        ragdoll.IsKinematic = true;
        // Recorded before the bones are written below, since each entry pairs the live Bone with
        // the local position and rotation it had at this moment.
        var pose = ragdoll.RecordPose();
        // every transform from the hips down, the spine (no part) included
        Assert.Equal(12, pose.Count);
        var knee = pose.Single(p => p.Bone.SceneObject.Name == "LowerLegL");

        // the animation puts the bind pose back; half-way blended, each bone is half-way there
        knee.Bone.LocalRotation = Quaternion.Identity;
        knee.Bone.LocalPosition = new Vector3(0, -0.46f, 0);
        ragdoll.BlendFromRecorded(0.5f);
        Assert.Equal(Vector3.Lerp(knee.LocalPosition, new Vector3(0, -0.46f, 0), 0.5f), knee.Bone.LocalPosition);
        var expected = Quaternion.Slerp(knee.LocalRotation, Quaternion.Identity, 0.5f);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, knee.Bone.LocalRotation)) > 0.9999f);
        // The bone now holds the half-way value, yet a weight of 0 must give the recorded one back
        // exactly. The blend therefore starts from the recording and not from the bone.
        ragdoll.BlendFromRecorded(0);
        Assert.Equal(knee.LocalPosition, knee.Bone.LocalPosition);
    }
}
