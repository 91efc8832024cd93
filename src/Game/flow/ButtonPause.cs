using Homestead.Game.Platform.Template;

namespace Homestead.Game.Flow;

/// <summary>Opens the scene's pause dialog, replacing the one on screen.</summary>
public class ButtonPause : TemplateButton
{
    protected override void OnButtonClick() => TemplateLayer.ShowDialog(DialogType.Pause, DialogShow.REPLACE_CURRENT);
}
