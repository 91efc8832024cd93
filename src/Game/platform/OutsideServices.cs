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
    public static IWallClock Clock { get; set; } = new SystemWallClock();

    public static IWebRequests Web
    {
        get => _web ??= new HttpWebRequests();
        set => _web = value;
    }
    private static IWebRequests? _web;

    /// <summary>The purchase client; without one set, the in-window sheet client of the running game.</summary>
    public static IPurchaseClient? Purchases
    {
        get
        {
            if (_purchases is not null) return _purchases;
            var rt = GameServices.Runtime;
            if (rt is null) return null;
            if (_sheet is null || _sheet.Runtime != rt) _sheet = new SheetPurchaseClient(rt);
            return _sheet;
        }
        set => _purchases = value;
    }
    private static IPurchaseClient? _purchases;
    private static SheetPurchaseClient? _sheet;

    public static FeedSettings Feed { get; set; } = new();

    /// <summary>The running app's package identifier, which picks its row of the feed and its store page.</summary>
    public static string PackageId { get; set; } = "com.homestead.house";

    /// <summary>The version the game reports about itself.</summary>
    public static string AppVersion { get; set; } = Profile.GameVersion.ANDROID;

    public static string StoreHost { get; set; } = "https://play.google.com";
    public static string DeveloperName { get; set; } = "Homestead Games";
    public static string PrivacyPolicyUrl { get; set; } = "https://homestead-games.example/privacy";
    /// <summary>The team's page that "Our page → Follow" opens.</summary>
    public static string SocialPageUrl { get; set; } = "https://homestead-games.example/news";

    /// <summary>The store's details page of this app.</summary>
    public static string StoreDetailsUrl => $"{StoreHost.TrimEnd('/')}/store/apps/details?id={Uri.EscapeDataString(PackageId)}";

    /// <summary>The store's page of the publisher.</summary>
    public static string DeveloperPageUrl => $"{StoreHost.TrimEnd('/')}/store/apps/developer?id={Uri.EscapeDataString(DeveloperName)}";

    /// <summary>Back to the real facilities (for tests that replaced them).</summary>
    public static void Reset()
    {
        Clock = new SystemWallClock();
        _web = null;
        _purchases = null;
        _sheet = null;
        Feed = new();
    }
}
