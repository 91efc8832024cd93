/*
 * Checks the humanoid skeleton, its clips and the animation controller on figures stepped by a
 * headless host at 60 frames a second. Figure builds a posable body with a chosen graph, and Only
 * wraps one clip in a graph so that nothing else affects the pose. Two small components act as
 * handlers: the controller calls them during its pass, one to receive root motion and one to set
 * the look-at goal. Root motion goes to a handler when the figure has one and otherwise moves the
 * figure itself, and several checks rest on that difference.
 */
using Homestead.Engine.Tests.Core;

namespace Homestead.Engine.Tests.Animation;

public class HumanoidTests
{
    private static AnimationController Figure(TestRig rig, ControllerGraph graph, float yaw = 0)
    {
        // The yaw is set before the controller is added, so root motion is turned by it from the
        // first frame.
        var figure = Humanoid.Build(rig.Scene, "Zombie");
        figure.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        return figure.Add<AnimationController>(c => c.Graph = graph);
    }

    private static ControllerGraph Only(AnimationClip clip)
    {
        // With a single state and no transitions the clip can't be blended with or replaced by
        // another, so measured motion is that clip's own.
        var g = new ControllerGraph();
        g.AddLayer("Base").AddState(clip.Name, clip);
        return g;
    }

    [Fact]
    public void Skeleton_FindsEveryHumanBone_AtItsJoint()
    {
        using var rig = new TestRig();
        var c = Figure(rig, HumanoidClips.DefaultGraph());
        foreach (var role in Enum.GetValues<HumanBone>())
            Assert.Equal(role.ToString(), c.Bone(role)?.SceneObject.Name);
        // A value outside the enum gives null rather than an exception.
        Assert.Null(c.Bone((HumanBone)99));

        var head = c.Bone(HumanBone.Head)!.Position;
        var foot = c.Bone(HumanBone.LeftFoot)!.Position;
        Assert.InRange(head.Y, 1.5f, 1.7f);
        Assert.InRange(foot.Y, 0.03f, 0.1f);
        Assert.True(foot.X < 0, "the left foot is on the figure's left (-X when facing -Z)");
    }

    [Fact]
    public void Skeleton_FromBadData_HangsOrphansFromTheFigure_AndZeroesBadOffsets()
    {
        using var rig = new TestRig();
        var figure = rig.Scene.Create("Figure");
        // The bad input is spread over the list: a NaN part size, a parent that doesn't exist, an
        // infinite offset, a null part list, an empty name and a name that is only a digit. Build
        // has to get through them and still return a usable skeleton.
        var part = new BodyPart(PartShape.Box, new Vector3(float.NaN, 1, 1), Vector3.Zero, Color.White);
        var skeleton = Skeleton.Build(rig.Scene, figure,
        [
            new BoneSpec("Hips", null, new Vector3(0, 1, 0), [part]),
            new BoneSpec("Head", "Neck", new Vector3(0, 0.5f, 0), []),
            new BoneSpec("Tail", "Hips", new Vector3(float.PositiveInfinity, 0, 0), null!, HumanBone.Spine),
            new BoneSpec("", "Hips", Vector3.Zero, []),
            new BoneSpec("0", "Hips", Vector3.Zero, []),
        ], rig.Runtime.Log);

        // Head names the missing parent 'Neck', so it hangs from the figure itself and the log
        // mentions the name. Tail becomes the Spine bone through the role given in its spec,
        // although its name says otherwise, and its infinite offset becomes zero.
        Assert.Same(figure.Transform, skeleton.Bone(HumanBone.Head)!.Parent);
        Assert.Equal(Vector3.Zero, skeleton.Bone(HumanBone.Spine)!.LocalPosition);
        Assert.Equal("Tail", skeleton.Bone(HumanBone.Spine)!.SceneObject.Name);
        Assert.Equal("Hips", skeleton.Bone(HumanBone.Hips)!.SceneObject.Name);
        Assert.Contains(rig.Runtime.Log.Recent, l => l.Contains("'Neck'"));
        // The part with the NaN size still gets an object with a mesh.
        Assert.NotNull(skeleton.Root!.Find("Hips part 0")?.SceneObject.Get<MeshRenderer>()?.Mesh);
    }

