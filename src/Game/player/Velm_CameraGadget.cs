namespace Homestead.Game.Player;

/// <summary>
/// The player's hand-held camera: whether it is held up, whether it is broken, and its overlays. This game hands
/// the player none to hold up, so it stays down; the world still asks it to break.
/// </summary>
public class Velm_CameraGadget : Component, IEveryFrame
{
    public bool isUsing, isBroken;
    /// <summary>Set by whatever breaks it; it breaks itself on its next frame.</summary>
    public bool breakRequest;
    public bool canZoom = true;
    public SceneObject? overlay, brokenOverlay, glitchEffect;

    public void EveryFrame()
    {
        if (!breakRequest || isBroken) return;
        breakRequest = false;
        isBroken = true;
        Log.Info("camera gadget broken");
        if (isUsing) ShowOverlays(true);
    }

    /// <summary>Shows or hides what the camera draws over the view (the cracked screen and the glitch only when broken).</summary>
    public void ShowOverlays(bool show)
    {
        overlay?.SetActive(show && isUsing);
        brokenOverlay?.SetActive(show && isUsing && isBroken);
        glitchEffect?.SetActive(show && isUsing && isBroken);
    }
}
