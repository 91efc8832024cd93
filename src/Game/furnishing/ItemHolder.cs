using Homestead.Game.Flow;
using Homestead.Game.Platform;

namespace Homestead.Game.Furnishing;

/// <summary>
/// The furniture catalogue, the wall-texture catalogue and the placed items of the level being played:
/// brings the level's furniture back when the scene starts and rewrites the level's records on every change.
/// </summary>
public partial class ItemHolder : Component
{
    // per thread: a game stepped on its own thread publishes its own
    [ThreadStatic] public static ItemHolder? instance;

    /// <summary>The records of the current level, in save order.</summary>
    public static List<ItemPrefData> itemPrefsData { get => GameServices.Current.itemPrefsData; set => GameServices.Current.itemPrefsData = value; }

    /// <summary>Wall-texture catalogue; the position is the texture number.</summary>
    public Texture[] textures = [];
    /// <summary>Item templates; the position is the catalogue index stored in records.</summary>
    public SceneObject[] Items = [];
    /// <summary>What the catalogue calls each item; the position is the catalogue index.</summary>
    public string[] itemNames = [];

    protected override void WhenCreated()
    {
        instance = this;
        SetIndex();
        // an item left in hand when the scene went away (or the game ended) is settled before the level's records are read
        ItemInHand.ReturnUnplaced();
        LoadItemData();
    }

    protected override void WhenDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Fills both catalogues from the game's content; call it in the holder's setup, before it is created.</summary>
    public void FillCatalogue(IReadOnlyList<CatalogueEntry> entries, IReadOnlyList<Texture> textureCatalogue)
    {
        Items = new SceneObject[entries.Count];
        itemNames = new string[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            Prepare(entries[i]);
            Items[i] = entries[i].Template;
            itemNames[i] = entries[i].DisplayName;
        }
        textures = [.. textureCatalogue];
    }