    /// <summary>
    /// Adds up the motion the controller hands over. Having it on the figure also stops the
    /// controller from moving the figure, which is why the walking check destroys it halfway.
    /// </summary>
    private sealed class RootMotionSum : Component, IRootMotionHandler
    {
        public Vector3 Travel;
        public float Turn;
        public int Calls;
        public void RootMotion(AnimationController controller)
        {
            Travel += controller.DeltaPosition;
            Turn += Rotations.Angle(Quaternion.Identity, controller.DeltaRotation);
            Calls++;
        }
    }

    [Fact]
    public void RootMotion_OverOneSecondOfWalking_EqualsTheClipsTravel_AndLeavesTheHipsInPlace()
    {
        var walk = HumanoidClips.MakeWalk();
        Assert.Equal(1f, walk.Length);
        Assert.Equal(HumanoidClips.WalkSpeed, walk.RootTravel.Length(), 3);

        using var rig = new TestRig();
        // facing +X: the clip's travel along -Z turns with the figure
        var c = Figure(rig, Only(walk), yaw: -90);
        c.ApplyRootMotion = true;
        var sum = c.SceneObject.Add<RootMotionSum>();
        // The first frame is played and its sums are cleared, so the next 60 frames cover exactly
        // one second, the length of the walk clip.
        rig.Host.StepFrame();
        sum.Travel = Vector3.Zero;
        sum.Calls = 0;

        rig.Host.StepFrames(60);
        Assert.Equal(60, sum.Calls);
        // One second of walking covers WalkSpeed metres. The clip travels along -Z, and a yaw of
        // -90 turns that to +X, so Z stays at zero.
        Assert.Equal(HumanoidClips.WalkSpeed, sum.Travel.X, 2);
        Assert.Equal(0f, sum.Travel.Z, 2);
        // a handler takes the motion: the figure itself stays
        Assert.Equal(0f, c.Transform.Position.X, 3);
        // The travel has been taken out of the pose. If it stayed in the hips as well, the body
        // would move twice as far and jump back when the clip loops.
        var hips = c.Bone(HumanBone.Hips)!.LocalPosition;
        Assert.Equal(0f, hips.Z, 3);

        // without a handler the controller moves the figure itself
        rig.Runtime.Destroy(sum);
        rig.Host.StepFrames(60);
        Assert.Equal(HumanoidClips.WalkSpeed, c.Transform.Position.X, 2);
    }

    [Fact]
    public void RootMotion_OfAGetUp_MovesTheBodyAsTheClipDoes_WithNoSlideAfterIt()
    {
        using var rig = new TestRig();
        var graph = HumanoidClips.DefaultGraph();
        // Both figures play the same clip and differ only in root motion. The still one shows how
        // far the clip alone carries the hips, which makes it the measure for the moved one.
        var moved = Figure(rig, graph);
        moved.ApplyRootMotion = true;
        var still = Figure(rig, graph);
        rig.Host.StepFrame();
        moved.Play(HumanoidClips.GetUpFromBack);
        still.Play(HumanoidClips.GetUpFromBack);
        // One frame passes after Play, so the start positions are read from the get-up pose and
        // not from the standing pose before it.
        rig.Host.StepFrame();
        var movedStart = moved.Bone(HumanBone.Hips)!.Position;
        var stillStart = still.Bone(HumanBone.Hips)!.Position;

        // Four seconds take both figures through the clip and back into locomotion, so a slide
        // during the blend out would show as a difference in travel. The hips end about half a
        // metre further along -Z.
        rig.Host.StepFrames(240);
        Assert.True(moved.CurrentStateInfo().IsName(HumanoidClips.LocomotionState));
        var movedTravel = moved.Bone(HumanBone.Hips)!.Position - movedStart;
        var stillTravel = still.Bone(HumanBone.Hips)!.Position - stillStart;
        Assert.InRange(Vector3.Distance(movedTravel, stillTravel), 0f, 0.03f);
        Assert.InRange(movedTravel.Z, -0.55f, -0.45f);
    }

