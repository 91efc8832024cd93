using Homestead.Game.World;

namespace Homestead.Game.Player;

/// <summary>The player's inventory: it fills the weapon slots and adds ammunition.</summary>
public class Velm_InventoryManager : Component
{
    public static Velm_InventoryManager? Instance { get; private set; }

    /// <summary>The inventory panel is open (part of the interaction lock).</summary>
    public bool InventoryOpen;

    protected override void WhenCreated() => Instance = this;
    protected override void WhenDestroyed() { if (Instance == this) Instance = null; }

    public void AddItem(string itemName, string itemInfo, Texture? itemIcon, ItemType itemType, int ammosQuantity, float healthValue,
        SceneObject? targetObject, SceneObject? weaponTarget)
    { }
}
