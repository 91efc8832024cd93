using Homestead.Game.Flow;
using Homestead.Game.Platform;
using Homestead.Game.World;

namespace Homestead.Game.Furnishing;

/// <summary>The texture-choice panel: puts the chosen texture on the aimed surface and keeps the choice.</summary>
public class Velm_changeTexture : Component
{
    /// <summary>The panel the confirm control hides.</summary>
    public SceneObject? Scroller;

    /// <summary>A texture button: textures the aimed surface and its children and stores the choice at once.</summary>
    public void ChangeTexture(int textureNumber)
    {
        if (Velm_RaycastManager.currentMaterialTextureChange is not { IsLive: true } surface)
        {
            Log.Info($"Velm_changeTexture: no surface aimed at, texture {textureNumber} not applied");
            return;
        }
        if (TextureOf(textureNumber) is not { } texture) return;
        SetOwnTexture(surface, texture);
        if (surface.Get<wallTextureHolder>() is { } holder) holder.SetWallIndex(textureNumber);
        else Log.Warning($"Velm_changeTexture: '{surface.Path}' has no wallTextureHolder; the choice is not kept");
        SetChildTextures(surface, texture);
        GameManager.instance?.PlayClickSound();
    }

    /// <summary>Textures a surface object and its direct children without storing anything.</summary>
    public static void ChangeTexture(int textureNumber, SceneObject ObjectToChangeTexture)
    {
        if (TextureOf(textureNumber) is not { } texture) return;
        SetOwnTexture(ObjectToChangeTexture, texture);
        SetChildTextures(ObjectToChangeTexture, texture);
    }

    /// <summary>The confirm control.</summary>
    public void btnOk()
    {
        Scroller?.SetActive(false);
        GameManager.instance?.PlayClickSound();
    }

    private static Texture? TextureOf(int textureNumber)
    {
        var holder = GameManager.instance?.itemHolder;
        if (holder is not null && holder.HasTexture(textureNumber)) return holder.textures[textureNumber];
        GameServices.Runtime?.Log.Warning($"Velm_changeTexture: texture {textureNumber} is not in the catalogue of {holder?.textures.Length ?? 0}");
        return null;
    }

    private static void SetOwnTexture(SceneObject surface, Texture texture)
    {
        // the renderer's own material instance, so surfaces sharing a material keep theirs
        if (surface.Get<MeshRenderer>()?.Material is { } m) m.MainTexture = texture;
        else GameServices.Runtime?.Log.Warning($"Velm_changeTexture: '{surface.Path}' has no material to texture");
    }

    private static void SetChildTextures(SceneObject surface, Texture texture)
    {
        foreach (var child in surface.Transform.Children)
        {
            if (child.SceneObject.Get<MeshRenderer>()?.Material is { } m) m.MainTexture = texture;
            else GameServices.Runtime?.Log.Error("there was some error in wall texture chiled");
        }
    }
}