    [Fact]
    public void RootYaw_OfATurningClip_IsHandedOverAndTakenOutOfThePose()
    {
        // The Hips track is named as the root path, so its yaw is treated as root motion. The keys
        // run evenly from 0 to 90 degrees in one second.
        var turn = new AnimationClip("Turn", 1f, WrapMode.Clamp) { RootPath = "Hips" };
        var track = turn.Track("Hips");
        track.Interpolation = KeyInterpolation.Linear;
        track.SetEuler((0, new Vector3(0, 0, 0)), (1, new Vector3(0, 90, 0)));
        using var rig = new TestRig();
        var c = Figure(rig, Only(turn));
        c.ApplyRootMotion = true;
        // That is 1.5 seconds, half a second past the end of the clip. It clamps, so the turn has
        // to stop at 90, and the hips keep no yaw of their own.
        rig.Host.StepFrames(90);

        Assert.Equal(90f, c.Transform.EulerAngles.Y, 1);
        Assert.Equal(0f, Rotations.Angle(Quaternion.Identity, c.Bone(HumanBone.Hips)!.LocalRotation), 1);
    }

    /// <summary>
    /// Passes its fields to the controller whenever the controller calls it, so a target changed
    /// between frames takes effect in the next animation pass.
    /// </summary>
    private sealed class LookAt : Component, IInverseKinematicsHandler
    {
        public Vector3 Target;
        public float Weight = 1, Clamp = 0.5f;
        public void InverseKinematics(AnimationController controller)
        {
            controller.SetLookAtWeight(Weight, clamp: Clamp);
            controller.SetLookAtPosition(Target);
        }
    }

