/*
 * Exercises scene changes through Runtime.Scenes: loads by index or name, background loads, and
 * scenes prepared ahead one step a frame. Two helpers register builders that note each run in a
 * list, which lets a test tell whether a scene was built once, again or not at all. A Load called
 * from a component's callback takes effect when the frame ends, while one called between frames
 * takes effect at once, so many tests assert straight after it. Recorder events show which
 * callbacks a scene's components have received.
 */
namespace Homestead.Engine.Tests.Core;

public class SceneLoadingTests
{
    /// <summary>
    /// Registration order gives the index, so Menu is 0 and House is 1. Registering runs no
    /// builder; the list gets a name only when a scene is built.
    /// </summary>
    private static TestRig WithScenes(List<string> built)
    {
        var rig = new TestRig();
        rig.Runtime.Scenes.Register("Menu", s => { built.Add("Menu"); s.Create("MenuRoot"); });
        rig.Runtime.Scenes.Register("House", s => { built.Add("House"); s.Create("HouseRoot"); });
        return rig;
    }

    [Fact]
    public void Load_ReplacesSceneAtFrameEnd_AndKeepsSurvivors()
    {
        var built = new List<string>();
        using var rig = WithScenes(built);
        rig.Runtime.Scenes.Load(0);
        // The load has replaced the rig's own empty scene, so new objects must go into ActiveScene
        // and not rig.Scene.
        var keeper = rig.Runtime.ActiveScene!.Create("Keeper");
        // The keeper belongs to Menu and would go with it as MenuRoot does, so it has to be marked
        // before the next load.
        rig.Runtime.KeepAcrossLoads(keeper);
        var menuRoot = rig.Runtime.FindByName("MenuRoot")!;

        bool asked = false;
        rig.Runtime.ActiveScene.Create("Asker").Add<Recorder>(r => r.OnEveryFrame = _ =>
        {
            if (asked) return;
            asked = true;
            rig.Runtime.Scenes.Load("House");
            Assert.Equal("Menu", rig.Runtime.Scenes.ActiveName); // not before the frame ends
        });
        rig.Host.StepFrame();
        Assert.Equal("House", rig.Runtime.Scenes.ActiveName);
        Assert.False(menuRoot.IsLive);
        Assert.NotNull(rig.Runtime.FindByName("HouseRoot"));
        Assert.Same(keeper, rig.Runtime.FindByName("Keeper"));
        // An unregistered name is refused with false and a log line, not an exception.
        Assert.False(rig.Runtime.Scenes.Load("Nowhere"));
        Assert.True(rig.Runtime.Log.Contains("scene 'Nowhere' is not in the build"));
    }

    [Fact]
    public void BackgroundLoad_ReportsProgress_AndWaitsForActivation()
    {
        var built = new List<string>();
        using var rig = WithScenes(built);
        rig.Runtime.Scenes.Load("Menu");
        rig.Runtime.Scenes.BackgroundLoadSeconds = 0.5f;
        var op = rig.Runtime.Scenes.LoadInBackground(1)!;
        // Holds back the switch: progress climbs to 0.9 and waits there, and the last tenth comes
        // only with activation.
        op.AllowActivation = false;

        var seen = new List<float>();
        for (int i = 0; i < 60; i++) { rig.Host.StepFrame(); seen.Add(op.Progress); }
        // Comparing the list with its sorted self shows that progress never went backwards.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Menu", rig.Runtime.Scenes.ActiveName);

        op.AllowActivation = true;
        rig.Host.StepFrame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("House", rig.Runtime.Scenes.ActiveName);
        // House appears once, so the long wait for activation did not build it repeatedly.
        Assert.Equal(["Menu", "House"], built);
    }

    [Fact]
    public void BackgroundLoad_ProgressesInRealTime_EvenAtTimeScaleZero()
    {
        var built = new List<string>();
        using var rig = WithScenes(built);
        // Game time stands still at scale 0, so the load can finish only if it counts real time.
        rig.Runtime.Time.TimeScale = 0;
        var op = rig.Runtime.Scenes.LoadInBackground("House")!;
        rig.Host.StepFrames(40);
        Assert.True(op.IsDone);
    }

    [Fact]
    public void BuildOfScene_CreationCallbacksWaitUntilBuildEnds()
    {
        var rig = new TestRig();
        using var _ = rig;
        string seen = "";
        rig.Runtime.Scenes.Register("S", s =>
        {
            var a = s.Create("A");
            a.Add<Recorder>(r => r.OnEveryFrame = null);
            // Read inside the builder, after Add has returned, to show that the recorder has had
            // no callback yet.
            seen = a.Get<Recorder>()!.Events.Count.ToString();
            // The events below carry this label, which proves that created and enabled ran after
            // the builder had finished.
            a.Get<Recorder>()!.Label = "set after add";
        });
        rig.Runtime.Scenes.Load("S");
        var rec = rig.Runtime.FindFirst<Recorder>()!;
        Assert.Equal("0", seen);
        Assert.Equal(["set after add:created", "set after add:enabled"], rec.Events);
    }

