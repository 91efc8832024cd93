/*
 * Drives the keyboard focus through a headless UI: Build lays out a fixed set of buttons, Press
 * sends one key and steps a frame, and the test then reads the focused name, the ring's visibility
 * or the recorded clicks. The focus has a hidden and a shown state, and a key that finds it hidden
 * behaves differently from one that finds it shown, so the order of presses matters in each test.
 * Every test builds its own screen and disposes the rig; only the two input contexts are shared.
 */
namespace Homestead.Engine.Tests.UI;

/// <summary>The keyboard focus: arrows and Tab move it, Enter presses, a ring shows it, panels keep their own.</summary>
public class UiFocusTests
{
    /// <summary>
    /// The base context of the screen; the tests ask it whether an Enter got through to the screen
    /// itself.
    /// </summary>
    private static readonly InputContext Menu = new("Menu", []) { ClaimsAll = true, FreesCursor = true };
    private static readonly InputContext Panel = new("Panel", [InputNames.Back, InputNames.Submit]) { FreesCursor = true };

    private sealed class Screen
    {
        public required UiRig Rig;
        public readonly List<string> Clicks = [];
        public UiFocus Focus => Rig.Runtime.Focus;
        public string? Current => Focus.Current?.Name;
        /// <summary>
        /// Steps the frame at once, so the key has been handled by the time the caller looks at the
        /// focus.
        /// </summary>
        public void Press(string name, int dir = 1) { Rig.Input.AddPress(name, dir); Rig.Host.StepFrame(); }
        public Button Add(SceneObject parent, string name, float x, float y, float w = 100, float h = 50) =>
            Ui.Button(parent, name, name, () => Clicks.Add(name), r => r.At(UiAnchor.TopLeft, new(x, y), new(w, h)));
    }

    // A B C      (a row)
    // D   E      (E lower right)
    //    F       (wide, at the bottom)
    private static Screen Build()
    {
        // The caller takes over the rig and has to dispose it through Screen.Rig.
        var rig = new UiRig();
        rig.Runtime.Contexts.Base = Menu;
        var s = new Screen { Rig = rig };
        s.Add(rig.Root, "A", 100, 100);
        s.Add(rig.Root, "B", 300, 100);
        s.Add(rig.Root, "C", 500, 100);
        s.Add(rig.Root, "D", 100, 250);
        // 12 lower than D and 20 further right than C, so neither its row nor its column lines up
        // exactly.
        s.Add(rig.Root, "E", 520, 262);
        s.Add(rig.Root, "F", 200, 400, 400);
        // Lies to the right of C, where a press of Right would land if hidden buttons counted.
        var hidden = s.Add(rig.Root, "Hidden", 700, 100);
        hidden.SceneObject.SetActive(false);
        // Lies between D and E, so Left from E has to pass over it to reach D.
        var off = s.Add(rig.Root, "Off", 300, 250);
        off.Interactable = false;
        return s;
    }

