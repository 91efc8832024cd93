/*
 * Checks how scenes replace each other, at once or in the background, and when a scene's objects
 * get their callbacks. Scenes are registered with a build function that fills them, and the tests
 * load them by name or by index. Loads asked for during a frame take effect at its end, so most
 * checks compare the state before and after a StepFrame.
 */
namespace Homestead.Engine.Tests.Core;

public class SceneLoadingTests
{
    /// <summary>
    /// Registration order gives the index, so Menu is 0 and House is 1. The list receives a name
    /// each time a build function runs, which exposes repeated builds.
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
        // Outside a frame the load completes within the call, so the next line can already use the
        // new active scene.
        rig.Runtime.Scenes.Load(0);
        var keeper = rig.Runtime.ActiveScene!.Create("Keeper");
        // Without this, the object would go away with Menu, as MenuRoot does.
        rig.Runtime.KeepAcrossLoads(keeper);
        var menuRoot = rig.Runtime.FindByName("MenuRoot")!;

        bool asked = false;
        rig.Runtime.ActiveScene.Create("Asker").Add<Recorder>(r => r.OnEveryFrame = _ =>
        {
            if (asked) return;
            asked = true;
            rig.Runtime.Scenes.Load("House");
            // TestRig rethrows callback errors, so a failure in here still reaches the test.
            Assert.Equal("Menu", rig.Runtime.Scenes.ActiveName); // not before the frame ends
        });
        rig.Host.StepFrame();
        Assert.Equal("House", rig.Runtime.Scenes.ActiveName);
        Assert.False(menuRoot.IsLive);
        Assert.NotNull(rig.Runtime.FindByName("HouseRoot"));
        Assert.Same(keeper, rig.Runtime.FindByName("Keeper"));
        // An unknown name returns false and writes to the log instead of throwing.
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
        // Progress stops at 0.9 until activation is allowed; only the switch to the new scene
        // brings it to 1.
        op.AllowActivation = false;

        var seen = new List<float>();
        for (int i = 0; i < 60; i++) { rig.Host.StepFrame(); seen.Add(op.Progress); }
        // Equality with its own sorted copy shows that progress never went backwards.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Menu", rig.Runtime.Scenes.ActiveName);

        op.AllowActivation = true;
        rig.Host.StepFrame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("House", rig.Runtime.Scenes.ActiveName);
        // House was built once, despite the long wait before activation.
        Assert.Equal(["Menu", "House"], built);
    }

    [Fact]
    public void BackgroundLoad_ProgressesInRealTime_EvenAtTimeScaleZero()
    {
        var built = new List<string>();
        using var rig = WithScenes(built);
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
            // Counts events while the build is still running; zero shows that no callback has
            // fired yet.
            seen = a.Get<Recorder>()!.Events.Count.ToString();
            // The events carry this label, which they could not if created or enabled had run
            // inside Add.
            a.Get<Recorder>()!.Label = "set after add";
        });
        rig.Runtime.Scenes.Load("S");
        var rec = rig.Runtime.FindFirst<Recorder>()!;
        Assert.Equal("0", seen);
        Assert.Equal(["set after add:created", "set after add:enabled"], rec.Events);
    }
}
