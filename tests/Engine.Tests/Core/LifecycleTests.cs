/*
 * Checks when the engine runs a component's callbacks and what happens at the edges: failures,
 * objects created or destroyed during a frame, hidden objects and stopped time. Most cases attach
 * Recorder components that write "label:moment" lines into a shared list, and then compare that
 * list with the expected order. Frames are 1/60 s unless a case changes FrameSeconds, and physics
 * runs in steps of 0.02 s, so the frame length decides whether a physics callback appears. Lists
 * are often cleared first to leave only the events of interest.
 */
namespace Homestead.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void ComponentFailingEveryFrame_IsDisabledAfterItsFirstFailure_WithOneLogLine()
    {
        using var rig = new TestRig();
        // With rethrowing on, the exception would end the test. Off, the engine handles it as it
        // would in play, by logging it and disabling the component.
        rig.Runtime.RethrowCallbackErrors = false;
        var events = new List<string>();
        var parent = rig.Scene.Create("House");
        var broken = rig.Scene.Create("Lamp", parent.Transform).Add<Recorder>(r =>
        {
            r.Events = events; r.Label = "lamp";
            r.OnEveryFrame = _ => throw new InvalidOperationException("bulb missing");
        });
        rig.Scene.Create("Clock").Add<Recorder>(r => { r.Events = events; r.Label = "clock"; });

        rig.Host.StepFrames(5);

        Assert.False(broken.Enabled);
        string line = Assert.Single(rig.Runtime.Log.Recent, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        Assert.StartsWith("ERROR Recorder on 'House/Lamp' failed in every frame and was disabled: System.InvalidOperationException: bulb missing", line);
        Assert.Contains("lamp:disabled", events);
        // The broken lamp gets one frame call out of five, while the clock, created after it, gets
        // all five. One failure must not cost the other components their frame.
        Assert.Single(events, e => e == "lamp:frame");
        Assert.Equal(5, events.Count(e => e == "clock:frame"));
    }

    [Fact]
    public void OneFrame_RunsCallbacksInEngineOrder()
    {
        using var rig = new TestRig();
        var events = new List<string>();
        rig.Scene.Create("A").Add<Recorder>(r => { r.Events = events; r.Label = "A"; });
        // Both callbacks have already run when Add returns, before any frame.
        Assert.Equal(["A:created", "A:enabled"], events);

        events.Clear();
        rig.Host.FrameSeconds = 0.02f; // exactly one physics step
        rig.Host.StepFrame();
        Assert.Equal(["A:first", "A:physics", "A:frame", "A:anim", "A:after"], events);
    }

    [Fact]
    public void ObjectCreatedMidFrame_StartsNextFrame_AndOlderObjectsKeepOrder()
    {
        using var rig = new TestRig();
        var events = new List<string>();
        bool spawned = false;
        // The flag lets A create B only once, as its callback runs again in the next frame.
        rig.Scene.Create("A").Add<Recorder>(r =>
        {
            r.Events = events; r.Label = "A";
            r.OnEveryFrame = self =>
            {
                if (spawned) return;
                spawned = true;
                self.SceneObject.Scene!.Create("B").Add<Recorder>(b => { b.Events = events; b.Label = "B"; });
            };
        });
        events.Clear();
        rig.Host.FrameSeconds = 0.001f; // no physics step
        rig.Host.StepFrame();
        // B is created and enabled at once, in the middle of A's frame callback, but gets none of
        // that frame's remaining callbacks.
        Assert.Equal(["A:first", "A:frame", "B:created", "B:enabled", "A:anim", "A:after"], events);
        events.Clear();
        rig.Host.StepFrame();
        // B's first callback comes before A's frame callback, so first calls are done ahead of the
        // frame calls. After that A, the older object, goes first at each moment.
        Assert.Equal(["B:first", "A:frame", "B:frame", "A:anim", "B:anim", "A:after", "B:after"], events);
    }

    [Theory]
    [InlineData("deactivate object")]
    [InlineData("deactivate parent")]
    [InlineData("disable component")]
    public void Inactive_GetsNoFrameCallbacks(string how)
    {
        using var rig = new TestRig();
        var events = new List<string>();
        var parent = rig.Scene.Create("P");
        var child = rig.Scene.Create("C", parent.Transform);
        var rec = child.Add<Recorder>(r => { r.Events = events; r.Label = "C"; });
        // This frame uses up the first-frame callback, so it can't appear in the list after the
        // component is switched on again.
        rig.Host.StepFrame();
        events.Clear();

        switch (how)
        {
            case "deactivate object": child.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            default: rec.Enabled = false; break;
        }
        rig.Host.StepFrames(3);
        // Three frames pass but only one event is written, the same for the three ways of
        // switching off.
        Assert.Equal(["C:disabled"], events);

        events.Clear();
        // Two of these three settings are already true in each case and must add no event, so
        // "enabled" shows up once. The missing "first" shows that it isn't repeated.
        child.SetActive(true); parent.SetActive(true); rec.Enabled = true;
        rig.Host.FrameSeconds = 0.001f;
        rig.Host.StepFrame();
        Assert.Equal(["C:enabled", "C:frame", "C:anim", "C:after"], events);
    }

    [Fact]
    public void CreatedOnlyWhenFirstActive_AndFirstFrameOnlyOnce()
    {
        using var rig = new TestRig();
        var events = new List<string>();
        var o = rig.Scene.Create("O");
        o.SetActive(false);
        // Adding to an inactive object raises no callbacks at all. Creation waits until the object
        // is first switched on.
        o.Add<Recorder>(r => { r.Events = events; r.Label = "O"; });
        rig.Host.StepFrames(2);
        Assert.Empty(events);

        o.SetActive(true);
        rig.Host.FrameSeconds = 0.001f;
        rig.Host.StepFrame();
        // Off and on again between two frames gives a second "enabled", but no second "created" or
        // "first".
        o.SetActive(false);
        o.SetActive(true);
        rig.Host.StepFrame();
        Assert.Equal(1, events.Count(e => e == "O:created"));
        Assert.Equal(1, events.Count(e => e == "O:first"));
        Assert.Equal(2, events.Count(e => e == "O:enabled"));
    }

    [Fact]
    public void Destroy_WaitsForFrameEnd()
    {
        using var rig = new TestRig();
        var events = new List<string>();
        var victim = rig.Scene.Create("Victim");
        victim.Add<Recorder>(r => { r.Events = events; r.Label = "V"; });
        rig.Scene.Create("Killer").Add<Recorder>(r =>
        {
            r.Label = "K";
            r.OnEveryFrame = _ => rig.Runtime.Destroy(victim);
        });
        rig.Host.FrameSeconds = 0.001f;
        rig.Host.StepFrame();
        // still there during the frame: it got its own every-frame call after the killer's
        Assert.Contains("V:frame", events);
        // The destroyed event is the last one, behind the victim's other callbacks of that frame.
        // Once StepFrame returns, the object is no longer live and can't be found by name.
        Assert.Equal("V:destroyed", events[^1]);
        Assert.False(victim.IsLive);
        Assert.Null(rig.Scene.FindByName("Victim"));
    }

    [Fact]
    public void FrameEnd_WorkThatKeepsQueueing_IsDroppedAfterItsPasses_WithOneLogLine()
    {
        using var rig = new TestRig();
        var victim = rig.Scene.Create("Victim");
        int shortChain = 0, runaway = 0;
        // Queues itself again until it has run three times, which shows that a chain of reasonable
        // length is carried out in full within one frame end.
        void Short() { if (++shortChain < 3) rig.Runtime.AtFrameEnd(Short); }
        // Never stops queueing itself, so only the engine's limit of eight passes ends it.
        void Runaway()
        {
            // the last pass also asks for a destroy, which is dropped with the call it queues
            if (++runaway == 8) rig.Runtime.Destroy(victim);
            rig.Runtime.AtFrameEnd(Runaway);
        }
        bool started = false;
        rig.Scene.Create("Starter").Add<Recorder>(r => r.OnEveryFrame = _ =>
        {
            // Without this guard the second frame would queue both chains again and the counts
            // would no longer be 3 and 8.
            if (started) return;
            started = true;
            rig.Runtime.AtFrameEnd(Short);
            rig.Runtime.AtFrameEnd(Runaway);
        });

        rig.Host.StepFrames(2);

        Assert.Equal(3, shortChain);
        // The count is still 8 after a second frame, so the dropped call was really discarded and
        // not put off until later.
        Assert.Equal(8, runaway);
        var dropped = Assert.Single(rig.Runtime.Log.Recent, l => l.Contains("frame end: dropped"));
        // The two items are the destroy and the next call, both queued in the eighth run.
        Assert.Contains("dropped 2 queued items", dropped);
        Assert.Contains("1 object destroys, 0 component destroys, 1 frame-end calls", dropped);
        Assert.True(victim.IsLive);
        // Outside a frame a destroy takes effect at once. It also shows that the dropped request
        // doesn't block a new one.
        rig.Runtime.Destroy(victim);
        Assert.False(victim.IsLive);
    }

    [Fact]
    public void TimeScaleZero_StopsGameTimeAndPhysics_NotRealTime()
    {
        using var rig = new TestRig();
        var events = new List<string>();
        rig.Scene.Create("A").Add<Recorder>(r => { r.Events = events; r.Label = "A"; });
        rig.Runtime.Time.TimeScale = 0;
        // Thirty frames at 1/60 s make 0.5 s of real time. Frames are still counted, while game
        // time stays at 0.
        rig.Host.StepFrames(30);
        Assert.DoesNotContain("A:physics", events);
        Assert.Equal(0, rig.Runtime.Time.GameTime);
        Assert.Equal(0.5, rig.Runtime.Time.RealTimeSinceStartup, 3);
        Assert.Equal(30, rig.Runtime.Time.FrameCount);
        rig.Runtime.Time.TimeScale = 1;
        rig.Host.StepFrames(60);
        // One second of game time holds 1 / 0.02 = 50 physics steps. More than that would mean the
        // stopped half second had been saved up and caught up on.
        Assert.Equal(50, events.Count(e => e == "A:physics"));
    }

    [Fact]
    public void LookUps_FindActiveObjectsOnly()
    {
        using var rig = new TestRig();
        var a = rig.Scene.Create("Lamp");
        a.Tag = "light";
        var hidden = rig.Scene.Create("Hidden");
        hidden.Tag = "light";
        // The recorder is added while the object is still active, and hiding it afterwards is what
        // takes it out of the look-ups by name, tag and component. Only includeInactive brings it
        // back.
        hidden.Add<Recorder>();
        hidden.SetActive(false);
        Assert.Same(a, rig.Scene.FindByName("Lamp"));
        Assert.Null(rig.Scene.FindByName("Hidden"));
        Assert.Single(rig.Scene.FindAllWithTag("light"));
        Assert.Null(rig.Scene.FindFirst<Recorder>());
        Assert.NotNull(rig.Scene.FindFirst<Recorder>(includeInactive: true));
        // An object that was never given a tag reports "Untagged", not null or an empty string.
        Assert.Equal("Untagged", rig.Scene.Create("Plain").Tag);
    }
}
