using System.Globalization;
using Homestead.Game.Flow;

namespace Homestead.Game.Furnishing;

/// <summary>A wall, floor or ceiling whose texture the player may choose; the choice is kept per level and surface.</summary>
public class wallTextureHolder : Component
{
    /// <summary>The surface's number in its level; surfaces with the same number share one choice.</summary>
    public int wallIndex;
    /// <summary>Texture number while nothing (or nothing the catalogue has) is stored.</summary>
    public int defaultWallIndex;

    protected override void FirstFrame() => Velm_changeTexture.ChangeTexture(GetWallTextureIndex(), SceneObject);

    /// <summary>Level + "_wall_" + surface number, in plain decimal.</summary>
    public static string Key(int level, int wallIndex) =>
        string.Concat(level.ToString(CultureInfo.InvariantCulture), "_wall_", wallIndex.ToString(CultureInfo.InvariantCulture));

    /// <summary>The stored texture number of this surface in the current level, or <see cref="defaultWallIndex"/>.</summary>
    public int GetWallTextureIndex()
    {
        int stored = Prefs.GetInt(Key(CurrentLevel, wallIndex), defaultWallIndex);
        // a number stored by an older, longer catalogue
        if (stored != defaultWallIndex && GameManager.instance?.itemHolder is { } holder && !holder.HasTexture(stored))
        {
            Log.Warning($"wallTextureHolder '{SceneObject.Path}': stored texture {stored} is not in the catalogue of {holder.textures.Length}; using {defaultWallIndex}");
            return defaultWallIndex;
        }
        return stored;
    }

    public void SetWallIndex(int wallTextureIndex) => Prefs.SetInt(Key(CurrentLevel, wallIndex), wallTextureIndex);

    private static int CurrentLevel => GameManager.instance?.curentLevel ?? 0;
}