    /// <summary>
    /// The last number is the angle left between the head and the target. Half weight turns 30 of
    /// the 60 degrees and leaves 30. A clamp of 0.25 allows 45 degrees, a quarter of 180, so a
    /// target directly behind leaves 180 - 45 = 135.
    /// </summary>
    [Theory]
    // target 60 degrees to the right: the head turns onto it; behind: the turn stops at the clamp; no weight: no turn
    [InlineData(60f, 1f, 0.5f, 0f)]
    [InlineData(60f, 0.5f, 0.5f, 30f)]
    [InlineData(180f, 1f, 0.25f, 135f)]
    [InlineData(60f, 0f, 0.5f, 60f)]
    public void LookAt_TurnsTheHeadTowardThePoint_ByWeight_UpToTheClamp(float targetDegrees, float weight, float clamp, float expectedOff)
    {
        using var rig = new TestRig();
        var c = Figure(rig, Only(HumanoidClips.MakeIdle()));
        var look = c.SceneObject.Add<LookAt>(l => { l.Weight = weight; l.Clamp = clamp; });
        // The head must be posed once before its position is read, as the target is placed
        // relative to it.
        rig.Host.StepFrame();
        var head = c.Bone(HumanBone.Head)!;
        // Angles are measured from the figure's forward, -Z, toward its right, +X. For 60 degrees
        // the direction is (0.866, 0, -0.5), and the target lies 3 m along it.
        float a = targetDegrees * MathF.PI / 180;
        look.Target = head.Position + new Vector3(MathF.Sin(a), 0, -MathF.Cos(a)) * 3;

        rig.Host.StepFrame();
        var toTarget = Vector3.Normalize(look.Target - head.Position);
        // Rounding can push the dot product of two unit vectors slightly past 1, where Acos
        // returns NaN, so it is clamped first.
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(head.Forward, toTarget), -1, 1)) * 180 / MathF.PI;
        Assert.InRange(off, expectedOff - 8, expectedOff + 8);
    }

    [Fact]
    public void DefaultGraph_GetsUpAndFlinchesOnTriggers_AndFeedsOnTheCinematicLayer()
    {
        using var rig = new TestRig();
        var c = Figure(rig, HumanoidClips.DefaultGraph());
        rig.Host.StepFrame();
        c.SetTrigger(HumanoidClips.GetUpFromFrontTrigger);
        // Half a second in, the clip is still running and the head is below 1 m. The 200 frames
        // that follow let it finish and return to locomotion without another trigger.
        rig.Host.StepFrames(30);
        Assert.True(c.CurrentStateInfo().IsName(HumanoidClips.GetUpFromFront));
        Assert.InRange(c.Bone(HumanBone.Head)!.Position.Y, 0f, 1f);

        rig.Host.StepFrames(200);
        Assert.True(c.CurrentStateInfo().IsName(HumanoidClips.LocomotionState));
        Assert.InRange(c.Bone(HumanBone.Head)!.Position.Y, 1.5f, 1.7f);

        c.SetTrigger(HumanoidClips.HitTrigger);
        // A tenth of a second is enough to enter the flinch but not to finish it. One more second
        // brings the figure back.
        rig.Host.StepFrames(6);
        Assert.True(c.CurrentStateInfo().IsName(HumanoidClips.Hit));
        rig.Host.StepFrames(60);
        Assert.True(c.CurrentStateInfo().IsName(HumanoidClips.LocomotionState));

        // seeking turns it in place by root motion, to the left for -1
        c.ApplyRootMotion = true;
        c.SetInt(HumanoidClips.SeekingParameter, -1);
        // Here the yaw comes from root motion alone, in 1.5 seconds. A positive yaw turns -Z
        // toward -X, the figure's left.
        rig.Host.StepFrames(90);
        Assert.True(c.CurrentStateInfo().IsName(HumanoidClips.TurnLeft));
        Assert.InRange(c.Transform.EulerAngles.Y, 60f, 120f);
        c.SetInt(HumanoidClips.SeekingParameter, 0);
        c.ApplyRootMotion = false;
        rig.Host.StepFrames(30);
        Assert.True(c.CurrentStateInfo().IsName(HumanoidClips.LocomotionState));

        // The layer is found by name and its state is asked for by index, since CurrentStateInfo
        // without an index has reported the locomotion states so far. The lowered hips show that
        // this layer's pose reaches the bones.
        int cinematic = c.LayerIndex(HumanoidClips.CinematicLayer);
        c.SetBool(HumanoidClips.FeedingParameter, true);
        rig.Host.StepFrames(60);
        Assert.True(c.CurrentStateInfo(cinematic).IsName(HumanoidClips.FeedingState));
        Assert.InRange(c.Bone(HumanBone.Hips)!.Position.Y, 0.4f, 0.7f);
    }

    [Fact]
    public void SteadyPass_AllocatesNothing()
    {
        using var rig = new TestRig();
        var c = Figure(rig, HumanoidClips.DefaultGraph());
        c.SceneObject.Add<LookAt>(l => l.Target = new Vector3(2, 1.6f, -2));
        c.ApplyRootMotion = true;
        c.SetFloat(HumanoidClips.SpeedParameter, 2f);
        // The warm-up goes through the host first and then calls Advance directly, the way the
        // measured loop does.
        rig.Host.StepFrames(10);
        for (int i = 0; i < 20; i++) c.Advance(1 / 60f);

        Assert.Equal(0, AllocationProbe.Fewest(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                // The speed climbs from 0 to 4.9 in steps of 0.1 and drops back to 0 after 50
                // passes, four times over, so changing blends are measured and not just one steady
                // speed.
                c.SetFloat(HumanoidClips.SpeedParameter, i % 50 * 0.1f);
                c.Advance(1 / 60f);
            }
        }));
    }
}
