/*
 * Checks how an AnimationController runs a ControllerGraph: transitions, triggers, layers, blends,
 * parameters, listeners and its place in the frame. A test builds the graph from clips that hold
 * or ramp a bone's X, attaches it to a figure, sets parameters and steps frames of 1/60 s.
 * Transitions and poses are worked out during a step, so states and bones are read after one.
 * Where states hold different X values, the bone shows which one plays or how they mix. The
 * Controller helper does the usual setup; tests that need other bones, or must act before the
 * first frame, build the figure themselves.
 */
using Homestead.Engine.Tests.Core;
using static Homestead.Engine.Tests.Animation.AnimationFixture;

namespace Homestead.Engine.Tests.Animation;

public class ControllerTests
{
    /// <summary>
    /// Steps one frame before returning, so the graph's default state is already playing when the
    /// test sets its first parameter. That frame counts toward the clip's time.
    /// </summary>
    private static AnimationController Controller(TestRig rig, ControllerGraph graph, out Transform bone)
    {
        var (figure, b) = Figure(rig);
        bone = b;
        var c = figure.Add<AnimationController>(x => x.Graph = graph);
        rig.Host.StepFrame();
        return c;
    }

    [Fact]
    public void Trigger_IsUsedUpByTheOneTransitionThatTakesIt()
    {
        var g = new ControllerGraph();
        // Declared as a trigger up front, unlike the names given only to When in other tests,
        // which are then set as a bool or a float.
        g.AddTrigger("Hit");
        var layer = g.AddLayer("Base");
        var idle = layer.AddState("Idle", Hold("idle", 0));
        var hit = layer.AddState("Hit", Hold("hit", 1));
        var fall = layer.AddState("Fall", Hold("fall", 2));
        // Both transitions wait for Hit and take no time. If the first did not use the trigger up,
        // the five frames below would be enough to run on to Fall, with the bone at 2.
        idle.AddTransition(hit, 0).When("Hit");
        hit.AddTransition(fall, 0).When("Hit");
        using var rig = new TestRig();
        var c = Controller(rig, g, out var bone);

        c.SetTrigger("Hit");
        Assert.True(c.IsTriggerSet("Hit"));
        rig.Host.StepFrames(5);

        Assert.True(c.CurrentStateInfo().IsName("Hit"));
        Assert.False(c.IsTriggerSet("Hit"));
        Assert.Equal(1f, bone.LocalPosition.X, 3);

        // a second trigger takes the next one
        c.SetTrigger(AnimationController.Hash("Hit"));
        rig.Host.StepFrame();
        Assert.True(c.CurrentStateInfo().IsName("Fall"));
    }

    [Fact]
    public void Transition_WaitsForItsConditionAndExitTime_AndCrossFadesOverItsDuration()
    {
        var g = new ControllerGraph();
        var layer = g.AddLayer("Base");
        var idle = layer.AddState("Idle", Hold("idle", 0));
        var walk = layer.AddState("Walk", Hold("walk", 1));
        var sit = layer.AddState("Sit", Hold("sit", 3, length: 0.5f, wrap: WrapMode.Once));
        // Greater is strict: a Speed of exactly 0.5 must leave Idle playing, and 0.6 starts the
        // fade.
        idle.AddTransition(walk, 0.2f).When("Speed", ConditionKind.Greater, 0.5f);
        // Needs both the bool and the exit time, which counts passes of the state's clip: 2 means
        // two seconds of the 1 s walk.
        walk.AddTransition(sit, 0).When("Tired").AtExitTime(2f);
        // No condition, only the exit time, so Sit leaves by itself after one pass of its 0.5 s
        // clip.
        sit.AddTransition(idle, 0).AtExitTime(1f);
        using var rig = new TestRig();
        var c = Controller(rig, g, out var bone);

        c.SetFloat("Speed", 0.5f);
        rig.Host.StepFrames(10);
        Assert.True(c.CurrentStateInfo().IsName("Idle"));
        Assert.False(c.IsInTransition());

        c.SetFloat("Speed", 0.6f);
        // 6 of the fade's 12 frames put the bone about halfway from 0 to 1; the 9 after that take
        // it past the end.
        Frames(rig, 0.1f);
        Assert.True(c.IsInTransition());
        Assert.True(c.NextStateInfo().IsName("Walk"));
        Assert.InRange(bone.LocalPosition.X, 0.4f, 0.6f);
        Frames(rig, 0.15f);
        Assert.True(c.CurrentStateInfo().IsName("Walk"));
        Assert.Equal(1f, bone.LocalPosition.X, 3);

        // the bool holds from the start, but the exit time of two passes does not pass until two seconds in
        c.SetBool("Tired", true);
        // Walk is at most 1.75 s in after this, short of its two passes. The next 0.6 s takes it
        // past them, but not through the whole of Sit.
        Frames(rig, 1.5f);
        Assert.True(c.CurrentStateInfo().IsName("Walk"));
        Frames(rig, 0.6f);
        Assert.True(c.CurrentStateInfo().IsName("Sit"));
        // With Speed still at 0.6, Idle would start walking again as soon as it was reached.
        c.SetFloat("Speed", 0);
        Frames(rig, 0.6f);
        Assert.True(c.CurrentStateInfo().IsName("Idle"));
    }

