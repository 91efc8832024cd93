using Homestead.Game.Platform.Template;

namespace Homestead.Game.Flow;

/// <summary>Opens the game's store page and records the game as rated.</summary>
public class ButtonRate : TemplateButton
{
    protected override void OnButtonClick() => TemplateLayer.RateGame();
}
