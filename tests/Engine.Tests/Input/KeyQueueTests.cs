/*
 * Checks the queue of presses that InputState keeps beside its button states. The first two tests
 * put key events, repeats and pad buttons into a DeviceSnapshot, let a BindingMapper turn them
 * into named presses, and read them before the host steps the frame away. The last one adds
 * presses by name, without a mapper, and checks that open panels use them up one at a time.
 */
using Homestead.Engine.Tests.UI;

namespace Homestead.Engine.Tests.Input;

/// <summary>Every key press of a frame reaches the game in order: taps inside one frame, repeats, the d-pad.</summary>
public class KeyQueueTests
{
    /// <summary>
    /// Runs one frame and returns its presses as text, such as NavigateY-r for a repeat towards the
    /// negative side. The list is copied before the step, because the step empties the queue.
    /// Events are cleared for the next call, but keys and pad buttons in the snapshot stay held
    /// until the test takes them out.
    /// </summary>
    private static List<string> Read(UiRig rig, BindingMapper mapper, DeviceSnapshot s)
    {
        mapper.Apply(s);
        var seen = rig.Input.Presses.Select(p => $"{p.Name}{(p.Direction < 0 ? "-" : "+")}{(p.Repeat ? "r" : "")}").ToList();
        rig.Host.StepFrame();
        s.Events.Clear();
        return seen;
    }

    /// <summary>
    /// Adds the two events without touching Keys, so the key is already up again when the snapshot
    /// is taken and the events are the sole trace of it.
    /// </summary>
    private static void Tap(DeviceSnapshot s, InputKey k) { s.Events.Add(DeviceEvent.KeyDown(k)); s.Events.Add(DeviceEvent.KeyUp(k)); }

    [Fact]
    public void TapsInsideOneFrame_AreEachAPress_InTheOrderTheyCame()
    {
        using var rig = new UiRig();
        var mapper = new BindingMapper(rig.Runtime);
        var s = new DeviceSnapshot();
        for (int i = 0; i < 5; i++) Tap(s, InputKey.Left);
        Tap(s, InputKey.Enter);
        Tap(s, InputKey.Right);
        var seen = Read(rig, mapper, s);
        Assert.Equal([.. Enumerable.Repeat("Horizontal-", 1), "NavigateX-"], seen.Take(2));
        Assert.Equal(5, seen.Count(x => x == "NavigateX-"));
        // Five taps of Left give two names each, ten entries, and what remains is Enter followed
        // by Right in the order they were tapped.
        Assert.Equal(["Submit+", "Horizontal+", "NavigateX+"], seen.Skip(10));

        // two Escapes: two presses of each of its names, and the button reads as pressed and let go
        Tap(s, InputKey.Escape);
        Tap(s, InputKey.Escape);
        // Applied directly and not through Read, because the counts and button states have to be
        // read before the step.
        mapper.Apply(s);
        Assert.Equal(2, rig.Input.PressCount(InputNames.Back));
        Assert.Equal(2, rig.Input.PressCount(InputNames.Pause));
        Assert.True(rig.Input.GetButtonDown(InputNames.Back) && rig.Input.GetButtonUp(InputNames.Back));
        rig.Host.StepFrame();
        Assert.Equal(0, rig.Input.PressCount(InputNames.Back));
    }

    [Fact]
    public void KeyRepeats_CountWhileHeld_AndTheDpadRepeatsLikeAKey()
    {
        using var rig = new UiRig();
        var mapper = new BindingMapper(rig.Runtime);
        var s = new DeviceSnapshot();
        s.Events.Add(DeviceEvent.KeyRepeat(InputKey.Tab)); // a repeat of a key not held by us: nothing
        Assert.Empty(Read(rig, mapper, s));
        s.Keys.Add(InputKey.Tab);
        s.Events.Add(DeviceEvent.KeyDown(InputKey.Tab));
        Assert.Equal(["ToggleCursor+", "FocusNext+"], Read(rig, mapper, s));
        s.Events.Add(DeviceEvent.KeyRepeat(InputKey.Tab));
        s.Events.Add(DeviceEvent.KeyRepeat(InputKey.Down));
        Assert.Equal(["ToggleCursor+r", "FocusNext+r", "Vertical-r", "NavigateY-r"], Read(rig, mapper, s));
        Assert.Equal(0, rig.Input.PressCount(InputNames.FocusNext)); // repeats are not presses

        // the d-pad: a step when it goes down, then steps at the repeat pace while held
        s.PadConnected = true;
        s.PadButtons.Add(InputPadButton.DpadDown);
        Assert.Equal(["DpadY-"], Read(rig, mapper, s));
        // The first repeat comes after the delay and two more at the repeat pace, so delay plus
        // two intervals, turned into frames at 60 a second and given one spare, holds three
        // repeats. The press itself was read before this loop.
        int frames = (int)MathF.Ceiling((BindingMapper.PadRepeatDelay + 2 * BindingMapper.PadRepeatEvery) * 60) + 1;
        int repeats = 0;
        for (int i = 0; i < frames; i++) repeats += Read(rig, mapper, s).Count(x => x == "DpadY-r");
        Assert.Equal(3, repeats);
        // Letting go adds no press of its own; the next button then starts afresh.
        s.PadButtons.Clear();
        Assert.Empty(Read(rig, mapper, s));
        s.PadButtons.Add(InputPadButton.South);
        Assert.Equal(["Jump+", "Submit+"], Read(rig, mapper, s));
    }

    [Fact]
    public void TwoBackPresses_InOneFrame_CloseTwoPanels()
    {
        using var rig = new UiRig();
        var panel = new InputContext("Panel", [InputNames.Back]);
        var contexts = rig.Runtime.Contexts;
        var a = Ui.Rect(rig.Root, "A").SceneObject;
        var b = Ui.Rect(rig.Root, "B").SceneObject;
        var c = Ui.Rect(rig.Root, "C").SceneObject;
        foreach (var p in new[] { a, b, c }) p.Add<ActiveContext>(x => { x.Context = panel; x.CloseOn = [InputNames.Back]; });
        Assert.Equal(3, contexts.Depth);
        rig.Input.Tap(InputNames.Back);
        // A second Back in the same frame as the tap. The topmost panel C takes one and closes, B
        // becomes the top and takes the other, and A stays open with nothing left to close it.
        rig.Input.AddPress(InputNames.Back);
        rig.Host.StepFrame();
        Assert.Equal([true, false, false], new[] { a.ActiveSelf, b.ActiveSelf, c.ActiveSelf });
        Assert.Equal(1, contexts.Depth);
    }
}
