using Homestead.Game.Platform.Template;

namespace Homestead.Game.Flow;

/// <summary>A message with one OK button, which runs its action, if any, and closes the dialog.</summary>
public class OkDialog : Dialog
{
    public Action? onOkClick;

    public void OnOkClick()
    {
        TemplateLayer.PlayButtonSound();
        onOkClick?.Invoke();
        TemplateLayer.PlayButtonSound();
        Close();
    }
}
