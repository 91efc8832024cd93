using Homestead.Engine;

namespace Homestead.Game.Content;

/// <summary>The gameplay scene: the houses, the player and the HUD.</summary>
public static class GameplayScene
{
    public static void Build(Scene scene)
    {
        scene.Create("Camera").Add<Camera>(c => c.ClearColor = Color.FromHex(0x0D1224));
        var canvas = UiKit.Canvas(scene, "Canvas");
        UiKit.Text(scene, "Title", canvas.Transform, $"House {Profile.Constants.CurrentLevel}", 60, r => r.At(UiAnchor.Center, Vector2.Zero, new(800, 100)), bold: true);
    }
}
