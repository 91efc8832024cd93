using Homestead.Game.Platform.Template;

namespace Homestead.Game.Flow;

/// <summary>The template's quit question: yes quits the game.</summary>
public class QuitGameDialog : YesNoDialog
{
    protected override void FirstFrame()
    {
        base.FirstFrame();
        onYesClick = Quit;
    }

    public void Quit() => Engine.Quit();
}
