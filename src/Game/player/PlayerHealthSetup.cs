/*
 * Builds the player's side of being hurt, hiding and dying, and joins the pieces by reference.
 * Install makes the sounds and HUD pieces first, then adds the components on the player that point
 * to them. CombatFeedback exists before the health it watches, so Install fills in its references
 * afterwards. Death comes in two halves: a canvas that waits inactive in the scene, and a template
 * handed to the health as its dead replacement, whose DeathScreen turns that canvas on.
 */
using Homestead.Game.Flow;
using Homestead.Game.Ui;

namespace Homestead.Game.Player;

/// <summary>
/// Gives the player of the gameplay scene its health, hiding flag, notices and death: the components on the
/// player, their sounds, the HUD pieces (heart and ring under the pause button, the hiding eye beside them,
/// notices above the controls line) and the death panel with its dead view.
/// </summary>
public static class PlayerHealthSetup
{
    public sealed record Parts(Velm_PlayerHealth Health, Velm_Hiding Hiding, Velm_UITextManager Notices, SceneObject DeathCanvas, Popup DeathPopup);

    public static Parts Install(Scene scene, SceneObject player, Transform canvas)
    {
        var camera = player.Transform.Find("Camera");
        // A PostEffects already on the camera keeps its own settings; only one added here starts
        // with the edge blur off.
        if (camera is not null && camera.SceneObject.Get<PostEffects>() is null) camera.SceneObject.Add<PostEffects>(p => p.EdgeBlurEnabled = false);

        var sounds = scene.Create("HealthSounds", player.Transform);
        SoundSource Source(string name) => scene.Create(name, sounds.Transform).Add<SoundSource>(s => s.Volume = 0);
        var heart = Source("Heart");
        var hurts = Source("Hurts");
        // Loops from creation at volume 0, so it runs unheard until its volume is raised.
        var falling = scene.Create("Falling", sounds.Transform).Add<SoundSource>(s => { s.Clip = PlayerSounds.Wind; s.Loop = true; s.Volume = 0; s.PlayOnCreate = true; });
        // Needs no clip of its own: CombatFeedback passes killSound to PlayOneShot.
        var kill = scene.Create("Kill", sounds.Transform).Add<SoundSource>(s => s.Volume = 0.9f);

        // Made before the HUD so that the heart, the icon and the notices, later siblings on the
        // same canvas, draw over the flashes.
        var feedback = BuildFeedback(scene, canvas);
        BuildHud(scene, canvas);
        var (deathCanvas, popup, deadView) = BuildDeath(scene);

        var health = player.Add<Velm_PlayerHealth>(h =>
        {
            h.Regeneration = true;
            h.RegenerationSpeed = 1.5f;
            h.FallingDamageMultiplier = 12f;
            h.Falling_audioSource = falling;
            h.HeartSound = SoundSynth.Heartbeat;
            h.Heart_audioSource = heart;
            h.HurtsSounds = PlayerSounds.Hurts;
            h.Hurts_audioSource = hurts;
            h.Hurts_volume = 0.45f;
            h.deadReplacement = deadView;
        });
        // Must be set before CombatFeedback's first frame, which takes the current Hits as its
        // baseline. With no health there the baseline is 0, and hits already counted would later
        // flash as a new one.
        feedback.health = health;
        // Without a camera the view stays null: hurts still flash the edges, but no mark shows
        // their direction.
        feedback.view = camera;
        feedback.killSource = kill;
        feedback.killSound = CombatFeedbackArt.Kill;
        var hiding = player.Add<Velm_Hiding>();
        // Found by name, so BuildHud must have run and the name must match the one there;
        // otherwise box is silently null.
        var notices = player.Add<Velm_UITextManager>(n => n.box = canvas.Find("NoticeBox")?.SceneObject);
        return new Parts(health, hiding, notices, deathCanvas, popup);
    }

    // under the rest of the HUD: the flashes over the whole screen, the marks at its edges, the kill mark at the crosshair
    private static CombatFeedback BuildFeedback(Scene scene, Transform canvas)
    {
        var root = UiKit.Rect(scene, "CombatFeedback", canvas, r => r.Fill());
        // Only the alpha changes later, so the red, green and blue given here are the flash's
        // lasting tint over the white Edges texture.
        var hurt = UiKit.Image(scene, "HurtFlash", root.Transform, new Color(0.85f, 0.03f, 0.02f, 0), r => r.Fill(), CombatFeedbackArt.Edges);
        var killed = UiKit.Image(scene, "KillFlash", root.Transform, new Color(1f, 0.93f, 0.75f, 0), r => r.Fill(), CombatFeedbackArt.Edges);
        // Four directions can show at once. A fifth hit, 40 degrees or more from each live mark,
        // takes the slot with the least life left.
        var marks = new UiImage[4];
        for (int i = 0; i < marks.Length; i++)
            marks[i] = UiKit.Image(scene, $"HitMark{i}", root.Transform, new Color(1, 1, 1, 0), r => r.At(UiAnchor.Top, Vector2.Zero, new(300, 84)), CombatFeedbackArt.HitMarkAcross);
        // CombatFeedback resizes this every frame from its own 56: about 84 at a kill, shrinking
        // back to 56. Change the size in both places.
        var killMark = UiKit.Image(scene, "KillMark", root.Transform, new Color(1f, 0.25f, 0.18f, 0), r => r.At(UiAnchor.Center, Vector2.Zero, new(56, 56)), Combat.Weapons.WeaponArt.HitMarker);
        killMark.SceneObject.Add<ViewCentred>();
        return root.Add<CombatFeedback>(f =>
        {
            f.hurtFlash = hurt;
            f.killFlash = killed;
            f.marks = marks;
            f.killMark = killMark;
        });
    }

