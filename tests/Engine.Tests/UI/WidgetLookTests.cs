/*
 * Checks how widgets look by reading the quads they emit. Each test builds a small tree under a
 * rig's root, drives the pointer or the clock, and then compares colours, sizes or alpha. The
 * Quads helper builds a fresh draw list on every call and keeps one widget's quads in the order
 * they were emitted, so index 0 is the face or the track and later indices are what is drawn over
 * it.
 */
namespace Homestead.Engine.Tests.UI;

public class WidgetLookTests
{
    [Fact]
    public void Button_LiftsAndOutlinesWhileHovered_DarkensWhileHeld()
    {
        using var rig = new UiRig();
        var b = Ui.Button(rig.Root, "Button", "Go", place: r => r.At(UiAnchor.TopLeft, Vector2.Zero, new(200, 60)));
        // The centre of the 200 by 60 button, so moving and pressing here both land on it.
        var at = new Vector2(100, 30);

        var idle = Quads(rig, b.SceneObject);
        rig.Move(at);
        var hover = Quads(rig, b.SceneObject);
        rig.Down(at);
        var held = Quads(rig, b.SceneObject);

        Assert.Single(idle);
        Assert.Equal(Ui.ButtonColor, idle[0].Color);
        Assert.Equal(5, hover.Count);                 // the face and four edges
        Assert.True(hover[0].Color.R > Ui.ButtonColor.R + 0.05f, "a hovered face is lighter");
        Assert.Equal(b.HoverOutline, hover[1].Color);
        Assert.True(held[0].Color.R < Ui.ButtonColor.R, "a held face is darker");
        Assert.Equal(b.PressedOutline, held[1].Color);
    }

    [Fact]
    public void ScrollBar_ThumbShowsTheShareInView_AndDraggingItScrollsTheList()
    {
        using var rig = new UiRig();
        var area = Ui.Rect(rig.Root, "List", r => r.At(UiAnchor.TopLeft, Vector2.Zero, new(300, 200))).SceneObject.Add<ScrollArea>();
        Ui.Rect(area.SceneObject, "Content", r => r.At(UiAnchor.TopLeft, Vector2.Zero, new(300, 800)));
        var bar = Ui.Rect(rig.Root, "Bar", r => r.At(UiAnchor.TopLeft, new(300, 0), new(10, 200))).SceneObject.Add<ScrollBar>(s => s.Area = area);
        rig.Widgets.Layout();

        // The view is 200 high and the content 800, so the thumb takes 200 / 800 of the 200 track,
        // which is 50.
        var (top, height) = bar.ThumbIn(0, 200, 1);
        Assert.Equal(0, top);
        Assert.Equal(50, height, 3);                  // a quarter of the content is in view

        rig.Down(new Vector2(305, 25));               // grab the thumb in its middle
        rig.Move(new Vector2(305, 100));              // 75 of the 150 it can travel
        // The list can scroll 800 - 200 = 600, and half of the thumb's travel gives half of that.
        Assert.Equal(300, area.Offset, 2);
        // Far below the bar's end at 200: the drag goes on outside the bar, and the offset stops
        // at its maximum.
        rig.Move(new Vector2(305, 400));
        Assert.Equal(area.MaxOffset, area.Offset);
        rig.Up();

        // The thumb now covers 150 to 200. Centring it on 10 would put its top at -15, so it stops
        // at 0 and the offset with it.
        rig.Down(new Vector2(305, 10));               // the track above the thumb: the thumb comes under the pointer
        Assert.Equal(0, area.Offset);
    }

    [Fact]
    public void ScrollBar_DrawsNothingWhenAllFits_UnlessAskedTo()
    {
        using var rig = new UiRig();
        var area = Ui.Rect(rig.Root, "List", r => r.At(UiAnchor.TopLeft, Vector2.Zero, new(300, 200))).SceneObject.Add<ScrollArea>();
        Ui.Rect(area.SceneObject, "Content", r => r.At(UiAnchor.TopLeft, Vector2.Zero, new(300, 120)));
        var bar = Ui.Rect(rig.Root, "Bar", r => r.At(UiAnchor.TopLeft, new(300, 0), new(10, 200))).SceneObject.Add<ScrollBar>(s => s.Area = area);

        Assert.Empty(Quads(rig, bar.SceneObject));
        bar.AlwaysShow = true;
        var quads = Quads(rig, bar.SceneObject);
        Assert.Equal(2, quads.Count);
        Assert.Equal(200, quads[1].Rect.Height, 3);   // the thumb fills the track
        Assert.True(quads[1].Color.A < bar.ThumbColor.A);
    }

    [Fact]
    public void OpacityGroup_FadesInEachTimeItIsShown_ToTheAlphaItHad()
    {
        using var rig = new UiRig();
        var panel = Ui.Rect(rig.Root, "Panel").SceneObject;
        // The alpha set here is the one each later fade must end at.
        var group = panel.Add<OpacityGroup>(g => { g.Alpha = 0.8f; g.FadeInSeconds = 0.2f; });
        rig.Host.StepFrame();
        rig.Host.AdvanceSeconds(0.3f);
        Assert.Equal(0.8f, group.Alpha, 3);

        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal(0f, group.Alpha);
        rig.Host.AdvanceSeconds(0.1f);
        // Half of the fade has run, so a straight ramp would stand near 0.4; the range leaves room
        // for whole frames.
        Assert.InRange(group.Alpha, 0.3f, 0.79f);
        panel.SetActive(false);                        // hidden halfway: shown again, it starts over from clear
        // Hiding has to put the full alpha back, or the next fade would end at the half-faded
        // value.
        Assert.Equal(0.8f, group.Alpha, 3);
        panel.SetActive(true);
        rig.Runtime.Time.TimeScale = 0;                // a paused game still fades its menus in
        rig.Host.AdvanceSeconds(0.25f);
        Assert.Equal(0.8f, group.Alpha, 3);
        Assert.False(group.Fading);
    }

    /// <summary>
    /// Lays out nothing itself and returns only quads whose source is exactly this object, so
    /// children's quads are not counted.
    /// </summary>
    private static List<UiCommand> Quads(UiRig rig, SceneObject source)
    {
        var list = new UiDrawList();
        rig.Widgets.BuildDrawList(list);
        return list.Commands.Where(c => c.Source == source && c.Kind == UiCommandKind.Quad).ToList();
    }
}
