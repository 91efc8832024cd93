/*
 * Shows one message at a time through a single toast per scene, built on first use and then
 * reused. Show sets the text and the time, then activates the object, and WhenEnabled fades it in.
 * EveryFrame counts the time down, fades the pill out and deactivates the object, which stays in
 * the scene for the next message.
 */
using Homestead.Game.Platform.Tweens;
using Homestead.Game.Ui;

namespace Homestead.Game.Platform.Template;

/// <summary>A short message in a pill near the bottom of the screen, gone after its seconds of real time.</summary>
public sealed class Toast : Component, IEveryFrame
{
    public const string ObjectName = "Toast";

    public Label? text;
    public float secondsLeft;

    private OpacityGroup? _group;

    public static Toast? Show(Runtime rt, string message, float seconds)
    {
        if (rt.ActiveScene is not { } scene) return null;
        // A finished toast is only inactive, so the search must include inactive objects or a
        // second canvas would be built.
        var toast = scene.FindFirst<Toast>(includeInactive: true) ?? Build(scene);
        if (toast.text is not null) toast.text.Text = message;
        // Zero, negative, NaN and infinite times become 1.5 seconds.
        toast.secondsLeft = float.IsFinite(seconds) && seconds > 0 ? seconds : 1.5f;
        toast.SceneObject.SetActive(true);
        return toast;
    }

    /// <summary>The message on screen now, if any.</summary>
    public static Toast? Shown(Runtime rt) =>
        rt.ActiveScene?.FindFirst<Toast>(includeInactive: true) is { SceneObject.ActiveInHierarchy: true } t && t.secondsLeft is > 0 and < float.MaxValue ? t : null;

    private static Toast Build(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, ObjectName, sortOrder: 90);
        var pill = UiKit.Image(scene, "Pill", canvas.Transform, UiKit.Glass, r => r.At(UiAnchor.Bottom, new(0, -110), new(760, 64)));
        pill.BorderWidth = 2;
        pill.BorderColor = UiKit.Accent;
        var label = UiKit.Text(scene, "Message", pill.SceneObject.Transform, "", 26, r => r.Fill(10));
        return canvas.Add<Toast>(t => t.text = label);
    }

    protected override void WhenEnabled()
    {
        _group ??= SceneObject.Get<OpacityGroup>() ?? SceneObject.Add<OpacityGroup>(g => g.BlocksRaycasts = false);
        // A fade-out left from an earlier showing would keep writing the alpha and hide the object
        // when done; cancelling does not run its completion.
        Tweener.CancelAll(SceneObject);
        Tweener.Alpha(_group, 0, 1, 0.15f, EaseType.easeOutQuad).SetRealTime();
    }

    public void EveryFrame()
    {
        secondsLeft -= Time.RealDeltaTime;
        if (secondsLeft > 0 || _group is null) return;
        // Marks the fade-out as begun: subtracting a frame's time from MaxValue rounds back to
        // MaxValue, so later frames return early, and Shown counts the message as gone.
        secondsLeft = float.MaxValue;
        Tweener.Alpha(_group, _group.Alpha, 0, 0.25f, EaseType.easeInQuad).SetRealTime().OnComplete(() => SceneObject.SetActive(false));
    }
}
