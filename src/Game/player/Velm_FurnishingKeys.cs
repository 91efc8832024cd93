using Homestead.Game.Combat.Weapons;
using Homestead.Game.Furnishing;

namespace Homestead.Game.Player;

/// <summary>
/// Keyboard and mouse shortcuts for the furnishing HUD while the cursor is locked for looking: they press the
/// same HUD buttons a pointer would, so both ways share one behaviour. While an item is being placed the placing
/// context owns the left button (it places and fires nothing); otherwise the playing context's shortcuts apply.
/// A weapon drawn while an item is being placed puts the item back, so a player caught placing can fight.
/// </summary>
public class Velm_FurnishingKeys : Component, IEveryFrame
{
    public SceneObject? placeOrder, placeButton, rotateLeft, rotateRight, discard, editButton, shopButton, paintButton;
    public PlaceItem? placer;
    /// <summary>The player's weapons; found on the first frame when unset.</summary>
    public Velm_WeaponsManager? weapons;

    private bool _hadGun, _hadMelee;

    protected override void FirstFrame() => weapons ??= CurrentScene.FindFirst<Velm_WeaponsManager>(includeInactive: true);

    public void EveryFrame()
    {
        PutBackWhenArmed();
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

    // a weapon coming into the hand (not one already held when placing began) ends the placing
    private void PutBackWhenArmed()
    {
        bool gun = weapons is { IsDestroyed: false, usingGun: true };
        bool melee = weapons is { IsDestroyed: false, usingMelee: true };
        bool drawn = (gun && !_hadGun) || (melee && !_hadMelee);
        _hadGun = gun;
        _hadMelee = melee;
        if (drawn && placeOrder is { ActiveSelf: true } && placer is { Holding: true }) placer.PutBack();
    }

    private static void Press(SceneObject? button)
    {
        if (button is { ActiveInHierarchy: true }) button.Get<Button>()?.Click();
    }
}
