using Homestead.Engine;

namespace Homestead.Game.Content;

/// <summary>A lit room with shapes and widgets, to see the renderer and the widgets at work.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build(Scene scene)
    {
        scene.Create("Demo root");
    }
}