    [Fact]
    public void AnyStateTransition_InterruptsAnyState_ButDoesNotRestartItsTarget()
    {
        var g = new ControllerGraph();
        var layer = g.AddLayer("Base");
        var idle = layer.AddState("Idle", Hold("idle", 0));
        var crawl = layer.AddState("Crawl", Ramp("crawl", 2f, WrapMode.Loop));
        layer.AddAnyStateTransition(crawl, 0).When("Crawling");
        using var rig = new TestRig();
        var c = Controller(rig, g, out _);

        c.SetBool("Crawling", true);
        // Crawling stays true all along. 30 frames of the 2 s clip give a normalized 0.25; a
        // transition that kept restarting its own target would hold it near 0.
        Frames(rig, 0.5f);
        Assert.True(c.CurrentStateInfo().IsName("Crawl"));
        Assert.InRange(c.CurrentStateInfo().NormalizedTime, 0.2f, 0.3f);
    }

    [Fact]
    public void LayerWeight_BlendsTheLayerOverTheBase_AndAnEmptyStateLeavesTheBaseShowing()
    {
        var g = new ControllerGraph();
        // Starts out true, or the IfNot transition would leave the feeding state on the first
        // frame.
        g.AddBool("Feeding", true);
        g.AddLayer("Base").AddState("Stand", Hold("stand", 0));
        var cinematic = g.AddLayer("Cinematic", 0.25f);
        var empty = cinematic.AddState("Empty", null);
        var feed = cinematic.AddState("Feeding State", Hold("feed", 2));
        // Empty was added first, so the starting state has to be named.
        cinematic.DefaultState = feed;
        feed.AddTransition(empty, 0).When("Feeding", ConditionKind.IfNot);
        using var rig = new TestRig();
        var c = Controller(rig, g, out var bone);
        int layer = c.LayerIndex("Cinematic");
        Assert.Equal(1, layer);

        // The base holds 0 and the layer 2, so x is twice the weight: 0.25 gives 0.5. NaN comes
        // right after 0 and must not bring the layer back or reach the bone.
        foreach (var (weight, x) in new[] { (0.25f, 0.5f), (1f, 2f), (0f, 0f), (float.NaN, 0f) })
        {
            c.SetLayerWeight(layer, weight);
            rig.Host.StepFrame();
            Assert.Equal(x, bone.LocalPosition.X, 3);
        }
        // A weight of 0 hides the layer but does not take it out of its state.
        Assert.True(c.CurrentStateInfo(layer).IsName("Feeding State"));

        // Full weight on purpose: the base can only show through because the Empty state has no
        // clip to write the bone.
        c.SetLayerWeight(layer, 1);
        c.SetBool("Feeding", false);
        rig.Host.StepFrame();
        Assert.True(c.CurrentStateInfo(layer).IsName("Empty"));
        Assert.Equal(0f, bone.LocalPosition.X, 3);
    }

