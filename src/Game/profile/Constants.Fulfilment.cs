using Homestead.Game.Flow;
using Homestead.Game.Monetization;
using Homestead.Game.Platform;
using Homestead.Game.Platform.Template;

namespace Homestead.Game.Profile;

public partial class Constants
{
    /// <summary>Coins of each coin pack, by product id.</summary>
    public static readonly IReadOnlyDictionary<string, int> CoinPacks = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["cp_1"] = 100,
        ["cp_2"] = 300,
        ["cp_3"] = 800,
        ["cp_4"] = 1500,
        ["cp_5"] = 2000,
    };

    /// <summary>What the "Cash" video grants, whatever amount the popup showed.</summary>
    public const int CashVideoReward = 20;

    private static readonly FrozenSet<string> LoggedOnly = new HashSet<string>(StringComparer.Ordinal)
    {
        "Levels", "Double", "Ammo", "PrimaryOne", "SecondaryOne", "PrimaryTwo", "SecondaryTwo",
    }.ToFrozenSet(StringComparer.Ordinal);

    private static Log? GameLog => GameServices.Runtime?.Log;

    /// <summary>Credits a watched video's reward by its type and refreshes the labels of the screen that is loaded.</summary>
    public static void RewardedAd(string rewardType, int reward)
    {
        rewardType ??= "";
        if (LoggedOnly.Contains(rewardType))
        {
            GameLog?.Info("Video Complete" + rewardType);
        }
        else if (rewardType == "TimeReward")
        {
            AddCoins(reward);
            UI_Managger.Instance?.RestartTimer();
        }
        else if (rewardType == "CashDouble")
        {
            GameLog?.Info("Video Complete" + rewardType);
            // the welcome coins are doubled once; a second doubling video would make every pack pointless
            if (WelcomeDoubled) GameLog?.Info("the welcome coins were doubled already; this video pays nothing");
            else
            {
                AddCoins(reward);
                WelcomeDoubled = true;
            }
            if (MainMenuButton.instance?.cash is { } cash) cash.Text = Coins.ToString();
            AdsManager.Instance?.LogEvent("welcome_screen_reward");
        }
        else if (rewardType == "Cash")
        {
            GameLog?.Info("Video Complete" + rewardType);
            AddCoins(CashVideoReward);
            if (MainMenuButton.instance?.cash is { } cash) cash.Text = Coins.ToString();
            // the popup's amount would otherwise still show the last pack bought, or nothing
            ShowPurchased(CashVideoReward);
        }
        if (GameServices.Runtime is { } rt) rt.Time.TimeScale = 1;
    }

    /// <summary>Credits a purchased product: coins for a pack, the removal of ads, or an error line for an unknown id.</summary>
    public static void InappReward(string IA_Sku)
    {
        if (IA_Sku is not null && CoinPacks.TryGetValue(IA_Sku, out int amount))
        {
            AddCoins(amount);
            ShowPurchased(amount);
            if (MainMenuButton.instance is { } menu)
            {
                FirstChild(menu.Store)?.SetActive(false);
                // the balance behind the thank-you is the new one, as after a video
                if (menu.cash is not null) menu.cash.Text = Coins.ToString();
            }
            else if (UI_Managger.Instance is { } hud)
            {
                FirstChild(hud.Store)?.SetActive(false);
                if (hud.cashInScroller is not null) hud.cashInScroller.Text = Coins.ToString();
            }
        }
        else if (IA_Sku == "remove_ads")
        {
            RemoveAds = true;
            if (Monetization.AdsManager.Instance is { bannerView: not null } ads) ads.DestroyBannerAd();
            // thanked for like a pack, so the player sees the purchase went through
            ShowPurchased("No ads", Art.Icons.NoAds(), "Banners and ad breaks are gone for good.");
        }
        else
        {
            GameLog?.Error("InApp Error : Reward not assign for " + IA_Sku);
        }
        if (GameServices.Runtime?.FindByName("Store") is { } store) store.SetActive(false);
        // the word puzzles' coin store closes after a purchase too, as every store does
        if (TemplateLayer.OpenDialog is { IsLive: true } open && open.Name.StartsWith("ShopDialog", StringComparison.Ordinal)) TemplateLayer.CloseDialog();
    }

    /// <summary>"WelcomeDoubled": 1 once the welcome coins were doubled by a video; the offer then goes.</summary>
    public const string WelcomeDoubledKey = "WelcomeDoubled";

    public static bool WelcomeDoubled
    {
        get => GameServices.Prefs.GetInt(WelcomeDoubledKey, 0) != 0;
        set => GameServices.Prefs.SetInt(WelcomeDoubledKey, value ? 1 : 0);
    }

    private static void ShowPurchased(int amount) => ShowPurchased(amount.ToString(), Art.Icons.Coin(), "are in your purse.");

    private static void ShowPurchased(string amount, Texture icon, string text)
    {
        if (PurchasedPopup() is not { } popup) return;
        popup.SetActive(true);
        if (popup.Transform.ChildCount > 2 && LabelOf(popup.Transform.GetChild(2).SceneObject) is { } label) label.Text = amount;
        if (popup.Transform.Find("Icon")?.SceneObject.Get<UiImage>() is { } image) image.Texture = icon;
        if (popup.Transform.Find("Text")?.SceneObject.Get<Label>() is { } line) line.Text = text;
    }

    /// <summary>The popup of the active scene object "Purchased": its first child.</summary>
    private static SceneObject? PurchasedPopup() =>
        GameServices.Runtime?.FindByName("Purchased") is { } holder && holder.Transform.ChildCount > 0 ? holder.Transform.GetChild(0).SceneObject : null;

    private static SceneObject? FirstChild(SceneObject? o) => o is not null && o.Transform.ChildCount > 0 ? o.Transform.GetChild(0).SceneObject : null;

    // the amount label is the child itself or the first label inside it
    private static Label? LabelOf(SceneObject o) => o.Get<Label>() ?? o.FindInChildren<Label>(true);
}
