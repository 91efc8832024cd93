namespace Homestead.Game.Platform;

/// <summary>Where the remote feed is read from. The password and sheet id are settings, never part of the code.</summary>
public sealed record FeedSettings
{
    public string WebServiceUrl { get; init; } = "";
    public string SpreadsheetId { get; init; } = "";
    public string WorksheetName { get; init; } = "";
    public string Password { get; init; } = "";
}

/// <summary>
/// The outside facilities the game talks to: the purchase client, the calendar clock, web requests, the feed's
/// address and the store pages. The app sets the real ones; tests put scriptable fakes in their place.
/// </summary>
public static class OutsideServices
{
    /// <summary>What one game has set; the names below read and write the bound game's.</summary>
    internal sealed class State
    {
        public IWallClock Clock = new SystemWallClock();
        public IWebRequests? Web;
        public IPurchaseClient? Purchases;
        public SheetPurchaseClient? Sheet;
        public FeedSettings Feed = new();
        public string PackageId = "com.homestead.house";
        public string AppVersion = Profile.GameVersion.ANDROID;
        public string StoreHost = "https://play.google.com";
        public string DeveloperName = "Homestead Games";
        public string PrivacyPolicyUrl = "https://homestead-games.example/privacy";
        public string SocialPageUrl = "https://homestead-games.example/news";
    }

    private static State Mine => GameServices.Current.Outside;

    public static IWallClock Clock { get => Mine.Clock; set => Mine.Clock = value; }

    public static IWebRequests Web
    {
        get => Mine.Web ??= new HttpWebRequests();
        set => Mine.Web = value;
    }

    /// <summary>The purchase client; without one set, the in-window sheet client of the running game.</summary>
    public static IPurchaseClient? Purchases
    {
        get
        {
            if (GameServices.CurrentOrNull is not { } game) return null;
            var s = game.Outside;
            return s.Purchases ?? (s.Sheet ??= new SheetPurchaseClient(game.Runtime));
        }
        set => Mine.Purchases = value;
    }

    public static FeedSettings Feed { get => Mine.Feed; set => Mine.Feed = value; }

    /// <summary>The running app's package identifier, which picks its row of the feed and its store page.</summary>
    public static string PackageId { get => Mine.PackageId; set => Mine.PackageId = value; }

    /// <summary>The version the game reports about itself.</summary>
    public static string AppVersion { get => Mine.AppVersion; set => Mine.AppVersion = value; }

    public static string StoreHost { get => Mine.StoreHost; set => Mine.StoreHost = value; }
    public static string DeveloperName { get => Mine.DeveloperName; set => Mine.DeveloperName = value; }
    public static string PrivacyPolicyUrl { get => Mine.PrivacyPolicyUrl; set => Mine.PrivacyPolicyUrl = value; }
    /// <summary>The team's page that "Our page → Follow" opens.</summary>
    public static string SocialPageUrl { get => Mine.SocialPageUrl; set => Mine.SocialPageUrl = value; }

    /// <summary>The store's details page of this app.</summary>
    public static string StoreDetailsUrl => $"{StoreHost.TrimEnd('/')}/store/apps/details?id={Uri.EscapeDataString(PackageId)}";

    /// <summary>The store's page of the publisher.</summary>
    public static string DeveloperPageUrl => $"{StoreHost.TrimEnd('/')}/store/apps/developer?id={Uri.EscapeDataString(DeveloperName)}";
}
