namespace Homestead.Game.Player;

/// <summary>
/// Chooses between looking with the mouse (cursor locked, on-screen controls hidden) and playing with the
/// pointer (cursor free, on-screen stick and buttons shown, HUD clickable). Tab switches; an open panel or
/// the pause frees the cursor until it closes.
/// </summary>
public class Velm_ControlMode : Component, IEveryFrame
{
    public const string ToggleButton = "ToggleCursor";

    /// <summary>The on-screen controls, shown while the pointer plays.</summary>
    public SceneObject? touchControls;
    /// <summary>Panels that need the pointer while they are open (catalogue, store, pause...).</summary>
    public List<SceneObject> modalPanels = [];
    public bool pointerMode;

    public bool CursorLocked { get; private set; }

    protected override void WhenEnabled() => Apply();

    public void EveryFrame()
    {
        if (Input.GetButtonDown(ToggleButton)) pointerMode = !pointerMode;
        Apply();
    }

    private void Apply()
    {
        bool modal = Velm_PauseManager.IsPaused;
        foreach (var p in modalPanels) modal |= p is { IsLive: true, ActiveInHierarchy: true };
        CursorLocked = !pointerMode && !modal;
        Input.CursorLocked = CursorLocked;
        touchControls?.SetActive(pointerMode && !modal);
    }
}
