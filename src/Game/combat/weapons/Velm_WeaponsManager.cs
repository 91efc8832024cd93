namespace Homestead.Game.Combat.Weapons;

/// <summary>Decides which weapon the player holds: one firearm slot, one melee slot.</summary>
public class Velm_WeaponsManager : Component
{
    public SceneObject? currentGun, currentMelee;
    public bool hasGun, hasMelee, usingGun, usingMelee, usingFlashlight, hasFlashlight;

    public void SetWeapon(SceneObject? gun) => currentGun = gun;
    public void SetMelee(SceneObject? melee) => currentMelee = melee;
    public void DrawGun() { }
    public void DrawMelee() { }
    public void gun_Putdown(bool drawmelee, bool removegun) { }
    public void melee_Putdown(bool drawgun, bool removemelee) { }
    public void AddAmmos(int ammo) { }
    public void HitMarker() { }
}
