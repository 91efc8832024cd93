/*
 * Checks the ragdoll of a humanoid figure, from the list of parts it is built from to a complete
 * fall and recovery. Walker puts an animated figure in a physics scene and builds its ragdoll, and
 * Part looks up one of the built parts by bone name. The long scenario depends on its order: the
 * parts follow the walking clip, Drop hands the body to physics, and StandUp hands it back to the
 * controller through a blend. Its later checks compare with positions read earlier in the same
 * run.
 */
using Homestead.Engine.Tests.Physics;

namespace Homestead.Engine.Tests.Animation;

public class HumanoidRagdollTests
{
    private static (AnimationController, HumanoidRagdoll) Walker(PhysicsRig rig)
    {
        // The speed parameter is set before the first step, so the default graph walks from the
        // start. Build is called by hand here, and the Ragdoll that the checks read comes after
        // it.
        var figure = Humanoid.Build(rig.Scene, "Zombie");
        var c = figure.Add<AnimationController>(c => c.Graph = HumanoidClips.DefaultGraph());
        c.SetFloat(HumanoidClips.SpeedParameter, HumanoidClips.WalkSpeed);
        var r = figure.Add<HumanoidRagdoll>();
        r.Build();
        return (c, r);
    }

    /// <summary>
    /// Single throws when no part, or more than one, has the name, so a misspelt bone fails at
    /// once.
    /// </summary>
    private static RagdollPart Part(HumanoidRagdoll r, string name) => r.Ragdoll!.Parts.Single(p => p.Bone.SceneObject.Name == name);

    [Fact]
    public void Bones_AreTheMainBones_SizedFromTheirParts_AndTagged()
    {
        var bones = HumanoidRagdoll.Bones().ToDictionary(b => b.Name);
        Assert.Equal(
            ["Chest", "Head", "Hips", "LeftLowerArm", "LeftLowerLeg", "LeftUpperArm", "LeftUpperLeg", "RightLowerArm", "RightLowerLeg", "RightUpperArm", "RightUpperLeg", "Spine"],
            bones.Keys.Order());
        Assert.Equal(new Vector3(0.34f, 0.17f, 0.21f), bones["Hips"].Size);
        // the head takes in its hair and nose; the forearm runs on to the fingertips, as wide as the arm
        Assert.InRange(bones["Head"].Size.Y, 0.26f, 0.28f);
        Assert.InRange(bones["LeftLowerArm"].Size.Y, 0.39f, 0.42f);
        Assert.Equal(0.088f, bones["LeftLowerArm"].Size.X, 4);
        Assert.Equal(RagdollJointKind.Hinge, bones["RightLowerLeg"].Joint);
        foreach (var (name, tag) in new[] { ("Head", "Head"), ("Chest", "Upper Body"), ("LeftLowerArm", "Upper Body"), ("Hips", "Lower Body"), ("RightLowerLeg", "Lower Body") })
            Assert.Equal(tag, bones[name].Tag);
        // a skeleton without the main bones gets no parts for them, rather than a broken chain
        Assert.Empty(HumanoidRagdoll.Bones([new BoneSpec("Tail", null, Vector3.Zero, [])]));
    }

    [Fact]
    public void WalkingFigure_IsFollowedByItsParts_FallsToRestOnTheFloor_AndBlendsBackUp()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var (c, r) = Walker(rig);
        // The part object is kept for the whole scenario, so the later head checks follow the same
        // bone through the fall and the blend.
        var head = Part(r, "Head");
        Assert.Equal(Layers.AIBodyPart, head.Bone.SceneObject.Layer);
        Assert.Equal("Head", head.Bone.SceneObject.Tag);

        // while it walks the parts are kinematic and sit on the bones the clip moves
        rig.Step(40);
        Assert.All(r.Ragdoll!.Parts, p => Assert.True(p.Body.IsKinematic));
        // one frame behind: the physics step comes before the animation pass
        float off = Vector3.Distance(head.Body.WorldCenterOfMass, head.Bone.TransformPoint(((BoxVolume)head.Volume).Center));
        Assert.True(off < 0.05f, $"head part {off:0.000} m off its bone");

        // The push is given just above the head bone and slightly to its -Z side, and points along
        // +Z. The controller must be off from here on, or it would go on posing bones that physics
        // now moves.
        r.Drop(head.Bone.Position + new Vector3(0, 0.15f, -0.1f), new Vector3(0, 0, 40));
        Assert.False(c.Enabled);
        // Both extremes are gathered over 250 steps, because a joint that springs apart or a part
        // that dips into the floor for a moment would not show in the final pose. Starting at
        // infinity makes the first measured height count.
        float peakGap = 0, lowest = float.PositiveInfinity;
        for (int i = 0; i < 250; i++)
        {
            rig.Step();
            peakGap = MathF.Max(peakGap, BoxFigure.WorstGap(r.Ragdoll));
            foreach (var p in r.Ragdoll.Parts) lowest = MathF.Min(lowest, BoxFigure.Bottom(p.Volume));
        }
        Assert.True(peakGap < 0.06f, $"peak joint gap {peakGap:0.000} m");
        Assert.True(BoxFigure.WorstGap(r.Ragdoll) < 0.01f, $"joint gap at rest {BoxFigure.WorstGap(r.Ragdoll):0.000} m");
        Assert.True(lowest > -0.1f, $"a part went {-lowest:0.000} m into the floor");
        foreach (var p in r.Ragdoll.Parts)
            Assert.True(BoxFigure.Bottom(p.Volume) is > -0.03f and < 0.5f, $"{p.Bone.SceneObject.Name} rests at {BoxFigure.Bottom(p.Volume):0.000}");
        // Read before StandUp, which moves the figure's root. The hips must then stay within 0.1
        // mm, while the root lands about half a metre from them on the floor plane.
        var hipsDown = Part(r, "Hips").Bone.Position;

        // standing up: the figure is placed the way a get-up clip starts, without moving the body, and gets up
        var state = r.StandUp(0.5f);
        Assert.Contains(state, new[] { HumanoidClips.GetUpFromBack, HumanoidClips.GetUpFromFront });
        Assert.True(c.Enabled && !r.IsDown && r.IsBlending);
        Assert.True(Vector3.Distance(hipsDown, Part(r, "Hips").Bone.Position) < 1e-4f);
        Assert.InRange(new Vector2(r.Transform.Position.X - hipsDown.X, r.Transform.Position.Z - hipsDown.Z).Length(), 0.45f, 0.55f);
        rig.Step(2);
        Assert.True(head.Bone.Position.Y < 0.6f, $"head at {head.Bone.Position.Y:0.00} m: the blend should start from the lying pose");
        // Long enough for the 0.5 s blend and the get-up clip to finish, so the graph is back in
        // locomotion, the head is at standing height and the parts are kinematic again.
        rig.Seconds(3.6f);
        Assert.False(r.IsBlending);
        Assert.True(c.CurrentStateInfo().IsName(HumanoidClips.LocomotionState));
        Assert.InRange(head.Bone.Position.Y, 1.45f, 1.75f);
        Assert.All(r.Ragdoll.Parts, p => Assert.True(p.Body.IsKinematic));
    }

    [Fact]
    public void WalkingFigure_WithItsKinematicParts_AllocatesNothingPerFrame()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        Walker(rig);
        // These steps come before the measurement, so that one-time growth of lists and caches
        // isn't counted.
        rig.Step(60);
        Assert.Equal(0, AllocationProbe.Fewest(() => rig.Step(100)));
    }
}
