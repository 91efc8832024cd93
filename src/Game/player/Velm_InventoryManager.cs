using System.Collections;
using Homestead.Game.Combat.Weapons;
using Homestead.Game.World;

namespace Homestead.Game.Player;

/// <summary>The player's inventory: what the player picked up. It fills the weapon slots and adds ammunition.</summary>
public class Velm_InventoryManager : Component
{
    // per thread: a game stepped on its own thread publishes its own
    [field: ThreadStatic] public static Velm_InventoryManager? Instance { get; private set; }

    /// <summary>One thing the player carries.</summary>
    public sealed record Entry(string Name, string Info, ItemType Type, SceneObject? WeaponTarget);

    /// <summary>The inventory panel is open (part of the interaction lock).</summary>
    public bool InventoryOpen
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            if (Runtime is null) return;
            // the open inventory is a context of its own: it frees the cursor and holds the interaction lock
            if (value) GameContexts.Of(this).Push(this, GameContexts.Inventory, [InputNames.Back], () => InventoryOpen = false);
            else GameContexts.Of(this).Pop(this);
        }
    }

    private readonly List<Entry> _items = [];
    private Velm_WeaponsManager? _weapons;

    public IReadOnlyList<Entry> Items => _items;

    protected override void WhenCreated() => Instance = this;
    protected override void WhenDestroyed()
    {
        if (Instance == this) Instance = null;
        if (Runtime is not null) GameContexts.Of(this).Pop(this);
    }

    private Velm_WeaponsManager? Weapons => _weapons is { IsDestroyed: false } w ? w : _weapons = Engine.FindFirst<Velm_WeaponsManager>();

    /// <summary>
    /// Takes a picked-up thing. A firearm or melee weapon goes into its slot (the one in hand is put away first and
    /// the new one drawn); ammunition goes into the reserve of the firearm it is meant for, the one in the slot when
    /// it names none.
    /// </summary>
    public void AddItem(string itemName, string itemInfo, Texture? itemIcon, ItemType itemType, int ammosQuantity, float healthValue,
        SceneObject? targetObject, SceneObject? weaponTarget)
    {
        var weapons = Weapons;
        switch (itemType)
        {
            case ItemType.Firegun:
                if (weaponTarget is null || weapons is null) { Log.Warning($"inventory: firearm '{itemName}' has no weapon to equip"); return; }
                _items.Add(new Entry(itemName, itemInfo, itemType, weaponTarget));
                if (weapons.usingGun) StartRoutine(Swap(weapons, weaponTarget, gun: true));
                else weapons.SetWeapon(weaponTarget);
                break;
            case ItemType.Melee:
                if (weaponTarget is null || weapons is null) { Log.Warning($"inventory: melee weapon '{itemName}' has no weapon to equip"); return; }
                _items.Add(new Entry(itemName, itemInfo, itemType, weaponTarget));
                if (weapons.usingMelee) StartRoutine(Swap(weapons, weaponTarget, gun: false));
                else weapons.SetMelee(weaponTarget);
                break;
            case ItemType.Ammo:
                if (ammosQuantity <= 0) return;
                if (weaponTarget?.Get<Velm_FireWeapon>() is { } meant && weaponTarget != weapons?.currentGun) meant.AddMagazines(ammosQuantity);
                else weapons?.AddAmmos(ammosQuantity);
                break;
            default:
                _items.Add(new Entry(itemName, itemInfo, itemType, weaponTarget));
                break;
        }
        SceneObject.Send("ShowTextInfo", $"PICKED UP {itemName.ToUpperInvariant()}");
    }

    private static IEnumerator Swap(Velm_WeaponsManager weapons, SceneObject next, bool gun)
    {
        if (gun) weapons.gun_Putdown(false, false);
        else weapons.melee_Putdown(false, false);
        while (gun ? weapons.usingGun : weapons.usingMelee) yield return WaitNextFrame.Instance;
        if (gun) { weapons.SetWeapon(next); weapons.DrawGun(); }
        else { weapons.SetMelee(next); weapons.DrawMelee(); }
    }
}
