namespace Homestead.Game.Combat.Weapons;

/// <summary>A melee weapon in the melee slot of the weapons manager.</summary>
public class Velm_MeleeWeapon : Component
{
    public ClipPlayer? weaponAnim;
    public string drawAnim = "Draw";
    public string putDownAnim = "PutDown";
    public SoundClip? DrawSound, PutDownSound;
    public float soundsVolume = 1f;
    public float putDownLenght = 0.5f;
}