    /// <summary>A scene built in three steps, each adding a root with a recorder; the steps run are counted.</summary>
    private static TestRig WithStepped(List<string> steps, bool failInSecond = false)
    {
        var rig = new TestRig();
        rig.Runtime.Scenes.Register("Menu", s => s.Create("MenuRoot"));
        rig.Runtime.Scenes.Register("House", Build);
        rig.Runtime.Scenes.Register("Yard", s => s.Create("YardRoot"));
        rig.Runtime.Scenes.Load("Menu");
        return rig;

        // An iterator, so calling it runs nothing; each advance runs one pass up to the yield.
        // With failInSecond the throw comes after "step 1" is noted but before Part1 is created,
        // leaving two steps in the list and one root in the scene.
        IEnumerable<object?> Build(Scene s)
        {
            for (int i = 0; i < 3; i++)
            {
                steps.Add($"step {i}");
                if (failInSecond && i == 1) throw new InvalidOperationException("broken step");
                s.Create($"Part{i}").Add<Recorder>(r => r.Label = $"part{i}");
                yield return null;
            }
        }
    }

    [Fact]
    public void PreparedScene_IsBuiltAStepAFrame_WithoutCallbacks_AndShowsAtOnceWhenLoaded()
    {
        var steps = new List<string>();
        using var rig = WithStepped(steps);
        var scenes = rig.Runtime.Scenes;
        scenes.BackgroundLoadSeconds = 0.5f;
        Assert.True(scenes.Prepare("House"));
        Assert.Empty(steps); // the first step waits for the frame's end

        rig.Host.StepFrame();
        Assert.Equal(["step 0"], steps);
        // Two frames are enough for the remaining steps; the spare ones show that nothing is built
        // after the third.
        rig.Host.StepFrames(5);
        Assert.Equal(["step 0", "step 1", "step 2"], steps);
        Assert.True(scenes.PreparedComplete);
        // built but not running: no callbacks, not found, not the active scene
        Assert.Equal("Menu", scenes.ActiveName);
        Assert.Null(rig.Runtime.FindByName("Part0"));
        // The prepared scene can be reached only through Prepared at this point. The recorder is
        // kept to check later that this same instance goes live.
        var part = scenes.Prepared!.Roots[0].Get<Recorder>()!;
        Assert.Empty(part.Events);

        var op = scenes.LoadInBackground("House")!;
        rig.Host.StepFrame();
        Assert.True(op.IsDone); // not after BackgroundLoadSeconds: the wait before was the build
        Assert.Equal("House", scenes.ActiveName);
        Assert.Same(part, rig.Runtime.FindByName("Part0")!.Get<Recorder>());
        Assert.Equal(["part0:created", "part0:enabled"], part.Events);
        Assert.Equal(3, steps.Count); // not built a second time
        Assert.Null(scenes.Prepared);
    }

    [Fact]
    public void PreparedScene_LoadedBeforeItsStepsEnd_FinishesThem_AndUnpreparedLoadsRunAllStepsAtOnce()
    {
        var steps = new List<string>();
        using var rig = WithStepped(steps);
        var scenes = rig.Runtime.Scenes;
        scenes.Prepare("House");
        rig.Host.StepFrame();
        // Only step 0 has run by now. The load runs the other two in this call; starting over
        // would have brought the count to 4.
        scenes.Load("House");
        Assert.Equal(3, steps.Count);
        Assert.Equal(["Part0", "Part1", "Part2"], scenes.Active!.Roots.Select(r => r.Name));

        steps.Clear();
        // Leaves House with nothing prepared, so the load after it has to run the whole builder by
        // itself.
        scenes.Load("Menu");
        scenes.Load("House");
        Assert.Equal(3, steps.Count);
        Assert.Equal(3, scenes.Active!.Roots.Count);
    }

    [Fact]
    public void Prepare_IsRefusedForTheRunningScene_AndDroppedByALoadOfAnother()
    {
        var steps = new List<string>();
        using var rig = WithStepped(steps);
        var scenes = rig.Runtime.Scenes;
        // Menu is already running and Nowhere was never registered; neither refusal leaves a
        // prepared scene behind.
        Assert.False(scenes.Prepare("Menu"));
        Assert.False(scenes.Prepare("Nowhere"));
        Assert.Null(scenes.Prepared);

        Assert.True(scenes.Prepare("House"));
        // Four frames cover all three steps, so what the load of Yard drops is a fully built
        // scene.
        rig.Host.StepFrames(4);
        // Both references are taken now because Prepared becomes null once the other scene loads.
        var prepared = scenes.Prepared!;
        var part = prepared.Roots[0].Get<Recorder>()!;
        scenes.Load("Yard");
        Assert.Equal("Yard", scenes.ActiveName);
        Assert.Null(scenes.Prepared);
        Assert.True(prepared.IsUnloaded);
        Assert.Empty(part.Events); // never created, so never destroyed either

        steps.Clear();
        scenes.Load("House"); // built afresh
        Assert.Equal(3, steps.Count);
        Assert.NotSame(prepared, scenes.Active);
    }

    [Fact]
    public void PreparedScene_WhoseStepThrows_IsLogged_AndLoadsWithWhatWasBuilt()
    {
        var steps = new List<string>();
        using var rig = WithStepped(steps, failInSecond: true);
        // The rig normally rethrows callback errors, which would let the builder's exception
        // escape StepFrame; with this off it is logged instead.
        rig.Runtime.RethrowCallbackErrors = false;
        var scenes = rig.Runtime.Scenes;
        scenes.Prepare("House");
        rig.Host.StepFrames(4);
        // A failed build counts as complete: no later step is tried.
        Assert.True(scenes.PreparedComplete);
        Assert.True(rig.Runtime.Log.Contains("building scene 'House' failed"));
        scenes.Load("House");
        Assert.Equal(["Part0"], scenes.Active!.Roots.Select(r => r.Name));
        // Still two entries after the load, so it neither resumed the broken builder nor ran it
        // again.
        Assert.Equal(["step 0", "step 1"], steps);
    }
}
