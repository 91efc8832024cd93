/*
 * Checks routines and delayed calls against a clock that the test moves by hand. Make builds a rig
 * with a Worker and frames of 0.1 seconds, so a number of frames converts directly into game or
 * real time. The Worker writes to Trace, often with the time at which a step ran, and each test
 * compares that list after stepping the host.
 */
using System.Collections;

namespace Homestead.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Worker : Component
    {
        public readonly List<string> Trace = [];

        /// <summary>
        /// StopRoutine finds this routine by its method name, so renaming it breaks the "name" case
        /// below.
        /// </summary>
        public IEnumerator Countdown(int from)
        {
            for (int i = from; i > 0; i--)
            {
                Trace.Add($"{i}@{Time.GameTime:0.00}");
                yield return new WaitSeconds(1);
            }
            Trace.Add("done");
        }

        public IEnumerator RealWait()
        {
            Trace.Add("start");
            yield return new WaitRealSeconds(0.5f);
            Trace.Add($"real@{Time.RealTimeSinceStartup:0.00}");
        }

        public IEnumerator Outer()
        {
            Trace.Add("outer");
            // Yielding another enumerator runs it to its end before this routine goes on.
            yield return Inner();
            Trace.Add("outer again");
        }

        private IEnumerator Inner()
        {
            Trace.Add("inner");
            yield return null;
            Trace.Add("inner again");
        }

        public void Ping() => Trace.Add($"ping@{Time.GameTime:0.00}");
    }

    /// <summary>
    /// The caller must dispose the returned rig, which is why the tests bind it to a using
    /// variable.
    /// </summary>
    private static (TestRig, Worker) Make()
    {
        var rig = new TestRig();
        var w = rig.Scene.Create("W").Add<Worker>();
        rig.Host.FrameSeconds = 0.1f;
        return (rig, w);
    }

    [Fact]
    public void FirstStepRunsAtOnce_WaitsUseGameTime_AndHoldUnderTimeScaleZero()
    {
        var (rig, w) = Make();
        using var _ = rig;
        w.StartRoutine(w.Countdown(3));
        // The first step ran inside StartRoutine, before any frame.
        Assert.Equal(["3@0.00"], w.Trace);

        // Ten frames of 0.1 make one game second, just enough for the first wait.
        rig.Host.StepFrames(10);
        Assert.Equal(["3@0.00", "2@1.00"], w.Trace);

        rig.Runtime.Time.TimeScale = 0;
        // Real frames pass but game time stays at 1.00, so the second wait gets no closer to its
        // end.
        rig.Host.StepFrames(100);
        Assert.Equal(2, w.Trace.Count);

        rig.Runtime.Time.TimeScale = 1;
        // Twenty frames bring game time to 3.00: the step at 2.00 logs 1, and the one at 3.00
        // leaves the loop and logs done.
        rig.Host.StepFrames(20);
        Assert.Equal(["3@0.00", "2@1.00", "1@2.00", "done"], w.Trace);
    }

    [Fact]
    public void RealTimeWait_IgnoresTimeScale()
    {
        var (rig, w) = Make();
        using var _ = rig;
        rig.Runtime.Time.TimeScale = 0;
        w.StartRoutine(w.RealWait());
        // Five frames are 0.5 real seconds, the whole wait, although game time stands still.
        rig.Host.StepFrames(5);
        Assert.Equal(["start", "real@0.50"], w.Trace);
    }

    [Fact]
    public void NestedRoutine_RunsInsideOuter()
    {
        var (rig, w) = Make();
        using var _ = rig;
        w.StartRoutine(w.Outer());
        Assert.Equal(["outer", "inner"], w.Trace);
        // The null yield resumes on the next frame, and the outer routine continues in that same
        // frame once the inner one ends.
        rig.Host.StepFrame();
        Assert.Equal(["outer", "inner", "inner again", "outer again"], w.Trace);
    }

    [Theory]
    [InlineData("handle")]
    [InlineData("name")]
    [InlineData("all")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Stopping_EndsTheRoutine(string how)
    {
        var (rig, w) = Make();
        using var _ = rig;
        var r = w.StartRoutine(w.Countdown(5));
        switch (how)
        {
            case "handle": w.StopRoutine(r); break;
            case "name": w.StopRoutine("Countdown"); break;
            case "all": w.StopAllRoutines(); break;
            case "deactivate": w.SceneObject.SetActive(false); break;
            default: rig.Runtime.Destroy(w.SceneObject); break;
        }
        if (how == "deactivate") w.SceneObject.SetActive(true); // reactivating does not resume it
        // Three game seconds would add three more entries if the routine were still alive.
        rig.Host.StepFrames(30);
        Assert.Equal(["5@0.00"], w.Trace);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void DelayedCall_RunsOnceAfterGameSeconds_AndCanBeCancelled()
    {
        var (rig, w) = Make();
        using var _ = rig;
        w.CallLater(w.Ping, 0.5f);
        // This call is scheduled by name and cancelled below through the method itself, so both
        // forms must lead to the same pending call.
        w.CallLater("Ping", 1.0f);
        Assert.True(w.IsCallPending("Ping"));
        rig.Host.StepFrames(5);
        Assert.Equal(["ping@0.50"], w.Trace);
        w.CancelCall(w.Ping);
        // The cancelled call was due at 1.00; these frames go well past that.
        rig.Host.StepFrames(20);
        Assert.Equal(["ping@0.50"], w.Trace);

        rig.Runtime.Time.TimeScale = 0;
        // With game time stopped, the 0.1 seconds never elapse and Trace keeps its single entry.
        w.CallLater(w.Ping, 0.1f);
        rig.Host.StepFrames(10);
        Assert.Single(w.Trace);
    }

    [Fact]
    public void DelayedCall_ReusedRecords_RunOnlyTheirOwnOperation_AndCallsMadeInACallWaitAFrame()
    {
        var (rig, w) = Make();
        using var _ = rig;
        var calls = rig.Runtime.Routines;
        calls.CallLater(w, () => w.Trace.Add("cancelled"), "A", 0.1f);
        calls.CallLater(w, () => w.Trace.Add("ran"), "B", 0f);
        // Cancelling by owner and name must leave B alone, although it has the same owner.
        calls.CancelCalls(w, "A");
        rig.Host.StepFrame(); // both records are finished now and go back for reuse

        // Scheduled after frame 1 with a delay of one frame, so it runs in frame 2. The call it
        // makes has zero delay but still waits for frame 3, so a call that reschedules itself
        // cannot loop within one frame.
        calls.CallLater(w, () =>
        {
            w.Trace.Add($"c@{rig.Runtime.Time.FrameCount}");
            calls.CallLater(w, () => w.Trace.Add($"d@{rig.Runtime.Time.FrameCount}"), "D", 0f);
        }, "C", 0.1f);
        calls.CallLater(w, () => w.Trace.Add("e"), "E", 0.3f);
        // A's name must not linger on a record that now serves another call.
        Assert.False(calls.IsCallPending(w, "A"));
        Assert.True(calls.IsCallPending(w, "C") && calls.IsCallPending(w, "E"));
        rig.Host.StepFrames(5);

        Assert.Equal(["ran", "c@2", "d@3", "e"], w.Trace);
        Assert.False(calls.IsCallPending(w, "C") || calls.IsCallPending(w, "D") || calls.IsCallPending(w, "E"));
    }
}
