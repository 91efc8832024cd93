namespace Homestead.Game.Player;

/// <summary>
/// Keyboard and mouse shortcuts for the furnishing HUD while the cursor is locked for looking: they press the
/// same HUD buttons a pointer would, so both ways share one behaviour.
/// </summary>
public class Velm_FurnishingKeys : Component, IEveryFrame
{
    public SceneObject? placeOrder, placeButton, rotateLeft, rotateRight, discard, editButton, shopButton, paintButton;

    public void EveryFrame()
    {
        if (Velm_PauseManager.IsPaused || !Input.CursorLocked) return;
        if (placeOrder is { ActiveInHierarchy: true })
        {
            if (Input.GetButtonDown("WeaponShoot")) Press(placeButton);
            if (Input.GetButtonDown("RotateLeft") || Input.Wheel > 0) Press(rotateLeft);
            if (Input.GetButtonDown("RotateRight") || Input.Wheel < 0) Press(rotateRight);
            if (Input.GetButtonDown("Discard")) Press(discard);
            return;
        }
        if (Input.GetButtonDown("Interact")) Press(editButton);
        if (Input.GetButtonDown("Catalogue")) Press(shopButton);
        if (Input.GetButtonDown("Paint")) Press(paintButton);
    }

    private static void Press(SceneObject? button)
    {
        if (button is { ActiveInHierarchy: true }) button.Get<Button>()?.Click();
    }
}
