using Homestead.Game.Platform.Template;

namespace Homestead.Game.Flow;

/// <summary>The word puzzles' home screen: its play button leads back to the main menu, settings opens the settings dialog.</summary>
public class HomeController : TemplateScreen
{
    public const int PLAY = 0;
    public const int SETTINGS = 1;

    public void OnClick(int index)
    {
        switch (index)
        {
            case SETTINGS:
                TemplateLayer.ShowDialog(DialogType.Settings, DialogShow.REPLACE_CURRENT);
                break;
            case PLAY:
                TemplateLayer.LoadScene(1, false);
                break;
        }
        TemplateLayer.PlayButtonSound();
    }

    protected override void OnBack() => OnClick(PLAY);
}
