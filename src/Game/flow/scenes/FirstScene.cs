using Homestead.Game.Art;
using Homestead.Game.Ui;

namespace Homestead.Game.Flow;

/// <summary>
/// The scene the game opens with: a title card and the delayed start loader that opens the main menu.
/// The advertising front end joins this scene later; keep it first in the build.
/// </summary>
public static class FirstScene
{
    public const string Name = "FirstScene";

    public static void Build(Scene scene)
    {
        scene.Create("Camera").Add<Camera>(c => c.ClearColor = Color.FromHex(0x0D1224));
        var canvas = UiKit.Canvas(scene, "Canvas");
        UiKit.Image(scene, "Background", canvas.Transform, Color.White, r => r.Fill(), Icons.Backdrop());
        UiKit.Text(scene, "Title", canvas.Transform, "HOMESTEAD", 92, r => r.At(UiAnchor.Center, new(0, -30), new(1000, 120)), bold: true);
        UiKit.Text(scene, "Hint", canvas.Transform, "opening the door...", 26, r => r.At(UiAnchor.Center, new(0, 50), new(600, 40)), UiKit.Muted);
        scene.Create("Start Loader").Add<LoadLevel>(l => l.Delay = 2f);
        scene.Create("Start-up").Add<FirstSceneController>();
    }
}
