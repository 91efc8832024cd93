using Homestead.Game.Monetization;
using Homestead.Game.Platform.Template;
using Homestead.Game.Profile;

namespace Homestead.Game.Flow;

/// <summary>Applies the start-up settings, handles the back key of its scene and offers a free video.</summary>
public class FirstSceneController : Component, IEveryFrame
{
    // per thread: a game stepped on its own thread publishes its own
    [ThreadStatic] public static FirstSceneController? instance;

    public SceneObject? quitPopup;

    protected override void WhenCreated()
    {
        instance = this;
        Player.GameContexts.UseBase(this, Player.GameContexts.Menu);
        Engine.TargetFrameRate = 60;
        TemplateLayer.PrefsCipher = TemplateLayer.CipherKind.Rijndael;
        TemplateLayer.Version = GameVersion.ANDROID;
        GameSettings.For(Engine).Apply(); // volumes, window and keys as the player left them
        // a purchase the last session did not put down is paid back before the menu shows the coins
        Homestead.Game.Furnishing.ItemInHand.ReturnUnplaced();
    }

    protected override void WhenDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void EveryFrame()
    {
        // an open panel takes Back first (and closes); only the menu itself offers to quit
        if (!Player.GameContexts.Of(this).Pressed(Player.GameContexts.Menu, InputNames.Back) || TemplateLayer.IsDialogOpen) return;
        Log.Info("Show Exitpopup");
        QuitPopup();
    }

    public void QuitPopup()
    {
        if (quitPopup is not null) quitPopup.SetActive(true);
        else Engine.Quit();
    }

    public void OnClickFreeAds()
    {
        AdsManager.Instance?.ShowRewardedAd("gems", 2);
        TemplateLayer.PlayButtonSound();
    }
}
