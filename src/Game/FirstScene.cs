using Homestead.Engine;

namespace Homestead.Game;

/// <summary>The scene the game opens with.</summary>
public static class FirstScene
{
    public static void Build(Scene scene) => Content.DemoScene.Build(scene);
}
