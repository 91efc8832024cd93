namespace Homestead.Game.Player;

/// <summary>
/// Keyboard and mouse shortcuts for the furnishing HUD while the cursor is locked for looking: they press the
/// same HUD buttons a pointer would, so both ways share one behaviour. While an item is being placed the placing
/// context owns the left button (it places and fires nothing); otherwise the playing context's shortcuts apply.
/// </summary>
public class Velm_FurnishingKeys : Component, IEveryFrame
{
    public SceneObject? placeOrder, placeButton, rotateLeft, rotateRight, discard, editButton, shopButton, paintButton;

    public void EveryFrame()
    {
        if (!Input.CursorLocked) return;
        var c = GameContexts.Of(this);
        var placing = GameContexts.Placing;
        if (c.Pressed(placing, InputNames.WeaponShoot)) Press(placeButton);
        if (c.Pressed(placing, InputNames.RotateLeft) || (Input.Wheel > 0 && c.Owns(placing, InputNames.RotateLeft))) Press(rotateLeft);
        if (c.Pressed(placing, InputNames.RotateRight) || (Input.Wheel < 0 && c.Owns(placing, InputNames.RotateRight))) Press(rotateRight);
        if (c.Pressed(placing, InputNames.Discard)) Press(discard);

        var playing = GameContexts.Playing;
        if (c.Pressed(playing, InputNames.Interact)) Press(editButton);
        if (c.Pressed(playing, InputNames.Catalogue)) Press(shopButton);
        if (c.Pressed(playing, InputNames.Paint)) Press(paintButton);
    }

    private static void Press(SceneObject? button)
    {
        if (button is { ActiveInHierarchy: true }) button.Get<Button>()?.Click();
    }
}