    [Fact]
    public void ReadingOrder_SkipsHiddenAndDisabled_TabWraps_ArrowsGoToTheNearestInTheirDirection()
    {
        var s = Build();
        using var _ = s.Rig;
        Assert.Equal(["A", "B", "C", "D", "E", "F"], s.Focus.Order().Select(c => c.Name));
        Assert.Equal("A", s.Current);
        Assert.False(s.Focus.Visible);

        s.Press(InputNames.NavigateX);      // the first key only shows where the focus is
        Assert.True(s.Focus.Visible);
        Assert.Equal("A", s.Current);
        (string Name, int Dir, string To)[] path =
        [
            (InputNames.NavigateX, 1, "B"), (InputNames.NavigateX, 1, "C"), (InputNames.NavigateX, 1, "C"), // nothing further right
            (InputNames.NavigateY, -1, "E"), (InputNames.NavigateY, -1, "F"), (InputNames.NavigateY, 1, "E"),
            (InputNames.DpadX, -1, "D"), (InputNames.FocusNext, 1, "E"), (InputNames.FocusNext, 1, "F"),
            (InputNames.FocusNext, 1, "A"), (InputNames.DpadY, -1, "D"), (InputNames.DpadY, 1, "A"),
        ];
        foreach (var (name, dir, to) in path)
        {
            s.Press(name, dir);
            Assert.Equal(to, s.Current);
        }
        s.Rig.Input.ShiftHeld = true; // Shift+Tab goes back, round from the first to the last
        s.Press(InputNames.FocusNext);
        Assert.Equal("F", s.Current);
        // Three more steps back from F: E, D and then C.
        s.Press(InputNames.FocusNext);
        s.Press(InputNames.FocusNext);
        s.Press(InputNames.FocusNext);
        Assert.Equal("C", s.Current);
        s.Rig.Input.ShiftHeld = false;
        s.Press(InputNames.DpadX, -1);
        s.Press(InputNames.DpadX, -1);

        s.Press(InputNames.Submit);
        Assert.Equal(["A"], s.Clicks);
        // The Enter that pressed A must not also reach the Menu context, or the screen would act
        // on the same key a second time.
        Assert.False(s.Rig.Runtime.Input.GetButtonDown(InputNames.Submit) && s.Rig.Runtime.Contexts.Pressed(Menu, InputNames.Submit));
    }

    [Fact]
    public void Ring_ShowsAfterTheKeys_HidesOnAPointerPressOrMoveOrTyping_AndAHiddenFocusLeavesEnterToTheScreen()
    {
        var s = Build();
        using var _ = s.Rig;
        var list = new UiDrawList();
        // Gathered with |= because the probe runs every frame, and a later frame without the press
        // must not wipe out the answer.
        bool seenByScreen = false;
        s.Rig.Scene.Create("Board").Add<Probe>(p => p.Read = rt => seenByScreen |= rt.Contexts.Pressed(Menu, InputNames.Submit));

        s.Press(InputNames.Submit);          // hidden: Enter is the screen's
        Assert.Empty(s.Clicks);
        Assert.True(seenByScreen);
        s.Rig.Widgets.BuildDrawList(list);
        Assert.DoesNotContain(list.Commands, c => c.Color == s.Focus.RingColor);

        s.Press(InputNames.FocusNext);
        s.Rig.Widgets.BuildDrawList(list);
        var ring = list.Commands.Where(c => c.Color == s.Focus.RingColor).ToList();
        Assert.Equal(4, ring.Count);
        Assert.All(ring, c => Assert.Equal("A", c.Source!.Name));
        var a = s.Rig.Widgets.RectOf(s.Rig.Runtime.FindByName("A")!)!.Value;
        Assert.True(ring.Min(c => c.Rect.X) < a.X && ring.Max(c => c.Rect.Right) > a.Right); // round it, not on it

        s.Press("Letter Q");
        Assert.False(s.Focus.Visible);
        // Brings the ring back first; otherwise the click would have nothing to hide and the check
        // would prove nothing.
        s.Press(InputNames.FocusNext);
        s.Rig.Click(new Vector2(900, 600)); // a click on nothing still hides the ring
        Assert.False(s.Focus.Visible);
        s.Press(InputNames.FocusNext);
        Assert.True(s.Focus.Visible);
        s.Rig.Move(new Vector2(910, 600)); // and so does moving the pointer
        Assert.False(s.Focus.Visible);
    }

