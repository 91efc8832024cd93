namespace Homestead.Game.Platform.Template;

/// <summary>
/// The base of a word-puzzle screen: the menu owns the input below it, and the back key, while no dialog is
/// open, runs the screen's own way back.
/// </summary>
public abstract class TemplateScreen : Component, IEveryFrame
{
    protected override void WhenCreated() => Player.GameContexts.UseBase(this, Player.GameContexts.Menu);

    protected override void FirstFrame() { }

    public void EveryFrame()
    {
        if (!Player.GameContexts.Of(this).Pressed(Player.GameContexts.Menu, InputNames.Back) || TemplateLayer.IsDialogOpen) return;
        OnBack();
    }

    /// <summary>What the back key does on this screen.</summary>
    protected virtual void OnBack() { }
}
