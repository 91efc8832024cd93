namespace Homestead.Game.Flow;

/// <summary>Destroys a dialog on request (a button or an animation event).</summary>
public class DisableObj : Component
{
    public SceneObject? dialog;

    public void DestroyDialog()
    {
        if (dialog is { IsLive: true } d) Runtime?.Destroy(d);
    }
}
