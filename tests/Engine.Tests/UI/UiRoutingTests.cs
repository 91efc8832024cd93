/*
 * Checks which widget receives a pointer press, a drag or a click by name, and what is drawn for
 * it. A test builds widgets on a UiRig, moves the pointer through the rig, which steps a frame for
 * each action, and then reads what the callbacks recorded. The canvas is 1280x720 at scale 1, so
 * layout units and pointer pixels are the same numbers. Later siblings and higher sort orders lie
 * in front, and many of the cases depend on that.
 */
namespace Homestead.Engine.Tests.UI;

public class UiRoutingTests
{
    /// <summary>
    /// The button adds its own name to the list when clicked, so the list shows both who was
    /// clicked and in what order.
    /// </summary>
    private static Button MakeButton(SceneObject parent, string name, Vector2 topLeft, Vector2 size, List<string> clicks) =>
        Ui.Button(parent, name, name, () => clicks.Add(name), r => r.At(UiAnchor.TopLeft, topLeft, size));

    [Fact]
    public void Click_GoesToTheFrontMostWidgetOnly()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        MakeButton(rig.Root, "Back", new Vector2(100, 100), new Vector2(200, 200), clicks);
        MakeButton(rig.Root, "Front", new Vector2(150, 150), new Vector2(50, 50), clicks);   // later sibling: on top
        var overlay = Ui.Canvas(rig.Scene, "Overlay", sortOrder: 5);
        MakeButton(overlay.SceneObject, "Popup", new Vector2(250, 250), new Vector2(100, 100), clicks);
        // a lower sort order draws below, even though it was made last
        var under = Ui.Canvas(rig.Scene, "Under", sortOrder: -1);
        MakeButton(under.SceneObject, "Hidden", new Vector2(0, 0), new Vector2(400, 400), clicks);

        // Hidden covers all four points. (160, 160) is also in Back and Front, (120, 120) in Back,
        // (260, 260) in Back and Popup, and (380, 380) in nothing else, so each click has one
        // right winner.
        rig.Click(new Vector2(160, 160));
        rig.Click(new Vector2(120, 120));
        rig.Click(new Vector2(260, 260));
        rig.Click(new Vector2(380, 380));

