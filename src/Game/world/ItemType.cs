namespace Homestead.Game.World;

/// <summary>What an inventory item is.</summary>
public enum ItemType
{
    NONE = 0, Firegun = 1, Melee = 2, Ammo = 3, Flashlight = 4, FlashlightBatteries = 5, DigitalCamera = 6, Medikit = 7, Eatable = 8, Key = 9,
    OnlyExamination = 10,
}
