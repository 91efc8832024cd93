namespace Homestead.Game.Platform.Template;

/// <summary>A dialog with a yes and a no answer; each runs its action, if set, and closes the dialog.</summary>
public class YesNoDialog : Dialog
{
    public Action? onYesClick;
    public Action? onNoClick;

    public void OnYesClick()
    {
        TemplateLayer.PlayButtonSound();
        onYesClick?.Invoke();
        Close();
    }

    public void OnNoClick()
    {
        TemplateLayer.PlayButtonSound();
        onNoClick?.Invoke();
        Close();
    }
}
