namespace Homestead.Game.Flow;

/// <summary>The delayed start loader: opens the main menu a few seconds after its scene starts.</summary>
public class LoadLevel : Component
{
    /// <summary>Seconds of game time before the main menu opens.</summary>
    public float Delay = 3f;

    protected override void FirstFrame()
    {
        Time.TimeScale = 1;
        CallLater(nextLevel, Delay);
    }

    public void nextLevel() => Scenes.Load(1);
}
