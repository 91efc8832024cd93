namespace Homestead.Game.Monetization;

/// <summary>Shows the more-games pictures the feed downloaded, as they arrive; a slot without one stays hidden.</summary>
public class MoreGamesPictures : Component, IEveryFrame
{
    public UiImage[] slots = [];
    /// <summary>Shown instead while there are no pictures.</summary>
    public SceneObject? emptyNote;
    /// <summary>Pixels from one picture's centre to the next.</summary>
    public float spacing = 110;

    public void EveryFrame()
    {
        var images = MoreGame.moreGameImage;
        int shown = 0;
        for (int i = 0; i < slots.Length; i++)
            if (i < images.Length && images[i] is not null) shown++;
        if (emptyNote is not null && emptyNote.ActiveSelf != (shown == 0)) emptyNote.SetActive(shown == 0);
        int n = 0;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] is not { } slot) continue;
            var texture = i < images.Length ? images[i] : null;
            slot.Texture = texture;
            if (slot.SceneObject.ActiveSelf != texture is not null) slot.SceneObject.SetActive(texture is not null);
            // the shown ones stand centred in their row
            if (texture is not null && slot.SceneObject.Get<UiRect>() is { } r) r.At(UiAnchor.Center, new((n++ - (shown - 1) / 2f) * spacing, 0), r.Size);
        }
    }
}