    /// <summary>The item's name as it reads inside a sentence ("armchair", "chest of drawers"); "item" when unknown.</summary>
    public static string DisplayName(int index)
    {
        var names = instance?.itemNames ?? [];
        if (index < 0 || index >= names.Length || string.IsNullOrWhiteSpace(names[index])) return "item";
        // title case reads oddly mid-sentence; a word in capitals (TV) stays
        var words = names[index].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < words.Length; i++)
            if (!(words[i].Length > 1 && words[i].All(c => !char.IsLetter(c) || char.IsUpper(c)))) words[i] = words[i].ToLowerInvariant();
        return string.Join(' ', words);
    }

    /// <summary>
    /// Gives the entry's template its <see cref="item"/> (or refreshes the one it has) from the entry: surfaces,
    /// orientations, starting turn, rotate axis and every material slot of its renderers.
    /// </summary>
    public static item PrepareTemplate(CatalogueEntry entry)
    {
        var template = entry.Template;
        var it = template.Get<item>() ?? template.Add<item>();
        it.placeAbleTag = [.. entry.PlaceAbleTags];
        it.rotationForTag = entry.RotationForTag.Select(r => new RotationByTag(r.Tag, r.Euler)).ToList();
        it.rotation = entry.Rotation;
        it.rotateArroundAxis = entry.RotateAxis is >= 0 and <= 2 ? (Axis)entry.RotateAxis : Axis.X;
        it.orignalMaterial = [];
        foreach (var r in template.FindAllInChildren<MeshRenderer>(includeInactive: true))
            for (int slot = 0; slot < r.Materials.Count; slot++)
                it.orignalMaterial.Add(new Backupmaterial(r, slot));
        return it;
    }

    private static void Prepare(CatalogueEntry entry)
    {
        if (!entry.Prepared) PrepareTemplate(entry);
    }

    /// <summary>
    /// A copy of a catalogue item below the parent that puts itself down and records itself on its first frame,
    /// for a level's first-visit furniture; null for an id the catalogue does not have.
    /// </summary>
    public static SceneObject? CopyDefaultItem(Scene scene, IReadOnlyList<CatalogueEntry> entries, string id, Transform parent)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Id != id) continue;
            Prepare(entries[i]);
            var copy = scene.Copy(entries[i].Template, parent);
            var it = copy.Get<item>()!;
            it.index = i;
            it.registerOnPrefs = true;
            return copy;
        }
        scene.Runtime?.Log.Warning($"ItemHolder: the catalogue has no item '{id}' for the first-visit furniture");
        return null;
    }

    /// <summary>Tells every template its catalogue index, so that copies know it.</summary>
    public void SetIndex()
    {
        for (int i = 0; i < Items.Length; i++)
        {
            // the catalogue's templates are shared by every game and already carry their index
            if (Items[i]?.Get<item>() is { } it) { if (it.index != i) it.index = i; }
            else Log.Warning($"ItemHolder: catalogue item {i} ('{Items[i]?.Name}') has no item component");
        }
    }

    /// <summary>Most items a level puts back at its start, as many as a house file may hold.</summary>
    public const int MaxPlacedRecords = Homestead.Game.World.HouseLayout.MaxItems;

    /// <summary>
    /// Reads the current level's records slot by slot and puts their items back, the first
    /// <see cref="MaxPlacedRecords"/> of them: a save stacked with thousands of records once took minutes and
    /// gigabytes to load. The records past it are kept in the list, unplaced, so every save writes them back as they were.
    /// </summary>
    public void LoadItemData()
    {
        itemPrefsData = [];
        int unplaced = 0;
        for (int slot = 0; ; slot++)
        {
            var record = ItemPrefData.GetPrefs(slot);
            if (record is null) break;
            if (slot >= MaxPlacedRecords) unplaced++;
            else if (IsInCatalogue(record.PrefabIndex)) SpawnItem(record);
            else
            {
                // a catalogue that lost items: keep the record, so a later catalogue that has it again brings it back
                Log.Warning($"ItemHolder: slot {slot} of level {record.level} names catalogue item {record.PrefabIndex}, " +
                    $"which this catalogue of {Items.Length} does not have; kept, not placed");
            }
            itemPrefsData.Add(record);
        }
        if (unplaced > 0)
            Log.Warning($"ItemHolder: level {CurrentLevel} holds {itemPrefsData.Count} item records; the first {MaxPlacedRecords} are placed, " +
                $"the other {unplaced} are kept in the save, not placed");
    }

    /// <summary>Puts a record's item back where it stood, without saving.</summary>
    public SceneObject SpawnItem(ItemPrefData record)
    {
        var copy = CurrentScene.Copy(Items[record.PrefabIndex], null, record.position, Quaternion.Identity);
        copy.Transform.EulerAngles = record.rotation;
        if (copy.Get<item>() is { } it)
        {
            it.prefsData = record;
            it.PlaceItem(false);
        }
        return copy;
    }

    /// <summary>Records a placed item at the end of the save order and saves the level.</summary>
    public void AddItemsInEnviroment(int prefabIndex, Transform placed)
    {
        var record = new ItemPrefData(CurrentLevel, prefabIndex, itemPrefsData.Count, placed.Position, placed.EulerAngles);
        if (placed.SceneObject.Get<item>() is { } it) it.prefsData = record;
        itemPrefsData.Add(record);
        SaveItemData();
    }

    /// <summary>Deletes a placed item's record (when it has one in the list) and saves the level.</summary>
    public void RemoveItemsFromEnviroment(Transform placed)
    {
        if (placed.SceneObject.Get<item>()?.prefsData is { } record) itemPrefsData.Remove(record);
        SaveItemData();
    }

    /// <summary>
    /// Writes every record of the level at its list position, then the end marker after them. A slot whose store
    /// keys already hold what it would write is skipped, so a save costs the slots that changed, not the whole list.
    /// </summary>
    public void SaveItemData()
    {
        int count = 0;
        for (; count < itemPrefsData.Count; count++)
        {
            if (itemPrefsData[count] is not { } record) break;
            WriteSlot(count, record.level, record.PrefabIndex, record.position, record.rotation);
        }
        WriteSlot(count, CurrentLevel, ItemPrefData.EndMarker, Vector3.Zero, Vector3.Zero);
    }

    // What each slot was last written with, and its keys, so that an unchanged slot costs three look-ups instead of
    // three key strings, two encodings and three writes.
    private sealed class SlotKeys(int slot, int level)
    {
        public readonly int Level = level;
        public readonly string Index = ItemPrefData.Key(slot, level, ItemPrefData.PrefabIndexKey);
        public readonly string Position = ItemPrefData.Key(slot, level, ItemPrefData.PositionKey);
        public readonly string Rotation = ItemPrefData.Key(slot, level, ItemPrefData.RotationKey);
        public int WrittenIndex = int.MinValue;
        public Vector3 WrittenPosition, WrittenRotation;
        public string PositionText = "", RotationText = "";
    }

    private readonly List<SlotKeys> _slots = [];

    private void WriteSlot(int slot, int level, int prefabIndex, Vector3 position, Vector3 rotation)
    {
        while (_slots.Count <= slot) _slots.Add(new SlotKeys(_slots.Count, level));
        var s = _slots[slot];
        if (s.Level != level) _slots[slot] = s = new SlotKeys(slot, level);
        var store = GameServices.Prefs;
        // the store is checked too, not only the cache: a reset or a settled item in hand may have written it since
        if (s.WrittenIndex == prefabIndex && s.WrittenPosition == position && s.WrittenRotation == rotation &&
            store.GetInt(s.Index, int.MinValue) == prefabIndex &&
            store.GetString(s.Position, "") == s.PositionText && store.GetString(s.Rotation, "") == s.RotationText)
            return;
        // written in the design's order: index, position, rotation
        s.PositionText = ArrayPrefs.Encode(position);
        s.RotationText = ArrayPrefs.Encode(rotation);
        store.SetInt(s.Index, prefabIndex);
        store.SetString(s.Position, s.PositionText);
        store.SetString(s.Rotation, s.RotationText);
        (s.WrittenIndex, s.WrittenPosition, s.WrittenRotation) = (prefabIndex, position, rotation);
    }

    public bool IsInCatalogue(int prefabIndex) =>
        prefabIndex >= 0 && prefabIndex < Items.Length && Items[prefabIndex] is { } t && t.Get<item>() is not null;

    /// <summary>Whether the texture number is in the wall-texture catalogue.</summary>
    public bool HasTexture(int textureNumber) => textureNumber >= 0 && textureNumber < textures.Length && textures[textureNumber] is not null;

    private static int CurrentLevel => GameManager.instance?.curentLevel ?? 0;
}