    [Fact]
    public void APanel_HoldsTheFocus_StartsOnItsCautiousAnswer_AndGivesTheScreenItsFocusBackWhenClosed()
    {
        var s = Build();
        using var _ = s.Rig;
        // The first press only shows the focus on A, the second moves it to B.
        s.Press(InputNames.FocusNext);
        s.Press(InputNames.FocusNext);
        Assert.Equal("B", s.Current);

        var dialog = Ui.Rect(s.Rig.Root, "Dialog").SceneObject;
        s.Add(dialog, "Quit", 400, 300);
        var stay = s.Add(dialog, "Stay", 600, 300);
        var slider = Ui.Slider(dialog, "Volume", 0, 10, 5, r => r.At(UiAnchor.TopLeft, new(400, 200), new(300, 30)), wholeNumbers: true);
        // Submit is also one of the keys that close this panel, which is what makes the Enter on
        // Quit further down a real test. FocusFirst names Stay although it comes last in reading
        // order.
        dialog.Add<ActiveContext>(a => { a.Context = Panel; a.CloseOn = [InputNames.Back, InputNames.Submit]; a.FocusFirst = stay; });
        s.Rig.Host.StepFrame();

        Assert.Equal(["Volume", "Quit", "Stay"], s.Focus.Order().Select(c => c.Name));
        Assert.Equal("Stay", s.Current);
        s.Press(InputNames.NavigateY, 1);
        Assert.Equal("Volume", s.Current);
        // Two presses take the value from 5 to 3 in whole steps, and the focus stays on the
        // slider.
        s.Press(InputNames.NavigateX, -1);   // a focused slider takes Left and Right
        s.Press(InputNames.NavigateX, -1);
        Assert.Equal(3f, slider.Value);
        // The slider's middle is at x = 550, as far from Quit (450) as from Stay (650). Whichever
        // one Down picks, Left then ends on Quit, since the focus cannot leave the panel.
        s.Press(InputNames.NavigateY, -1);
        s.Press(InputNames.NavigateX, -1);
        Assert.Equal("Quit", s.Current);
        // Enter on a shown focus presses it, not the panel's one way on
        s.Press(InputNames.Submit);
        Assert.Equal(["Quit"], s.Clicks);
        Assert.True(dialog.ActiveSelf);

        // Back closes the panel, and the focus returns to B, where it was before the panel opened.
        s.Press(InputNames.Back);
        Assert.False(dialog.ActiveSelf);
        Assert.Equal("B", s.Current);
        Assert.True(s.Focus.Visible);
    }

    [Fact]
    public void AFocusedButtonInAList_ScrollsIntoView()
    {
        var s = Build();
        using var _ = s.Rig;
        var view = Ui.Rect(s.Rig.Root, "View", r => r.At(UiAnchor.TopLeft, new(800, 100), new(200, 200))).SceneObject;
        var area = view.Add<ScrollArea>();
        var content = Ui.Rect(view, "Content", r => r.Span(new(0, 0), new(1, 0), Vector2.Zero, new(0, 1000))).SceneObject;
        // Rows are 80 high and 100 apart, so only Row0 and Row1 fit whole in the 200 high view
        // before it scrolls.
        for (int i = 0; i < 10; i++) s.Add(content, "Row" + i, 0, i * 100, 200, 80);
        s.Rig.Widgets.Layout();
        // Shown from the start, so the first Down already moves to Row1 and is not spent on
        // showing the ring.
        Assert.True(s.Focus.Set(s.Rig.Runtime.FindByName("Row0")!.Get<Button>()!, show: true));
        var seen = new List<string?>();
        for (int i = 0; i < 5; i++) { s.Press(InputNames.NavigateY, -1); seen.Add(s.Current); }
        Assert.Equal(["Row1", "Row2", "Row3", "Row4", "Row5"], seen);
        var row = s.Rig.Widgets.RectOf(s.Rig.Runtime.FindByName("Row5")!)!.Value;
        var box = s.Rig.Widgets.RectOf(view)!.Value;
        Assert.True(area.Offset > 0);
        // Row5 runs from 500 to 580 in the content, so it is wholly inside the view only at an
        // offset between 380 and 500.
        Assert.True(row.Y >= box.Y && row.Bottom <= box.Bottom, $"row {row} outside {box}");
    }

    /// <summary>
    /// Runs a test's own check from inside the frame, while a press is still current; after
    /// StepFrame has returned it would be too late to ask. Without a Read it does nothing.
    /// </summary>
    private sealed class Probe : Component, IEveryFrame
    {
        public Action<Runtime>? Read;
        public void EveryFrame() => Read?.Invoke(Runtime!);
    }
}