    private static void BuildHud(Scene scene, Transform canvas)
    {
        // under the pause button: the ring's track, the ring that drains, the beating heart inside it
        var gauge = UiKit.Rect(scene, "HealthGauge", canvas, r => r.At(UiAnchor.TopLeft, new(20, 84), new(56, 56)));
        UiKit.Image(scene, "Track", gauge.Transform, new Color(0, 0, 0, 0.55f), r => r.Fill(), UiTextures.Disc);
        UiKit.Image(scene, "RingTrack", gauge.Transform, new Color(1, 1, 1, 0.16f), r => r.Fill(), UiTextures.Ring);
        UiKit.Image(scene, "Circle", gauge.Transform, Color.FromHex(0xD9433A), r => r.Fill(), UiTextures.Ring);
        var heart = UiKit.Image(scene, "Heart", gauge.Transform, Color.White, r => r.At(UiAnchor.Center, new(0, 1), new(30, 30)), HealthIcons.Heart);
        // Scales the heart alone, not the gauge: at the default swell of 0.18 it peaks near 30 *
        // 1.18 = 35 pixels, inside the 56 pixel ring.
        heart.SceneObject.Add<HeartPulse>();

        // beside the gauge: the closed eye while the player hides, faded in and out
        var icon = UiKit.Image(scene, "icon_hiding", canvas, UiKit.Glass.WithAlpha(0.8f), r => r.At(UiAnchor.TopLeft, new(86, 88), new(124, 48)));
        UiKit.Image(scene, "Eye", icon.Transform, UiKit.Ink, r => r.At(UiAnchor.Left, new(10, 0), new(36, 23)), HealthIcons.ClosedEye);
        UiKit.Text(scene, "Text", icon.Transform, "Hidden", 19, r => r.Span(new(0, 0), new(1, 1), new(50, 0), new(-8, 0)), UiKit.Ink, HorizontalAlign.Left, bold: true);
        // One group fades plate, eye and text together, and lets the pointer through even while
        // invisible.
        icon.SceneObject.Add<OpacityGroup>(g => { g.Alpha = 0; g.BlocksRaycasts = false; });
        icon.SceneObject.Add<Velm_UIFade>();

        // above the controls line, clear of the aim hint under the crosshair
        var box = UiKit.Image(scene, "NoticeBox", canvas, UiKit.Glass.WithAlpha(0.85f), r => r.At(UiAnchor.Bottom, new(0, -66), new(600, 40)));
        UiKit.Text(scene, "itemInteraction", box.Transform, "", 20, r => r.Fill(4), UiKit.Ink, bold: true);
    }

    private static (SceneObject Canvas, Popup Popup, SceneObject DeadView) BuildDeath(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, "DeathCanvas", sortOrder: 50);
        var blackout = UiKit.Image(scene, "Blackout", canvas.Transform, new Color(0.05f, 0, 0, 0), r => r.Fill(), blocks: true);
        var panel = UiKit.Panel(scene, "DeathPanel", canvas.Transform, "You died", new(460, 270), out var box, closeButton: false);
        UiKit.Text(scene, "Text", box, "Your furniture and coins are kept.", 21, r => r.Span(new(0, 0), new(1, 0), new(24, 80), new(-24, 120)), UiKit.Muted);
        var loading = CommonScreens.LoadingPanel(scene, canvas.Transform);
        // The popup comes before the buttons because they take its methods as their handlers.
        var popup = canvas.Add<Popup>(p => p.loading = loading);
        var retry = UiKit.Button(scene, "Retry", box, "Retry", r => r.At(UiAnchor.Bottom, new(-105, -34), new(190, 62)), popup.ButtonRestart, UiKit.Good);
        var home = UiKit.Button(scene, "Home", box, "Home", r => r.At(UiAnchor.Bottom, new(105, -34), new(190, 62)), popup.buttonHome, UiKit.GlassLight);
        // Back acts as Home, not Retry, while the panel is shown.
        GameContexts.Guard(panel, GameContexts.Dialog, home.SceneObject);
        loading.Transform.SetAsLastSibling();
        // Stays off until DeathScreen's first frame, which also hides the panel and clears the
        // blackout.
        canvas.SetActive(false);

        var dead = SceneObject.CreateTemplate("PlayerDead");
        var view = SceneObject.CreateTemplate("Camera", dead.Transform);
        // The same height goes to DeathScreen below, which sets this position every frame; if they
        // differed, the view would jump as the fall begins.
        view.Transform.LocalPosition = new Vector3(0, GameplayScene.EyeHeight, 0);
        // Draws every layer but the weapon one.
        view.Add<Camera>(c => { c.FieldOfView = 65; c.Near = 0.05f; c.Far = 120; c.CullingMask = ~Camera.LayerBit(GameplayScene.WeaponLayer); });
        view.Add<PostEffects>(p => { p.VignetteIntensity = 0.7f; p.EdgeBlur = 0.5f; });
        dead.Add<DeathScreen>(d =>
        {
            d.canvas = canvas;
            d.blackout = blackout;
            d.panel = panel;
            d.view = view.Transform;
            d.eyeHeight = GameplayScene.EyeHeight;
            // DeathScreen holds these back after the panel appears: with its default times the
            // panel shows at 1.6 seconds and they answer at 2.35. A button left out would take a
            // press at once.
            d.answers = [retry, home];
        });
        return (canvas, popup, dead);
    }
}
