namespace Homestead.Game.Monetization;

/// <summary>The mobile network's ad-unit ids per platform, as the game's configuration keeps them; the front end uses its own fields.</summary>
public sealed record Tessel(
    string androidInterstitial = "",
    string iosInterstitial = "",
    string androidBanner = "",
    string iosBanner = "",
    string androidRewarded = "",
    string iosRewarded = "");
