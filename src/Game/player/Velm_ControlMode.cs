using Homestead.Game.Profile;

namespace Homestead.Game.Player;

/// <summary>
/// Chooses between looking with the mouse (cursor locked) and playing with the pointer (cursor free, HUD
/// clickable). Tab switches; a context that needs the pointer (a panel, the pause) frees the cursor until it
/// closes. The on-screen stick and buttons show only for touch play: when the "TouchControls" preference is 1
/// or a touch screen has been used, and then only while the pointer plays.
/// </summary>
public class Velm_ControlMode : Component, IEveryFrame
{
    public const string ToggleButton = InputNames.ToggleCursor;
    /// <summary>Preference key (int, 1 = on) for the on-screen controls; the settings own it.</summary>
    public const string TouchControlsKey = GameSettings.TouchControlsKey;

    /// <summary>The on-screen controls.</summary>
    public SceneObject? touchControls;
    public bool pointerMode;

    private bool _touchWanted;

    public bool CursorLocked { get; private set; }

    /// <summary>Whether touch play is asked for (the preference, or a touch seen).</summary>
    public bool TouchWanted => _touchWanted;

    protected override void WhenEnabled() => Apply();

    public void EveryFrame()
    {
        if (GameContexts.Of(this).Pressed(GameContexts.Playing, ToggleButton)) pointerMode = !pointerMode;
        Apply();
    }

    private void Apply()
    {
        bool wanted = Prefs.GetInt(TouchControlsKey) == 1 || Input.TouchUsed;
        // touch play needs the pointer; switched off, the mouse looks again
        if (wanted != _touchWanted) pointerMode = wanted;
        _touchWanted = wanted;
        bool modal = GameContexts.Of(this).CursorFreed;
        CursorLocked = !pointerMode && !modal;
        Input.CursorLocked = CursorLocked;
        touchControls?.SetActive(wanted && pointerMode && !modal);
    }
}
