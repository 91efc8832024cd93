using System.Globalization;
using Homestead.Game.Flow;
using Homestead.Game.Platform;

namespace Homestead.Game.Furnishing;

/// <summary>
/// One placed item of a level: which catalogue item, where and turned how. Stored under three keys per slot;
/// a slot whose catalogue index is -1 (or missing) ends the level's list.
/// </summary>
public sealed class ItemPrefData
{
    public const string KeyPrefix = "itemDataIndex_";
    public const string PrefabIndexKey = "PrefabIndex", PositionKey = "position", RotationKey = "rotation";
    /// <summary>The catalogue index of the end marker.</summary>
    public const int EndMarker = -1;

    public int level;
    /// <summary>Catalogue index into <see cref="ItemHolder.Items"/>; -1 marks the end.</summary>
    public int PrefabIndex;
    /// <summary>The slot it was read from, or the list count when it was made; saving does not use it.</summary>
    public int itemDataIndex;
    public Vector3 position;
    /// <summary>World Euler angles in degrees.</summary>
    public Vector3 rotation;

    /// <summary>The end marker of the current level, also the start of a record being read.</summary>
    public ItemPrefData()
    {
        level = CurrentLevel;
        PrefabIndex = EndMarker;
    }

    public ItemPrefData(int level, int prefabIndex, int itemDataIndex, float positionX, float positionY, float positionZ,
        float rotationX, float rotationY, float rotationZ)
        : this(level, prefabIndex, itemDataIndex, new Vector3(positionX, positionY, positionZ), new Vector3(rotationX, rotationY, rotationZ))
    {
    }

    public ItemPrefData(int level, int prefabIndex, int itemDataIndex, Vector3 position, Vector3 rotation)
    {
        this.level = level;
        PrefabIndex = prefabIndex;
        this.itemDataIndex = itemDataIndex;
        this.position = position;
        this.rotation = rotation;
    }

    /// <summary>The level being played; 0 outside the gameplay scene.</summary>
    public static int CurrentLevel => GameManager.instance?.curentLevel ?? 0;

    /// <summary>"itemDataIndex_" + slot + "_level" + level + suffix, numbers in plain decimal.</summary>
    public static string Key(int slot, int level, string suffix) =>
        string.Concat(KeyPrefix, slot.ToString(CultureInfo.InvariantCulture), "_level", level.ToString(CultureInfo.InvariantCulture), suffix);

    /// <summary>Writes this record's three keys under the slot and its own level.</summary>
    public void AddInPrefs(int slot)
    {
        var store = GameServices.Prefs;
        store.SetInt(Key(slot, level, PrefabIndexKey), PrefabIndex);
        ArrayPrefs.SetVector3(store, Key(slot, level, PositionKey), position);
        ArrayPrefs.SetVector3(store, Key(slot, level, RotationKey), rotation);
    }

    /// <summary>The record at the slot of the current level, or null where the list has ended.</summary>
    public static ItemPrefData? GetPrefs(int slot)
    {
        var store = GameServices.Prefs;
        var data = new ItemPrefData();
        data.PrefabIndex = store.GetInt(Key(slot, data.level, PrefabIndexKey), EndMarker);
        if (data.PrefabIndex == EndMarker) return null;
        data.position = ArrayPrefs.GetVector3(store, Key(slot, data.level, PositionKey), Vector3.Zero);
        data.rotation = ArrayPrefs.GetVector3(store, Key(slot, data.level, RotationKey), Vector3.Zero);
        data.itemDataIndex = slot;
        return data;
    }

    public override string ToString() =>
        $"item {PrefabIndex} of level {level} at ({position.X:0.##}, {position.Y:0.##}, {position.Z:0.##})";
}
