using Homestead.Game.Player;
using Homestead.Game.World;

namespace Homestead.Game.Combat.Weapons;

/// <summary>A weapon or an ammunition box lying in the house: walking over it hands it to the inventory.</summary>
public class WeaponPickup : Component, IEveryFrame
{
    public SceneObject? weapon;
    public ItemType itemType = ItemType.Firegun;
    public string itemName = "";
    public int ammosQuantity;
    /// <summary>Metres within which the player takes it.</summary>
    public float reach = 0.8f;
    /// <summary>Degrees per second the model turns, so it catches the eye.</summary>
    public float spin = 60f;

    private Transform? _player;

    protected override void FirstFrame() => _player = Engine.FindByName("Player")?.Transform;

    public void EveryFrame()
    {
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, spin * Time.DeltaTime * MathF.PI / 180f);
        if (_player is null) return;
        var d = _player.Position - Transform.Position;
        if (MathF.Abs(d.Y) > 1.2f || d.X * d.X + d.Z * d.Z > reach * reach) return;
        var inventory = _player.SceneObject.Get<Velm_InventoryManager>() ?? Velm_InventoryManager.Instance;
        if (inventory is null) return;
        inventory.AddItem(itemName, "", null, itemType, ammosQuantity, 0, SceneObject, weapon);
        Engine.Destroy(SceneObject);
        Enabled = false;
    }
}
