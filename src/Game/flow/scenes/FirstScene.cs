using Homestead.Game.Art;
using Homestead.Game.Monetization;
using Homestead.Game.Ui;

namespace Homestead.Game.Flow;

/// <summary>
/// The scene the game opens with: the title card and the advertising front end, which asks the age (and, from 16,
/// for consent) on the first start and then opens the main menu; later starts go straight on. Keep it first in the build.
/// </summary>
public static class FirstScene
{
    public const string Name = "FirstScene";

    public const string BannerUnit = "desktop-banner";
    public const string InterstitialUnit = "desktop-interstitial";
    public const string RewardedUnit = "desktop-rewarded";
    public const string GameId = "homestead-desktop";
    public const string InterstitialPlacement = "Interstitial_Desktop";
    public const string RewardedPlacement = "Rewarded_Desktop";
    public const string PrivacyPolicy = "https://homestead.example/privacy";

    public static void Build(Scene scene)
    {
        scene.Create("Camera").Add<Camera>(c => c.ClearColor = Color.FromHex(0x0D1224));
        var canvas = UiKit.Canvas(scene, "Canvas");
        UiKit.Image(scene, "Background", canvas.Transform, Color.White, r => r.Fill(), Icons.Backdrop());
        UiKit.Text(scene, "Title", canvas.Transform, "HOMESTEAD", 92, r => r.At(UiAnchor.Center, new(0, -30), new(1000, 120)), bold: true);
        UiKit.Text(scene, "Hint", canvas.Transform, "opening the door...", 26, r => r.At(UiAnchor.Center, new(0, 50), new(600, 40)), UiKit.Muted);
        scene.Create("Start-up").Add<FirstSceneController>();

        var gate = ConsentGate.Build(scene, canvas.Transform);
        var ads = scene.Create("AdsManager").Add<AdsManager>(a =>
        {
            a.BannerID = BannerUnit;
            a.InterstitialID = InterstitialUnit;
            a.RewardedVideoID = RewardedUnit;
            a.OrvoID = GameId;
            a.InterstitialPlacementID = InterstitialPlacement;
            a.RewardedPlacementID = RewardedPlacement;
            a.PrivacyPolicyLink = PrivacyPolicy;
            a.nextSceneName = MainMenuScene.Name;
            a.AgeConsent = gate.AgePanel;
            a.AgeSlider = gate.Slider;
            a.AgeValue = gate.AgeValue;
            a.adsConsentPopup = gate.ConsentPopup;
        });
        gate.Bind(ads);
    }
}
