using Homestead.Game.Player;

namespace Homestead.Game.World;

/// <summary>
/// An object the player can look at closely: it is brought in front of the camera while examined and goes back
/// where it stood afterwards. Its name shows once it is known.
/// </summary>
public class Velm_InventoryItem : Component
{
    public string itemName = "";
    public string itemInfo = "";
    public ItemType itemType = ItemType.OnlyExamination;
    public Texture? itemIcon;
    /// <summary>The name is shown when aimed at.</summary>
    public bool ObjectKnown;
    /// <summary>How far in front of the camera it is held while examined, metres.</summary>
    public float Distance = 0.6f;
    public Vector3 startPos, endPos;
    public Quaternion startRot = Quaternion.Identity;
    public int AmmosQuantity;
    public SceneObject? WeaponTarget, TargetObject;
    public float HealthValue;
    public SceneObject? player;

    /// <summary>Whether it is held in front of the camera now.</summary>
    public bool Examined => _follow is not null;

    private StepRoutine? _follow;

    protected override void FirstFrame()
    {
        startPos = Transform.Position;
        startRot = Transform.Rotation;
        player = CurrentScene.FindByName("Player");
    }

    /// <summary>Brings the object in front of the camera (the message "Examine").</summary>
    public void Examine()
    {
        StopRoutine(_follow);
        _follow = StartRoutine(Follow(), "examine");
    }

    /// <summary>Puts the object back where it stood (the message "RestorePos").</summary>
    public void RestorePos()
    {
        StopRoutine(_follow);
        _follow = null;
        Transform.Position = startPos;
        Transform.Rotation = startRot;
    }

    /// <summary>Hands the object to the inventory.</summary>
    public void AddItem()
    {
        var inventory = CurrentScene.FindFirst<Velm_InventoryManager>();
        if (inventory is null) { Log.Warning($"{Name}: no inventory to take it"); return; }
        inventory.AddItem(itemName, itemInfo, itemIcon, itemType, AmmosQuantity, HealthValue, TargetObject, WeaponTarget);
    }

    private IEnumerator<object?> Follow()
    {
        bool placed = false;
        while (true)
        {
            if (player is { IsLive: true } && CurrentScene.FindByName("Camera") is { } cam)
            {
                endPos = cam.Transform.Position + cam.Transform.Forward * Distance;
                // only the first end position moves it: it stays put while the player looks round it
                if (!placed) { Transform.Position = endPos; placed = true; }
            }
            yield return null;
        }
    }
}
