using Homestead.Game.Flow;

namespace Homestead.Game.World;

/// <summary>A piece of trash: cleaned up once, it stays gone in its level. Pieces with the same index share that state.</summary>
public class Velm_PickandDestroy : Component
{
    public enum TrashType { trash = 0 }

    public int index;
    public TrashType itemType = TrashType.trash;

    /// <summary>The stored key for a piece of a level: 1 once cleaned.</summary>
    public static string Key(int level, int index) => $"{level}_dirt{index}";

    protected override void FirstFrame()
    {
        if (Prefs.GetInt(Key(Level, index)) == 1) CurrentScene.Runtime?.Destroy(SceneObject);
    }

    public void PickItem()
    {
        if (itemType != TrashType.trash) return;
        Log.Info("Trash Picked");
        Prefs.SetInt(Key(Level, index), 1);
        CurrentScene.Runtime?.Destroy(SceneObject);
    }

    private static int Level => GameManager.instance?.curentLevel ?? Profile.Constants.CurrentLevel;
}
