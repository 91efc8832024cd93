namespace Homestead.Game.Platform.Template;

/// <summary>The button base: a click plays the default button sound, then does the button's own work.</summary>
public abstract class TemplateButton : Component
{
    /// <summary>Bound to the button's click.</summary>
    public void OnClick()
    {
        TemplateLayer.PlayButtonSound();
        OnButtonClick();
    }

    protected abstract void OnButtonClick();
}
