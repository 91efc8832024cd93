/*
 * Holds the engine's frame loop and scene searches to zero managed allocation. Busy is a component
 * that keeps callbacks, a routine, a delayed call and messages going together; the tests fill a
 * scene with it, let the scene settle, then pass the work to AllocationProbe.Fewest and expect 0.
 * The settling must come first, because lists that still grow would count as allocation. The
 * search tests also check which components are found and in what order.
 */
using System.Collections;

namespace Homestead.Engine.Tests.Core;

/// <summary>
/// Steady play allocates nothing per frame: every callback kind, routines waiting in each way, delayed calls that
/// schedule the next one, messages with and without an argument, and an object shown and hidden.
/// </summary>
public class AllocationTests
{
    private sealed class Busy : Component, IEveryFrame, IAfterAnimation, IAfterEveryFrame, IPhysicsStep, IGuiPass
    {
        /// <summary>
        /// The waits are kept and yielded again, since a new one in each round would itself
        /// allocate during the measurement.
        /// </summary>
        private static readonly WaitSeconds Pause = new(0.05f);
        private static readonly WaitRealSeconds RealPause = new(0.03f);
        private static readonly object Damage = 2.5f; // boxed once: the boxing would be the sender's
        private WaitUntil? _evenFrame;
        /// <summary>
        /// Holds one delegate for Tick, because naming the method in each CallLater would create a
        /// new Action every time.
        /// </summary>
        private Action? _tick;
        public SceneObject? Blinker;
        public Busy? Target;
        public int Ticks, Steps, Frames, Hits, Pings;

        protected internal override void WhenCreated()
        {
            // The lambda captures this component to read its Time, so it is made once here and not
            // inside the loop.
            _evenFrame = new WaitUntil(() => Time.FrameCount % 2 == 0);
            _tick = Tick;
            StartRoutine(Loop());
            CallLater(_tick, 0.1f);
        }

        private IEnumerator Loop()
        {
            // A round waits for a frame, 0.05 seconds, an even frame and 0.03 real seconds; Steps
            // counts completed rounds only.
            while (true)
            {
                yield return null;
                yield return Pause;
                yield return _evenFrame;
                yield return RealPause;
                Steps++;
            }
        }

        private void Tick()
        {
            Ticks++;
            CallLater(_tick!, 0.1f);
        }

        public void EveryFrame()
        {
            Frames++;
            Target?.Send("Ping");
            Target?.Send("Hit", Damage);
            // Flips the blinker on frames 20, 40, 60 and so on. The blinker is a separate object,
            // so hiding it does not stop the component that must show it again.
            if (Frames % 20 == 0) Blinker?.SetActive(!Blinker.ActiveSelf);
        }

        public void Ping() => Pings++;
        public void Hit(float amount) => Hits += amount > 0 ? 1 : 0;
        public void AfterAnimation() { }
        public void AfterEveryFrame() { }
        public void PhysicsStep() { }
        public void GuiPass(GuiContext gui) { }
    }

    [Fact]
    public void SteadyFrames_AllocateNothing()
    {
        using var rig = new TestRig();
        var receiver = rig.Scene.Create("Receiver").Add<Busy>();
        for (int i = 0; i < 20; i++)
        {
            var blinker = rig.Scene.Create($"Blinker {i}");
            // Sits under the blinker, so its callbacks and routine are switched off and on with
            // the parent. It has no Target and adds nothing to the receiver's pings.
            rig.Scene.Create("Part", blinker.Transform).Add<Busy>();
            rig.Scene.Create($"Busy {i}").Add<Busy>(b => { b.Target = receiver; b.Blinker = blinker; });
        }

        rig.Host.StepFrames(120); // warm-up: lists, pools and caches reach their size
        int ticks = 0, steps = 0, pings = 0;
        // The starting counts are taken inside the action, so the differences checked below belong
        // to its last run even if the probe repeats it.
        long bytes = AllocationProbe.Fewest(() =>
        {
            (ticks, steps, pings) = (receiver.Ticks, receiver.Steps, receiver.Pings);
            rig.Host.StepFrames(300);
        });

        Assert.Equal(0, bytes / 300.0);
        // everything above really ran while it was measured
        Assert.True(receiver.Ticks - ticks >= 40, $"{receiver.Ticks - ticks} delayed calls");
        Assert.True(receiver.Steps - steps >= 30, $"{receiver.Steps - steps} routine rounds");
        // Twenty senders ping once a frame for 300 frames, which makes 6000.
        Assert.Equal(20 * 300, receiver.Pings - pings);
        Assert.Equal(receiver.Pings, receiver.Hits);
    }

    [Fact]
    public void FindAllIntoAKeptList_FindsWhatTheListFormFinds_InItsOrder_WithoutAllocating()
    {
        using var rig = new TestRig();
        for (int i = 0; i < 5; i++)
        {
            var root = rig.Scene.Create($"Root {i}");
            root.Add<Busy>();
            var child = rig.Scene.Create("Child", root.Transform);
            child.Add<Busy>();
            child.Add<Busy>();
            // Roots 0, 2 and 4 hide a child with two components, so of the 15 in the scene 9 are
            // active and the two passes below compare different sets.
            if (i % 2 == 0) child.SetActive(false);
        }
        rig.Host.StepFrame();
        var kept = new List<Busy>();
        foreach (bool inactive in new[] { false, true })
        {
            kept.Clear();
            rig.Scene.FindAll(kept, inactive);
            Assert.Equal(rig.Scene.FindAll<Busy>(inactive), kept);
        }
        // The list grew to its full size in the loop above and Clear keeps that capacity, so
        // anything counted here comes from the search.
        Assert.Equal(0, AllocationProbe.Fewest(() =>
        {
            kept.Clear();
            rig.Scene.FindAll(kept, includeInactive: true);
        }));
    }

    [Fact]
    public void FindFirst_FindsTheFirstOfTheSceneWalk_SkippingWhatIsOff_WithoutAllocating()
    {
        using var rig = new TestRig();
        var first = rig.Scene.Create("First");
        var hidden = rig.Scene.Create("Hidden", first.Transform);
        var offBusy = hidden.Add<Busy>();
        hidden.SetActive(false);
        var sleeping = rig.Scene.Create("Sleeping", first.Transform).Add<Busy>();
        sleeping.Enabled = false;
        // A grandchild of the first root. Finding it ahead of the later root shows that the walk
        // goes depth first, past the hidden object and the disabled component.
        var deep = rig.Scene.Create("Deep", rig.Scene.Create("Middle", first.Transform).Transform).Add<Busy>();
        rig.Scene.Create("Later root").Add<Busy>();
        rig.Host.StepFrame();

        Assert.Same(deep, rig.Scene.FindFirst<Busy>());
        Assert.Same(offBusy, rig.Scene.FindFirst<Busy>(includeInactive: true));
        Assert.Null(rig.Scene.FindFirst<Recorder>());
        // looked for every frame (a navigation world, a noise's registry) in a scene of many objects
        Assert.Equal(0, AllocationProbe.Fewest(() =>
        {
            for (int i = 0; i < 100; i++) rig.Scene.FindFirst<Busy>();
        }));
    }
}
