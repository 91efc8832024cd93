/*
 * Builds small scenes by hand, without the game's own, and steps them to check hiding zones,
 * opacity fades and timed notices. HidingScene sets up a player, two overlapping trigger zones and
 * the indicator, and MoveTo carries the player between them. The expected values follow from the
 * frame length, so a change to a fade speed or a notice time must be matched here.
 */
using Homestead.Game.Player;

namespace Homestead.Game.Tests.Player;

/// <summary>Hiding zones with the indicator's fade, the screen fade's switching, and the notices, on a fixed 1/60 s clock.</summary>
public class HidingAndNoticeTests
{
    /// <summary>
    /// The caller owns the returned rig and disposes it, which is why the tests bind it to a
    /// discarded using variable.
    /// </summary>
    private static (GameRig Rig, SceneObject Player, Velm_Hiding Hiding, Velm_UIFade Indicator) HidingScene()
    {
        var rig = new GameRig(registerScenes: false);
        var scene = rig.Scene;
        var icon = scene.Create("icon_hiding");
        var fade = icon.Add<Velm_UIFade>();
        // Starts well away from both zones, so that nothing is hidden at first.
        var player = scene.Create("Player", null, new Vector3(10, 0, 0));
        player.Tag = "Player";
        player.Add<CharacterBody>(b => { b.Radius = 0.3f; b.Height = 1.8f; });
        var hiding = player.Add<Velm_Hiding>();
        // two zones side by side that overlap in the middle, as a closet inside a wardrobe's reach
        foreach (var (name, x) in new[] { ("Wardrobe", 0f), ("Closet", 1.2f) })
        {
            var zone = scene.Create(name, null, new Vector3(x, 0, 0));
            // Each zone is 1.6 wide about its centre: the wardrobe covers x from -0.8 to 0.8, the
            // closet from 0.4 to 2.0, and they share 0.4 to 0.8.
            zone.Add<BoxVolume>(v => { v.IsTrigger = true; v.Size = new Vector3(1.6f, 2, 1); v.Center = new Vector3(0, 1, 0); });
            zone.Add<Velm_HidingZone>();
        }
        rig.Host.StepFrame();
        return (rig, player, hiding, fade);
    }

    private static void MoveTo(GameRig rig, SceneObject player, float x)
    {
        // The player is placed there at once rather than walked; the frames that follow let the
        // zones notice the entry or exit.
        player.Transform.Position = new Vector3(x, 0, 0);
        rig.Host.StepFrames(4);
    }

    [Fact]
    public void EnteringAZone_HidesAndFadesTheIndicatorIn_LeavingClearsAndFadesItOut()
    {
        var (rig, player, hiding, icon) = HidingScene();
        using var _ = rig;
        // The scene adds only the Velm_UIFade, so the group it fades must come with that
        // component.
        var group = icon.SceneObject.Get<OpacityGroup>()!;
        Assert.False(hiding.Hiding);
        Assert.Equal(0f, group.Alpha);

        MoveTo(rig, player, -0.4f);
        Assert.True(hiding.Hiding);
        Assert.True(icon.TextIn);
        // A full fade takes 1 / 1.5, about 0.67 s, so one second is enough to reach exactly 1.
        rig.Host.AdvanceSeconds(1f);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.Interactable);

        MoveTo(rig, player, 10);
        Assert.False(hiding.Hiding);
        Assert.True(icon.TextOut);
        rig.Host.AdvanceSeconds(1f);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void LeavingOneZone_ClearsHiding_EvenWhileAnotherStillHoldsThePlayer()
    {
        var (rig, player, hiding, _) = HidingScene();
        using var __ = rig;
        MoveTo(rig, player, -0.4f);   // in the wardrobe only
        MoveTo(rig, player, 0.6f);    // in both
        Assert.True(hiding.Hiding);
        // With a radius of 0.3 the player now spans 1.3 to 1.9, clear of the wardrobe but inside
        // the closet. Hiding is not counted per zone: a single exit clears it.
        MoveTo(rig, player, 1.6f);    // out of the wardrobe, still in the closet
        Assert.False(hiding.Hiding);
    }

    [Fact]
    public void OtherCallers_HideWithOrWithoutTheIndicator()
    {
        var (rig, _, hiding, icon) = HidingScene();
        using var __ = rig;
        // The argument decides whether the indicator follows: false hides the player without
        // starting the fade.
        hiding.OnHide(false);
        Assert.True(hiding.Hiding);
        Assert.False(icon.TextIn);
        hiding.OffHide(true);
        Assert.False(hiding.Hiding);
        Assert.True(icon.TextOut);
    }

    [Fact]
    public void Fade_SwitchesItsObjects_AndMovesOpacityAtOneAndAHalfPerSecond()
    {
        using var rig = new GameRig(registerScenes: false);
        var scene = rig.Scene;
        var shown = scene.Create("Shown");
        var hidden = scene.Create("Hidden");
        shown.SetActive(false);
        var piece = scene.Create("Piece");
        piece.Add<OpacityGroup>(g => g.Alpha = 0);
        var fade = piece.Add<Velm_UIFade>(f => { f.enableObjects = [shown]; f.disableThemWhenItsEnable = [hidden]; });
        rig.Host.StepFrame();

        // The object lists switch at the call itself, before any frame has moved the opacity.
        fade.FadeIn();
        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        rig.Host.StepFrames(24);   // 0.4 s
        // 0.4 s at 1.5 per second gives 0.6; the tolerance of 0.03 leaves room for about one
        // frame's step of 0.025.
        Assert.Equal(0.6f, fade.Canvas_Group!.Alpha, 0.03f);
        rig.Host.AdvanceSeconds(2);
        Assert.Equal(1f, fade.Canvas_Group.Alpha);

        fade.FadeOut();
        Assert.False(shown.ActiveSelf);
        Assert.True(hidden.ActiveSelf);
        // Interaction goes off as soon as the fade-out starts, not when the opacity reaches zero.
        Assert.False(fade.Canvas_Group.Interactable);
        rig.Host.AdvanceSeconds(2);
        Assert.Equal(0f, fade.Canvas_Group.Alpha);
    }

    [Fact]
    public void ANotice_ShowsForTwoSeconds_ANewerOneStaysItsFullTime()
    {
        using var rig = new GameRig(registerScenes: false);
        var scene = rig.Scene;
        var box = scene.Create("NoticeBox");
        var label = scene.Create("itemInteraction", box.Transform).Add<Label>();
        var player = scene.Create("Player");
        player.Add<Velm_UITextManager>(n => n.box = box);
        rig.Host.StepFrame();
        Assert.False(box.ActiveSelf);

        // Sent by method name, so renaming ShowTextInfo in the receiver breaks this without a
        // compile error.
        player.Send("ShowTextInfo", "The door is locked");
        Assert.Equal("The door is locked", label.Text);
        Assert.True(box.ActiveSelf);
        rig.Host.AdvanceSeconds(1.5f);
        // The second notice comes at 1.5 s and is due to end at 3.5 s. The checks fall at 2.5 s,
        // after the first would have ended at 2 s, and at 3.6 s.
        player.Send("ShowTextInfo", "Ammo full");
        rig.Host.AdvanceSeconds(1f);    // past the first notice's end
        Assert.Equal("Ammo full", label.Text);
        rig.Host.AdvanceSeconds(1.1f);
        Assert.Equal("", label.Text);
        Assert.False(box.ActiveSelf);
    }
}
