using Homestead.Game.Platform.Template;

namespace Homestead.Game.Flow;

/// <summary>Loads a scene by build index, through the screen fade when asked.</summary>
public class ButtonPlay : TemplateButton
{
    public int gotoIndex = 1;
    public bool useScreenFader;

    protected override void OnButtonClick() => TemplateLayer.LoadScene(gotoIndex, useScreenFader);
}
