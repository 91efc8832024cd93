using Homestead.Engine;

namespace Homestead.Game;

/// <summary>The scenes of the game in build order: index 0 is the first scene.</summary>
public static class GameScenes
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register("FirstScene", FirstScene.Build);
        scenes.Register("Demo", Content.DemoScene.Build);
    }
}
