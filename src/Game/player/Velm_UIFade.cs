/*
 * FadeIn and FadeOut set a direction and switch the linked objects; EveryFrame then moves the
 * opacity. The direction flag stays set after the fade ends, so the opacity is held at its limit
 * until the opposite call.
 */
namespace Homestead.Game.Player;

/// <summary>Fades a HUD piece in and out through its opacity group, switching the objects that go with it.</summary>
public class Velm_UIFade : Component, IEveryFrame
{
    public bool TextIn, TextOut;
    public SceneObject[] enableObjects = [], disableThemWhenItsEnable = [];
    /// <summary>Opacity gained or lost per second.</summary>
    public const float Rate = 1.5f;

    public OpacityGroup? Canvas_Group { get; private set; }

    protected override void WhenCreated() => Canvas_Group = SceneObject.Get<OpacityGroup>() ?? SceneObject.Add<OpacityGroup>();

    public void FadeIn()
    {
        Switch(enableObjects, true);
        Switch(disableThemWhenItsEnable, false);
        TextIn = true;
        TextOut = false;
        if (Canvas_Group is not null) Canvas_Group.Interactable = true;
    }

    public void FadeOut()
    {
        TextOut = true;
        TextIn = false;
        if (Canvas_Group is not null) Canvas_Group.Interactable = false;
        // Takes effect at once, while the opacity may still need up to 1 / 1.5 = 0.67 s to reach
        // zero.
        Switch(enableObjects, false);
        Switch(disableThemWhenItsEnable, true);
    }

    public void EveryFrame()
    {
        if (Canvas_Group is null) return;
        if (TextIn) Canvas_Group.Alpha = Math.Clamp(Canvas_Group.Alpha + Rate * Time.DeltaTime, 0, 1);
        if (TextOut) Canvas_Group.Alpha = Math.Clamp(Canvas_Group.Alpha - Rate * Time.DeltaTime, 0, 1);
    }

    private static void Switch(SceneObject[]? objects, bool active)
    {
        // A null list counts as empty, and entries that are null or no longer live are skipped.
        foreach (var o in objects ?? [])
            if (o is { IsLive: true }) o.SetActive(active);
    }
}