        Assert.Equal(["Front", "Back", "Popup", "Hidden"], clicks);
    }

    [Fact]
    public void PressesInsideOneFrame_AreRoutedInOrder_EachToWhatIsThereThen()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var panel = Ui.Rect(rig.Root, "Panel").SceneObject;
        MakeButton(panel, "OnPanel", new Vector2(0, 0), new Vector2(100, 100), clicks);
        panel.SetActive(false);
        var opener = MakeButton(rig.Root, "Opener", new Vector2(0, 0), new Vector2(100, 100), clicks);
        opener.OnClick.Add(() => panel.SetActive(true));
        // Puts the panel in front of the opener, so once shown it covers the same spot.
        panel.Transform.SetAsLastSibling();
        rig.Host.StepFrame();

        // two quick clicks on one spot before the next frame: the first opens the panel, the second lands on it
        var at = new Vector2(50, 50);
        rig.Input.PointerPosition = at;
        // Both presses and releases wait in the input until the next frame. Routing them all
        // against the widgets as they stood at its start would click Opener twice.
        for (int i = 0; i < 2; i++) { rig.Input.SetPointer(true); rig.Input.SetPointer(false); }
        rig.Host.StepFrame();

        Assert.Equal(["Opener", "OnPanel"], clicks);
        // After the last release no widget may still hold the press.
        Assert.Null(rig.Widgets.PressedHandler);
    }

    [Fact]
    public void Click_NeedsPressAndReleaseOnTheSameButton()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        MakeButton(rig.Root, "A", new Vector2(0, 0), new Vector2(100, 100), clicks);
        MakeButton(rig.Root, "B", new Vector2(200, 0), new Vector2(100, 100), clicks);

        rig.Down(new Vector2(50, 50));
        // Neither button counts this one: A lost the release and B never had the press.
        rig.Up(new Vector2(250, 50));        // let go over another button
        rig.Down(new Vector2(50, 50));
        rig.Move(new Vector2(500, 500));
        rig.Move(new Vector2(50, 50));       // dragged out and back in
        rig.Up();

        // Only the second press clicks, since leaving the button does not cancel it as long as the
        // release is back on it.
        Assert.Equal(["A"], clicks);
    }

    [Theory]
    [InlineData("disabled button")]
    [InlineData("inactive object")]
    [InlineData("inactive parent")]
    [InlineData("group not interactable")]
    [InlineData("disabled component")]
    public void Click_DoesNothingOnAButtonThatCannotTakeIt(string how)
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        // The button sits in a panel so that two of the cases can switch it off through its
        // parent.
        var panel = Ui.Rect(rig.Root, "Panel");
        var b = MakeButton(panel.SceneObject, "B", new Vector2(0, 0), new Vector2(100, 100), clicks);
        switch (how)
        {
            case "disabled button": b.Interactable = false; break;
            case "inactive object": b.SceneObject.SetActive(false); break;
            case "inactive parent": panel.SceneObject.SetActive(false); break;
            case "group not interactable": panel.SceneObject.Add<OpacityGroup>(g => g.Interactable = false); break;
            case "disabled component": b.Enabled = false; break;
        }

        rig.Click(new Vector2(50, 50));

        Assert.Empty(clicks);
        // Clicking by name obeys the same conditions as the pointer and reports the refusal.
        Assert.False(rig.Widgets.Click("B"));
    }

    [Fact]
    public void HiddenWidgets_DoNotStopThePointer()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        MakeButton(rig.Root, "Under", new Vector2(0, 0), new Vector2(100, 100), clicks);
        var over = MakeButton(rig.Root, "Over", new Vector2(0, 0), new Vector2(100, 100), clicks);
        over.SceneObject.SetActive(false);

        rig.Click(new Vector2(50, 50));
        Assert.Equal(["Under"], clicks);

        // a disabled button still covers what is below it: the press stops there and does nothing
        over.SceneObject.SetActive(true);
        over.Interactable = false;
        rig.Click(new Vector2(50, 50));
        // Still the single entry from the first click, so the second reached neither button.
        Assert.Equal(["Under"], clicks);
    }

    [Fact]
    public void OpacityGroup_MultipliesAlphaAndCanLetThePointerThrough()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        MakeButton(rig.Root, "Below", new Vector2(0, 0), new Vector2(100, 100), clicks);
        var outer = Ui.Rect(rig.Root, "Outer");
        outer.SceneObject.Add<OpacityGroup>(g => g.Alpha = 0.5f);
        var inner = Ui.Rect(outer.SceneObject, "Inner");
        var group = inner.SceneObject.Add<OpacityGroup>(g => g.Alpha = 0.5f);
        var image = Ui.Image(inner.SceneObject, "Picture", new Color(1, 1, 1, 0.8f), r => r.At(UiAnchor.TopLeft, Vector2.Zero, new Vector2(100, 100)));
        var label = Ui.Label(inner.SceneObject, "Caption", "hi", 20, r => r.At(UiAnchor.TopLeft, Vector2.Zero, new Vector2(100, 30)));

        var list = new UiDrawList();
        rig.Widgets.BuildDrawList(list);
        // The picture's own alpha is multiplied by both groups: 0.8 * 0.5 * 0.5 = 0.2. The caption
        // gets 0.25 from the groups alone.
        Assert.Equal(0.2f, list.Commands.Single(c => c.Source == image.SceneObject).Color.A, 4);
        var text = list.Commands.Single(c => c.Source == label.SceneObject);
        Assert.Equal(0.25f, text.Color.A, 4);
        Assert.Equal(20f, text.FontSize);

        // the picture covers the button below it
        rig.Click(new Vector2(50, 50));
        Assert.Empty(clicks);

        // Set on the inner group, which holds both the picture and the caption, so neither stops
        // the pointer any more.
        group.BlocksRaycasts = false;
        rig.Click(new Vector2(50, 50));
        Assert.Equal(["Below"], clicks);

        group.Alpha = 0;
        // A group at zero alpha yields no commands at all. The list is used again, so
        // BuildDrawList has to empty it first or the commands of the first build would still be
        // found.
        rig.Widgets.BuildDrawList(list);
        Assert.DoesNotContain(list.Commands, c => c.Source == image.SceneObject || c.Source == label.SceneObject);
    }

    [Fact]
    public void DisabledButton_IsDrawnGreyedWithItsCaption()
    {
        using var rig = new UiRig();
        var b = Ui.Button(rig.Root, "B", "Buy", null, r => r.At(UiAnchor.TopLeft, Vector2.Zero, new Vector2(100, 40)));
        var list = new UiDrawList();

        rig.Widgets.BuildDrawList(list);
        // ToList copies the colours out now; a lazy query would read the list after the second
        // build and compare it with itself.
        var before = list.Commands.Where(c => c.Source == b.SceneObject).Select(c => c.Color).ToList();
        b.Interactable = false;
        rig.Widgets.BuildDrawList(list);
        var after = list.Commands.Where(c => c.Source == b.SceneObject).Select(c => c.Color).ToList();

        Assert.Equal(2, after.Count);                                  // background and caption
        // Pairs the commands by position, which relies on both builds putting the background and
        // the caption in the same order.
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(before[i].R * b.DisabledTint.R, after[i].R, 4);
            Assert.Equal(before[i].A * b.DisabledTint.A, after[i].A, 4);
        }
    }

    [Fact]
    public void PointerOverUi_IsSetBeforeGameCodeRunsInTheSameFrame()
    {
        using var rig = new UiRig();
        Ui.Image(rig.Root, "Panel", Color.Gray, r => r.At(UiAnchor.TopLeft, Vector2.Zero, new Vector2(100, 100)));
        var seen = new List<bool>();
        // The probe reads the flag from inside the frame, so a value set only after game code had
        // run would show up one entry late.
        rig.Scene.Create("Game").Add<Probe>(p => p.OnFrame = () => seen.Add(rig.Input.PointerOverUi));

        rig.Down(new Vector2(50, 50));
        rig.Up(new Vector2(500, 500));     // let go away from the panel: still the panel's press
        rig.Move(new Vector2(500, 500));
        rig.Move(new Vector2(50, 50));

        // One entry per frame: the press on the panel, the release that still belongs to it, a
        // move over empty space, and the return. A plain image is enough to count as UI.
        Assert.Equal([true, true, false, true], seen);
    }

    [Fact]
    public void LockedCursor_GivesThePointerToTheGame()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        // Centred on (640, 360), the middle of the window, so an unlocked click there would hit
        // it.
        MakeButton(rig.Root, "Center", new Vector2(590, 310), new Vector2(100, 100), clicks);
        rig.Input.CursorLocked = true;

        rig.Click(new Vector2(640, 360));

        Assert.Empty(clicks);
        Assert.False(rig.Input.PointerOverUi);
        Assert.False(rig.Widgets.IsOverRaycastTarget(new Vector2(640, 360)));
    }

    /// <summary>
    /// Whole numbers are rounded and then kept in range: 3.4 gives 3 and 3.5 gives 4, while 12
    /// stops at 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 3.4f, 3.4f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 3.5f, 4f)]
    [InlineData(0f, 10f, false, -2f, 0f)]
    [InlineData(0f, 10f, true, 12f, 10f)]
    [InlineData(0.5f, 2.5f, true, 0.5f, 1f)]    // rounding may not leave the range
    [InlineData(5f, 1f, false, 3f, 3f)]         // a reversed range still clamps
    public void Slider_ClampsAndSteps(float min, float max, bool whole, float set, float expected)
    {
        var s = new Slider { Min = min, Max = max, WholeNumbers = whole };
        // Works on a slider that is in no scene.
        s.SetValueWithoutNotify(set);
        Assert.Equal(expected, s.Value, 4);
    }

    [Fact]
    public void Slider_FollowsTheDragAndReportsEachChange()
    {
        using var rig = new UiRig();
        var slider = Ui.Slider(rig.Root, "Volume", 0, 10, 0, r => r.At(UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(200, 20)), wholeNumbers: true);
        var changes = new List<float>();
        slider.OnValueChanged.Add(changes.Add);

        // The slider spans x = 100..300, so 150 is 50 / 200 of the way: 2.5 of 10, rounded up to
        // 3. At 152 it is 2.6, again 3, so no change is reported, and 400 is held at 10.
        rig.Down(new Vector2(150, 110));       // a quarter along
        rig.Move(new Vector2(152, 110));       // still rounds to the same step
        rig.Move(new Vector2(400, 110));       // past the end
        rig.Up();

        Assert.Equal([3f, 10f], changes);
        Assert.Equal(10, slider.Value);
    }

    [Fact]
    public void ButtonInAList_HandsADragOverToTheList()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var area = Ui.Rect(rig.Root, "List", r => r.At(UiAnchor.TopLeft, Vector2.Zero, new Vector2(300, 200)));
        var scroll = area.SceneObject.Add<ScrollArea>();
        // 600 of content in a window of 200 can scroll by up to 400, so neither offset used here
        // is limited by the end.
        var content = Ui.Rect(area.SceneObject, "Content", r => r.Span(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, 600)));
        MakeButton(content.SceneObject, "Item", new Vector2(0, 100), new Vector2(300, 100), clicks);   // on screen at 0..100 once scrolled by 100
        rig.Widgets.Layout();
        scroll.Offset = 100;

        // The pointer goes up from 50 to 10, which adds 40 to the offset of 100. The button has
        // moved along to -40..60 and is still under the release, so only the drag can have stopped
        // the click.
        rig.Down(new Vector2(150, 50));
        rig.Move(new Vector2(150, 20));
        rig.Move(new Vector2(150, 10));
        rig.Up();

        Assert.Empty(clicks);
        Assert.Equal(140, scroll.Offset, 3);
    }

    [Fact]
    public void FindWidgetAndClick_WorkByObjectName()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var b = MakeButton(rig.Root, "PlayButton", new Vector2(10, 10), new Vector2(100, 40), clicks);
        var menu = rig.Scene.Create("Menu").Add<Menu>();
        // The operation is found on the component by method name, and nameof keeps that name right
        // if Play is renamed.
        b.AddOperation(menu, nameof(Menu.Play));

        Assert.Equal(b.SceneObject, rig.Widgets.FindWidget("PlayButton"));
        Assert.Null(rig.Widgets.FindWidget("Nothing"));
        // One click by name runs both the callback and the added operation, as the two checks
        // below show.
        Assert.True(rig.Widgets.Click("PlayButton"));
        Assert.Equal(["PlayButton"], clicks);
        Assert.Equal(1, menu.Plays);
        // An unknown name is refused with false when it is added, not at the click.
        Assert.False(b.AddOperation(menu, "NoSuchOperation"));
    }

    /// <summary>
    /// Lets a test run its own code as a component's frame callback.
    /// </summary>
    private sealed class Probe : Component, IEveryFrame
    {
        public Action? OnFrame;
        public void EveryFrame() => OnFrame?.Invoke();
    }

    /// <summary>
    /// A target for AddOperation; the counter shows how often Play was really called.
    /// </summary>
    private sealed class Menu : Component
    {
        public int Plays;
        public void Play() => Plays++;
    }
}
