namespace Homestead.Game.Flow;

/// <summary>The scenes of the game in build order: index 0 is the first scene, 1 the main menu.</summary>
public static class GameScenes
{
    public const string Gameplay = "_House_Gameplay";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(FirstScene.Name, FirstScene.Build);
        scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        scenes.Register(Gameplay, GameplayScene.BuildSteps);
        WordPuzzleScenes.Register(scenes);
    }
}
