using Homestead.Game.Monetization;
using Homestead.Game.Profile;

namespace Homestead.Game.Flow;

/// <summary>The main menu: the coin balance, the welcome reward, the menu's panels and the level buttons.</summary>
public class MainMenuButton : Component
{
    public const string GameplayScene = "_House_Gameplay";
    /// <summary>
    /// A floor for the balance, not an addition: 200 coins become 500, while 800 stay 800.
    /// </summary>
    public const int WelcomeReward = 500;

    // per thread: a game stepped on its own thread publishes its own

    [ThreadStatic] public static MainMenuButton? instance;

    public Label? cash;
    public SceneObject? popupMoreGame, popupPrivcyPolicy, popupFacebook, popupFreeCash, popupExit, popupWelcomeReward, Store;
    public SceneObject? loading;

    protected override void WhenCreated()
    {
        instance = this;
        if (cash is not null) cash.Text = Constants.Coins.ToString();
        if (Prefs.HasKey("StartReward")) return;
        Prefs.SetInt("StartReward", 1);
        // The welcome grant runs again after the exit dialog removed its key; it never lowers a balance the
        // player already has (bought coins included), and it says "here are 500 coins" only when it pays.
        int before = Constants.Coins;
        if (before >= WelcomeReward) return;
        Constants.Coins = WelcomeReward;
        popupWelcomeReward?.SetActive(true);
    }

    protected override void WhenDestroyed()
    {
        // Another menu may have registered itself by now, so only a reference to this one is
        // cleared.
        if (instance == this) instance = null;
    }

    public void LevelNumber(int levelNumber)
    {
        // Stored before the load starts, because Loading picks its title from it and GameManager
        // reads it to choose the house.
        Constants.CurrentLevel = levelNumber;
        var panel = loading?.Get<Loading>() ?? loading?.FindInChildren<Loading>(true);
        if (panel is not null) panel.LoadLevel(GameplayScene, 0.8f);
        else { Log.Warning("main menu: no loading panel, loading the house at once"); Scenes.Load(GameplayScene); }
        AdsManager.Instance?.ShowAds();
    }

    public void OnClickExit()
    {
        popupExit?.SetActive(true);
        AdsManager.Instance?.ShowAds();
    }

    public void OnClickRateus()
    {
        if (RateUS_Popup.instance is { } rate) rate.popUp?.SetActive(true);
    }

    public void OnClickMoreGames() => popupMoreGame?.SetActive(true);
    public void OnClickPrivcyPolicy() => popupPrivcyPolicy?.SetActive(true);
    public void OnclickFacebook() => popupFacebook?.SetActive(true);
    public void OnClickbtnFreeCash() => popupFreeCash?.SetActive(true);

    public void OnClickBuyInApp(string IAsku) => AdsManager.Instance?.InAppPurchases(IAsku);
}
