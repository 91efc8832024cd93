namespace Homestead.Game.Monetization;

/// <summary>
/// The front end to advertising, analytics and purchases. Screens reach it through <see cref="Instance"/>,
/// which stays unset until a scene places one; every caller skips its advertising step without it.
/// </summary>
public partial class AdsManager : Component
{
    public static AdsManager? Instance { get; private set; }

    public bool ShowDebugLogs = true;

    protected override void WhenCreated()
    {
        if (Instance is not null && Instance != this) { Engine.Destroy(SceneObject); return; }
        Instance = this;
        Engine.KeepAcrossLoads(SceneObject);
    }

    protected override void WhenDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Asks for an interstitial at a scene change; none is available on this platform yet.</summary>
    public virtual void ShowAds() { }

    public virtual bool IsRewardedAd()
    {
        if (ShowDebugLogs) Log.Info("No RewardedVideo Available");
        return false;
    }

    public virtual bool ShowRewardedAd(string rewardType, int reward) => false;

    public virtual void LogEvent(string eventName) { }
}
