/*
 * Checks the easing functions against known values, then runs tweens and the fade, move, scale and
 * rotate components on a rig's clock. Panel supplies a hidden object, because the components begin
 * their work when their object is shown. The tests advance time to points before, during and after
 * a run and accept a range midway, where the exact value depends on the frame. Hiding and showing
 * again is tested closely, since a component must not take a half-finished state as its new start.
 */
using Homestead.Game.Flow;
using Homestead.Game.Platform.Tweens;

namespace Homestead.Game.Tests.Flow;

/// <summary>The easing curves, and tweens and the small animation components on the engine's clock.</summary>
public class TweenTests
{
    /// <summary>
    /// The values follow from the usual formulas and are compared to four decimals. For example
    /// easeInOutCubic at 0.75 is 1 - 4 * 0.25^3 = 0.9375, and easeInExpo at 0.5 is 2^-5 = 0.03125.
    /// An "in" curve at 0.5 is one minus its "out" curve, as with bounce: 1 - 0.765625 = 0.234375.
    /// Back and elastic leave the range 0 to 1 on purpose.
    /// </summary>
    [Theory]
    [InlineData(EaseType.linear, 0.5f, 0.5f)]
    [InlineData(EaseType.easeInQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.easeOutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.easeInOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseType.easeInCubic, 0.5f, 0.125f)]
    [InlineData(EaseType.easeOutCubic, 0.5f, 0.875f)]
    [InlineData(EaseType.easeInOutCubic, 0.75f, 0.9375f)]
    [InlineData(EaseType.easeInQuart, 0.5f, 0.0625f)]
    [InlineData(EaseType.easeOutQuint, 0.5f, 0.96875f)]
    [InlineData(EaseType.easeInSine, 0.5f, 0.29289f)]
    [InlineData(EaseType.easeOutSine, 0.5f, 0.70711f)]
    [InlineData(EaseType.easeInOutSine, 0.5f, 0.5f)]
    [InlineData(EaseType.easeInExpo, 0.5f, 0.03125f)]
    [InlineData(EaseType.easeOutExpo, 0.5f, 0.96875f)]
    [InlineData(EaseType.easeInCirc, 0.5f, 0.13397f)]
    [InlineData(EaseType.easeOutCirc, 0.5f, 0.86603f)]
    [InlineData(EaseType.easeOutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseType.easeInBounce, 0.5f, 0.234375f)]
    [InlineData(EaseType.easeInBack, 0.5f, -0.08770f)]
    [InlineData(EaseType.easeOutBack, 0.5f, 1.08770f)]
    [InlineData(EaseType.easeOutElastic, 0.5f, 1.015625f)]
    [InlineData(EaseType.easeInElastic, 0.5f, -0.015625f)]
    public void Easing_KnownPoints(EaseType ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    /// <summary>
    /// Walks the whole enum, so a newly added curve is covered without a change here. NaN counts as
    /// the start and 7, being past the end, as the finish.
    /// </summary>
    [Fact]
    public void Easing_EveryCurve_StartsAtZero_EndsAtOne_AndTakesBadInput()
    {
        foreach (var ease in Enum.GetValues<EaseType>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1), 5);
            Assert.Equal(0f, Easing.Evaluate(ease, float.NaN), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 7), 5);
        }
    }

    /// <summary>
    /// The panel is hidden before any animation component is added, so the test decides when the
    /// run begins. The caller disposes the rig.
    /// </summary>
    private static (GameRig Rig, SceneObject Panel) Panel()
    {
        var rig = new GameRig(registerScenes: false);
        var scene = rig.Runtime.Scenes.CreateEmpty();
        var canvas = scene.Create("Canvas");
        canvas.Add<Canvas>();
        var panel = scene.Create("Panel", canvas.Transform);
        panel.Add<UiRect>(r => r.At(UiAnchor.TopLeft, new(100, 50), new(200, 100)));
        panel.SetActive(false);
        return (rig, panel);
    }

    [Fact]
    public void Fade_StartsWhenShown_AndAgainWhenShownASecondTime()
    {
        var (rig, panel) = Panel();
        using var _ = rig;
        panel.Add<SimpleFade>(f => { f.time = 1; f.easeType = EaseType.linear; });
        // The test adds no OpacityGroup itself, so the lookup is put off until the panel has been
        // shown.
        var group = () => panel.Get<OpacityGroup>()!;

        panel.SetActive(true);
        Assert.Equal(0f, group().Alpha);
        rig.Host.AdvanceSeconds(0.5f);
        Assert.InRange(group().Alpha, 0.4f, 0.6f);
        // 1.1 seconds in all, just past the one-second fade, so alpha must have stopped at exactly
        // 1.
        rig.Host.AdvanceSeconds(0.6f);
        Assert.Equal(1f, group().Alpha);

        // Showing the panel again must begin at 0, not stay at the 1 the first run reached.
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal(0f, group().Alpha);
        rig.Host.AdvanceSeconds(0.5f);
        Assert.InRange(group().Alpha, 0.4f, 0.6f);
    }

    /// <summary>
    /// The one time value serves as both delay and duration: X stays at 100 for the first second
    /// and reaches 500 at the end of the second.
    /// </summary>
    [Fact]
    public void Move_WaitsItsTime_ArrivesATimeLater_AndSnapsBackWhenHidden()
    {
        var (rig, panel) = Panel();
        using var _ = rig;
        var move = panel.Add<SimpleMove>(m => { m.time = 1; m.finalPosition = new(500, 50, 0); });
        var rect = panel.Get<UiRect>()!;
        panel.SetActive(true);

        rig.Host.AdvanceSeconds(0.9f);
        Assert.Equal(100f, rect.AnchoredPosition.X);
        // 1.5 seconds in, halfway through the travel; an even pace would give X = 300.
        rig.Host.AdvanceSeconds(0.6f);
        Assert.InRange(rect.AnchoredPosition.X, 250f, 400f);
        panel.SetActive(false);
        Assert.Equal(new Vector2(100, 50), rect.AnchoredPosition);

        panel.SetActive(true);
        rig.Host.AdvanceSeconds(2.1f);
        Assert.Equal(500f, rect.AnchoredPosition.X, 2);
        // The start is still the original place after a second showing. Without the snap back on
        // hiding, the second run would have begun from the midway position.
        Assert.Equal(new Vector3(100, 50, 0), move.startPosition);
    }

    [Fact]
    public void Scale_Looping_HiddenMidway_ReturnsToStart_AndStartsFromThereAgain()
    {
        var (rig, _) = Panel();
        using var __ = rig;
        var prop = rig.Runtime.ActiveScene!.Create("Prop");
        // The scale is set before the component first runs, because the component takes its
        // startScale from the object.
        prop.Transform.LocalScale = new(2, 2, 2);
        prop.SetActive(false);
        var scale = prop.Add<SimpleScale>(s => { s.time = 1; s.finalSize = new(4, 4, 4); s.isLoop = true; });
        prop.SetActive(true);
        Assert.Equal(new Vector3(2), scale.startScale);

        // The scale grows from 2 to 4 in the first second and returns in the next, so it is near 3
        // at 1.5 seconds.
        rig.Host.AdvanceSeconds(1.5f); // on the way back
        Assert.InRange(prop.Transform.LocalScale.X, 2.5f, 3.5f);
        prop.SetActive(false);
        Assert.Equal(new Vector3(2), prop.Transform.LocalScale);

        prop.SetActive(true);
        rig.Host.StepFrame();
        Assert.InRange(prop.Transform.LocalScale.X, 2f, 2.1f);
        rig.Host.AdvanceSeconds(3f); // looping: never stops
        Assert.InRange(prop.Transform.LocalScale.X, 2f, 4f);
        // One running tween after two showings: hiding ended the first loop instead of leaving it
        // beside the second.
        Assert.Equal(1, prop.Get<TweenRunner>()!.Count);
    }

    /// <summary>
    /// Both tweens last one second and start together, so SetRealTime is the only difference. With
    /// a time scale of 0 one stays at 0 while the other reaches about 0.5.
    /// </summary>
    [Fact]
    public void Tween_GameTimeStandsStillWhilePaused_RealTimeGoesOn()
    {
        var (rig, panel) = Panel();
        using var _ = rig;
        panel.SetActive(true);
        float game = 0, real = 0;
        Tweener.Value(panel, 1, EaseType.linear, k => game = k);
        Tweener.Value(panel, 1, EaseType.linear, k => real = k).SetRealTime();
        rig.Runtime.Time.TimeScale = 0;
        rig.Host.AdvanceSeconds(0.5f);
        Assert.Equal(0f, game);
        Assert.InRange(real, 0.4f, 0.6f);
    }

    [Fact]
    public void Rotate_SwingsAboutUp_BackAndForth()
    {
        var (rig, _) = Panel();
        using var __ = rig;
        var prop = rig.Runtime.ActiveScene!.Create("Prop");
        prop.Add<SimpleRotate>(r => { r.time = 1; r.angle = 90; r.easeType = EaseType.linear; });
        rig.Host.AdvanceSeconds(1f);
        // Follows the object's forward direction: 90 degrees about the up axis turns +Z into +X,
        // and the swing back brings it to +Z again. One decimal allows for the frame the check
        // lands on.
        var forward = Vector3.Transform(Vector3.UnitZ, prop.Transform.Rotation);
        Assert.Equal(1f, forward.X, 1);
        rig.Host.AdvanceSeconds(1f);
        forward = Vector3.Transform(Vector3.UnitZ, prop.Transform.Rotation);
        Assert.Equal(1f, forward.Z, 1);
    }
}
