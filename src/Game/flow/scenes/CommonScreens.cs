using Homestead.Game.Ui;

namespace Homestead.Game.Flow;

/// <summary>Screens several scenes share: the loading panel.</summary>
public static class CommonScreens
{
    /// <summary>The loading panel: hidden until a load is asked for; where it goes, a tip, a bar and a percentage.</summary>
    public static SceneObject LoadingPanel(Scene scene, Transform canvas)
    {
        var root = UiKit.Rect(scene, "Loading", canvas, r => r.Fill());
        root.Add<UiImage>(i => { i.Color = new Color(0.03f, 0.035f, 0.05f, 1f); i.RaycastTarget = true; });
        var title = UiKit.Text(scene, "Title", root.Transform, "Loading...", 40, r => r.At(UiAnchor.Center, new(0, -90), new(900, 60)), bold: true);
        var tip = UiKit.Text(scene, "Hint", root.Transform, "", 22, r => r.At(UiAnchor.Center, new(0, -40), new(900, 40)), UiKit.Muted);
        UiKit.Image(scene, "BarBack", root.Transform, UiKit.GlassLight, r => r.At(UiAnchor.Center, new(0, 30), new(720, 28)));
        var bar = UiKit.Image(scene, "Bar", root.Transform, UiKit.Accent, r => r.At(UiAnchor.Center, new(0, 30), new(712, 20)));
        var counter = UiKit.Text(scene, "Percent", root.Transform, "0 %", 26, r => r.At(UiAnchor.Center, new(0, 80), new(300, 40)));
        root.Add<Loading>(l => { l.loadingBar = bar; l.LoadingCounter = counter; l.title = title; l.tip = tip; });
        Player.GameContexts.Guard(root, Player.GameContexts.Loading);
        root.SetActive(false);
        return root;
    }
}