    [Fact]
    public void LayerMask_LimitsTheLayerToTheNamedBonesAndWhatHangsBelowThem()
    {
        using var rig = new TestRig();
        var figure = rig.Scene.Create("Figure");
        var leg = rig.Scene.Create("Leg", figure.Transform).Transform;
        var chest = rig.Scene.Create("Chest", figure.Transform).Transform;
        var arm = rig.Scene.Create("Arm", chest).Transform;
        // One key is enough to hold a pose for the whole clip. The clips move all three bones, so
        // only the mask can keep the wave off the leg.
        AnimationClip Pose(string name, float x)
        {
            var clip = new AnimationClip(name, 1f);
            foreach (var path in new[] { "Leg", "Chest", "Arm" }) clip.Track(path).SetPositions((0, new Vector3(x, 0, 0)));
            return clip;
        }
        var g = new ControllerGraph();
        g.AddLayer("Base").AddState("Walk", Pose("walk", 1));
        var upper = g.AddLayer("Upper body");
        // Arm is not named here; it follows the wave because it is a child of Chest.
        upper.Mask.Add("Chest");
        upper.AddState("Wave", Pose("wave", 5));
        figure.Add<AnimationController>(c => c.Graph = g);
        rig.Host.StepFrames(2);

        Assert.Equal(1f, leg.LocalPosition.X);
        Assert.Equal(5f, chest.LocalPosition.X);
        Assert.Equal(5f, arm.LocalPosition.X);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 2f)]
    [InlineData(9f, 3f)]
    public void Blend1D_MixesTheTwoClipsAroundTheParameter(float speed, float x)
    {
        var g = new ControllerGraph();
        // The clips' X values are unevenly spaced, so the mix differs from the parameter: 1.5 is
        // halfway between 1 and 3 and gives 2. Outside 0 to 2 the nearest end clip plays alone.
        g.AddLayer("Base").AddBlend("Move", "Speed", new(0, Hold("idle", 0)), new(1, Hold("walk", 1)), new(2, Hold("run", 3)));
        using var rig = new TestRig();
        var c = Controller(rig, g, out var bone);
        c.SetFloat("Speed", speed);
        rig.Host.StepFrame();
        Assert.Equal(x, bone.LocalPosition.X, 3);
    }

    [Fact]
    public void Parameters_ByNameOrHash_IgnoreBadValuesAndUnknownNames()
    {
        // Pins the exact number, so the hash must not change between runs, as string.GetHashCode
        // does in .NET.
        Assert.Equal(174817312, AnimationController.Hash("Speed"));
        var g = new ControllerGraph();
        g.AddFloat("Speed", 1f);
        g.AddInt("Attack");
        g.AddLayer("Base").AddState("Idle", Hold("idle", 0));
        using var rig = new TestRig();
        var c = Controller(rig, g, out _);

        c.SetFloat(AnimationController.Hash("Speed"), 2.5f);
        Assert.Equal(2.5f, c.GetFloat("Speed"));
        // Neither value may be stored: the 2.5 set before has to survive both calls.
        c.SetFloat("Speed", float.NaN);
        c.SetFloat("Speed", float.PositiveInfinity);
        Assert.Equal(2.5f, c.GetFloat("Speed"));
        c.SetInt("Attack", 7);
        Assert.Equal(7, c.GetInt(AnimationController.Hash("Attack")));

        c.SetBool("Nope", true);
        // Speed exists but is a float, so this is logged as a wrong type, not as an unknown name.
        c.SetTrigger("Speed");
        Assert.False(c.GetBool("Nope"));
        // GetBool asks for the same unknown name a second time, yet the log must hold a single
        // line about it.
        Assert.Single(rig.Runtime.Log.Recent, l => l.Contains("no parameter"));
        Assert.Single(rig.Runtime.Log.Recent, l => l.Contains("'Speed' is a Float"));
    }

    [Fact]
    public void CopiedController_PlaysOnItsOwn_WithTheOriginalsValues()
    {
        var g = new ControllerGraph();
        g.AddLayer("Base").AddBlend("Move", "Speed", new(0, Hold("idle", 0)), new(1, Hold("walk", 1)));
        using var rig = new TestRig();
        var c = Controller(rig, g, out var bone);
        c.SetFloat("Speed", 1);
        // Copied after Speed was set, so the copy must start with 1 and not with the graph's
        // default. From then on, a change to one must not reach the other.
        var copy = rig.Scene.Copy(c.SceneObject).Get<AnimationController>()!;
        rig.Host.StepFrame();
        Assert.Equal(1f, copy.GetFloat("Speed"));

        copy.SetFloat("Speed", 0);
        rig.Host.StepFrames(2);
        Assert.Equal(0f, copy.Transform.Find("Bone")!.LocalPosition.X, 3);
        Assert.Equal(1f, bone.LocalPosition.X, 3);
    }

    /// <summary>
    /// Writes the calls for both states into one list, so their order can be compared as well as
    /// their number.
    /// </summary>
    private sealed class StateLog : IAnimationStateListener
    {
        public List<string> Events = [];
        public void StateEntered(AnimationController controller, AnimationStateInfo state, int layer) => Events.Add($"enter {state.Name}");
        public void StateExited(AnimationController controller, AnimationStateInfo state, int layer) => Events.Add($"exit {state.Name}");
    }

    [Fact]
    public void StateListeners_HearEntryAtTheTransitionsStart_AndExitAtItsEnd()
    {
        var g = new ControllerGraph();
        var layer = g.AddLayer("Base");
        var idle = layer.AddState("Idle", Hold("idle", 0));
        var feed = layer.AddState("Feeding State", Hold("feed", 1));
        idle.AddTransition(feed, 0.5f).When("Feeding");
        using var rig = new TestRig();
        var (figure, _) = Figure(rig);
        var c = figure.Add<AnimationController>(x => x.Graph = g);
        var log = new StateLog();
        // Added before the first frame, or the entry into Idle would be missed; this is why the
        // Controller helper is not used here.
        c.AddStateListener("Feeding State", log);
        c.AddStateListener("Idle", log);
        rig.Host.StepFrame();

        c.SetBool("Feeding", true);
        // Halfway through the 0.5 s fade both states play: the new one has been entered, the old
        // one not yet exited.
        Frames(rig, 0.25f);
        Assert.Equal(["enter Idle", "enter Feeding State"], log.Events);
        Frames(rig, 0.5f);
        Assert.Equal(["enter Idle", "enter Feeding State", "exit Idle"], log.Events);
        // The same listener is registered for two states but must be returned once.
        Assert.Same(log, Assert.Single(c.Listeners<StateLog>()));
    }

    /// <summary>
    /// Reads the bone once on each side of the animation pass, so the difference shows where in the
    /// frame the pass runs.
    /// </summary>
    private sealed class Probe : Component, IEveryFrame, IAfterAnimation
    {
        public Transform? Bone;
        public float SeenInFrame, SeenAfterAnimation;
        public void EveryFrame() => SeenInFrame = Bone!.LocalPosition.X;
        public void AfterAnimation() => SeenAfterAnimation = Bone!.LocalPosition.X;
    }

    [Fact]
    public void AnimationPass_RunsAfterEveryFrameCallbacks_AndBeforeAfterAnimation()
    {
        var g = new ControllerGraph();
        g.AddLayer("Base").AddState("Ramp", Ramp("ramp", 10f, WrapMode.Clamp));
        using var rig = new TestRig();
        var (figure, bone) = Figure(rig);
        figure.Add<AnimationController>(x => x.Graph = g);
        var probe = figure.Add<Probe>(p => p.Bone = bone);
        rig.Host.StepFrames(30);

        // On the ramp x equals the clip's time. After 30 frames the late callback sees the 30th
        // pose, while the per-frame one still sees the 29th, written a frame earlier.
        Assert.Equal(30 / 60f, probe.SeenAfterAnimation, 3);
        Assert.Equal(29 / 60f, probe.SeenInFrame, 3);
    }

    [Fact]
    public void DisabledController_LeavesTheBonesAlone_AndResumesWhereItWas()
    {
        var g = new ControllerGraph();
        g.AddLayer("Base").AddState("Ramp", Ramp("ramp", 10f, WrapMode.Clamp));
        using var rig = new TestRig();
        var c = Controller(rig, g, out var bone);
        Frames(rig, 0.5f);
        c.Enabled = false;
        // A place the clip never puts the bone, so any write by the disabled controller would
        // show.
        bone.LocalPosition = new Vector3(-5, 0, 0);
        Frames(rig, 0.5f);
        Assert.Equal(-5f, bone.LocalPosition.X);
        c.Enabled = true;
        rig.Host.StepFrame();
        // 31 frames ran before the pause and one after it, which gives 32/60, about 0.533. Had
        // time run on while disabled, x would be past 1.
        Assert.InRange(bone.LocalPosition.X, 0.5f, 0.55f);
    }
}
