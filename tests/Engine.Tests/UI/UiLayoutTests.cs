namespace Homestead.Engine.Tests.UI;

public class UiLayoutTests
{
    // anchor min, anchor max, pivot, position, size -> expected rect at 1280x720 and at 1920x1080 (scale 1.5)
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Rect> Cases => new()
    {
        // centred box
        { new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 100), new Rect(540, 310, 200, 100), new Rect(810, 465, 300, 150) },
        // top-left corner, pivot top-left, pushed in by (20, 30)
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(20, 30), new(100, 50), new Rect(20, 30, 100, 50), new Rect(30, 45, 150, 75) },
        // bottom-right corner with pivot there, moved up-left
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 40), new Rect(1170, 670, 100, 40), new Rect(1755, 1005, 150, 60) },
        // stretched across the width, 60 high at the top, 10 inset left and right
        { Vector2.Zero, new(1, 0), new(0.5f, 0), Vector2.Zero, new(-20, 60), new Rect(10, 0, 1260, 60), new Rect(15, 0, 1890, 90) },
        // stretched over the whole parent with a pivot off centre: the pivot only matters for the offset
        { Vector2.Zero, Vector2.One, new(0, 1), new(5, 0), Vector2.Zero, new Rect(5, 0, 1280, 720), new Rect(7.5f, 0, 1920, 1080) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ScreenRect_FollowsAnchorsPivotAndCanvasScale(Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 size, Rect at720, Rect at1080)
    {
        using var rig = new UiRig();
        var r = Ui.Rect(rig.Root, "Box", r => { r.AnchorMin = min; r.AnchorMax = max; r.Pivot = pivot; r.AnchoredPosition = pos; r.Size = size; });

        AssertRect(at720, r.ScreenRect);
        rig.Screen.Width = 1920;
        rig.Screen.Height = 1080;
        AssertRect(at1080, r.ScreenRect);
    }

    [Fact]
    public void ScreenRect_NestsInsideTheParentRect()
    {
        using var rig = new UiRig();
        var panel = Ui.Rect(rig.Root, "Panel", r => r.At(UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(400, 300)));
        var child = Ui.Rect(panel.SceneObject, "Child", r => r.At(UiAnchor.BottomRight, new Vector2(-10, -10), new Vector2(50, 20)));

        AssertRect(new Rect(440, 370, 50, 20), child.ScreenRect);
        // a wider window of the same height keeps the layout: the canvas matches the height
        rig.Screen.Width = 2560;
        AssertRect(new Rect(440, 370, 50, 20), child.ScreenRect);
    }

    [Fact]
    public void ReservedBottomStrip_MovesOtherCanvasesUp_ButNotTheOneDrawnInIt()
    {
        using var rig = new UiRig();
        var bottom = Ui.Rect(rig.Root, "Bar", r => r.At(UiAnchor.Bottom, new Vector2(0, -10), new Vector2(200, 40)));
        var strip = Ui.Canvas(rig.Scene);
        strip.UsesReservedStrip = true;
        var banner = Ui.Rect(strip.SceneObject, "Banner", r => r.Span(new(0, 1), new(1, 1), new(0, -50), Vector2.Zero));

        rig.Widgets.ReservedBottom = 50;
        AssertRect(new Rect(540, 620, 200, 40), bottom.ScreenRect);
        AssertRect(new Rect(0, 670, 1280, 50), banner.ScreenRect);
        // nonsense is no strip, and a strip never takes more than half the window
        rig.Widgets.ReservedBottom = float.NaN;
        AssertRect(new Rect(540, 670, 200, 40), bottom.ScreenRect);
        rig.Widgets.ReservedBottom = 5000;
        AssertRect(new Rect(540, 310, 200, 40), bottom.ScreenRect);
    }

    [Theory]
    [InlineData(1f, 1920, 720, 1f)]     // height match ignores the width
    [InlineData(0f, 1920, 720, 1.5f)]   // width match
    [InlineData(0.5f, 2560, 360, 1f)]   // double width, half height: the blend lands on 1
    public void CanvasScale_BlendsWidthAndHeight(float match, int w, int h, float expected)
    {
        var c = new Canvas { MatchHeight = match };
        Assert.Equal(expected, c.ScaleFor(w, h), 3);
    }

    [Fact]
    public void Grid_PlacesActiveChildrenInRowsAndFitsItsHeight()
    {
        using var rig = new UiRig();
        var content = Ui.Rect(rig.Root, "Grid", r => r.At(UiAnchor.TopLeft, Vector2.Zero, new Vector2(400, 0)));
        content.SceneObject.Add<GridLayout>(g => { g.CellSize = new Vector2(100, 50); g.Spacing = new Vector2(10, 5); g.Columns = 3; });
        var cells = Enumerable.Range(0, 5).Select(i => Ui.Rect(content.SceneObject, $"Cell{i}")).ToList();
        cells[1].SceneObject.SetActive(false);

        rig.Widgets.Layout();

        AssertRect(new Rect(0, 0, 100, 50), cells[0].ScreenRect);
        AssertRect(new Rect(110, 0, 100, 50), cells[2].ScreenRect);   // the hidden one takes no cell
        AssertRect(new Rect(220, 0, 100, 50), cells[3].ScreenRect);
        AssertRect(new Rect(0, 55, 100, 50), cells[4].ScreenRect);
        Assert.Equal(105, content.Size.Y);
    }

    [Fact]
    public void ScrollArea_ScrollsWithinItsContentAndClipsHits()
    {
        using var rig = new UiRig();
        var area = Ui.Rect(rig.Root, "List", r => r.At(UiAnchor.TopLeft, new Vector2(0, 100), new Vector2(300, 200)));
        var scroll = area.SceneObject.Add<ScrollArea>();
        var content = Ui.Rect(area.SceneObject, "Content", r => r.Span(Vector2.Zero, new Vector2(1, 0)));
        content.SceneObject.Add<GridLayout>(g => { g.CellSize = new Vector2(300, 100); g.Spacing = Vector2.Zero; g.Columns = 1; });
        var rows = Enumerable.Range(0, 5).Select(i => Ui.Image(content.SceneObject, $"Row{i}", Color.White)).ToList();

        rig.Widgets.Layout();
        Assert.Equal(300, scroll.MaxOffset);                       // 500 of rows in a 200 window
        Assert.Equal(rows[0].SceneObject, rig.Widgets.HitTest(new Vector2(150, 150)));

        // row 3 sits below the window: where it would be drawn, the pointer finds nothing
        Assert.Null(rig.Widgets.HitTest(new Vector2(150, 420)));

        rig.Input.Wheel = -10;                                     // far past the end
        rig.Input.PointerPosition = new Vector2(150, 150);
        rig.Host.StepFrame();
        Assert.Equal(300, scroll.Offset);
        Assert.Equal(rows[3].SceneObject, rig.Widgets.HitTest(new Vector2(150, 150)));

        // dragging the list down by 120 pixels scrolls back by 120
        rig.Down(new Vector2(150, 150));
        rig.Move(new Vector2(150, 270));
        rig.Up();
        Assert.Equal(180, scroll.Offset, 3);
    }

    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
