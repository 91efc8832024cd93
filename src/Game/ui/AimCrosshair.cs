using Homestead.Game.Furnishing;
using Homestead.Game.World;

namespace Homestead.Game.Ui;

/// <summary>
/// The crosshair tells the player what the aim offers: a small dot over nothing, a ring in the accent colour over
/// something in reach that can be used, and a "get closer" hint over something usable that is too far away.
/// </summary>
public class AimCrosshair : Component, IEveryFrame
{
    public Velm_RaycastManager? ray;
    public UiImage? dot, ring;
    /// <summary>The "get closer" box and its text.</summary>
    public SceneObject? hintBox;
    public Label? hint;
    public Color idleColor = new(1, 1, 1, 0.85f);
    public Color usableColor = UiKit.Accent;

    private AimKind _shown = (AimKind)(-1);
    private SceneObject? _shownTarget;

    public void EveryFrame()
    {
        var aim = ray is { IsDestroyed: false } r ? r.Aim : AimKind.Nothing;
        var target = ray?.AimTarget;
        if (aim == _shown && target == _shownTarget) return;
        _shown = aim;
        _shownTarget = target;
        if (dot is not null)
        {
            dot.Color = aim == AimKind.InReach ? usableColor : idleColor;
            if (dot.Layout is { } d) d.Size = aim == AimKind.InReach ? new(8, 8) : new(6, 6);
        }
        ring?.SceneObject.SetActive(aim == AimKind.InReach);
        hintBox?.SetActive(aim == AimKind.TooFar);
        if (hint is not null) hint.Text = target?.Get<item>() is not null ? "Get closer to move it" : "Get closer to paint";
    }
}
