using Homestead.Game.Platform;
using Homestead.Game.Profile;

namespace Homestead.Game.Monetization;

public partial class AdsManager
{
    /// <summary>Ad unit of the rewarded interstitial: a configuration value, not a scene setting.</summary>
    public const string RewardedInterstitialUnitId = "desktop-test-rewarded-interstitial";

    /// <summary>The one pending reward: the latest request's type and amount, read when a video was watched.</summary>
    public static string? rewardType { get => GameServices.Current.rewardType; set => GameServices.Current.rewardType = value; }
    public static int reward { get => GameServices.Current.reward; set => GameServices.Current.reward = value; }

    public IRewardedAd? rewardedAd;
    public IRewardedInterstitialAd? rewardedInterstitialAd;

    public virtual bool IsRewardedAd()
    {
        if (OrvoRewardedAdsReady || (rewardedAd is not null && rewardedAd.IsLoaded())) return true;
        Debug("No RewardedVideo Available");
        return false;
    }

    /// <summary>
    /// Remembers the reward and shows a video when one is ready, the second network first. False when none was
    /// ready: a new one is then loading and the caller shows its own not-available state.
    /// </summary>
    public virtual bool ShowRewardedAd(string rewardType, int reward)
    {
        AdsManager.rewardType = rewardType;
        AdsManager.reward = reward;
        if (OrvoRewardedAdsReady)
        {
            AdServices.Orvo.Show(RewardedPlacementID, this);
            return true;
        }
        if (rewardedAd is not null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
            return true;
        }
        RequestAndLoadRewardedAd();
        Debug("rewarded Ad not available");
        return false;
    }

    public void RequestAndLoadRewardedAd()
    {
        // the previous ad is replaced, not destroyed: a video of it still showing keeps its reward
        var ad = AdServices.Mobile.CreateRewarded(RewardedVideoID);
        rewardedAd = ad;
        Watch(ad, "Rewarded ad");
        ad.FailedToShow += error => OnMain(() => Debug("Rewarded ad failed to show: " + error));
        ad.UserEarnedReward += _ => OnMain(() =>
        {
            GrantPendingReward();
            Debug("Rewarded ad: the user earned the reward.");
        });
        ad.Closed += () => OnMain(RaiseRewardedVideoClosed);
        ad.LoadAd(CreateAdRequest());
    }

    /// <summary>Shows the rewarded ad when one exists, leaving the pending reward as it is.</summary>
    public void ShowRewardedAd() => rewardedAd?.Show();

    public void ShowTesselRewardBasedVideo()
    {
        if (rewardedAd is not null && rewardedAd.IsLoaded()) rewardedAd.Show();
        else Debug("Reward based video ad is not ready yet");
    }

    public void RequestAndLoadRewardedInterstitialAd()
    {
        AdServices.Mobile.LoadRewardedInterstitial(RewardedInterstitialUnitId, CreateAdRequest(), (ad, error) =>
        {
            if (ad is null || error is not null) { OnMain(() => { }); return; }
            rewardedInterstitialAd = ad;
            ad.Presented += () => OnMain(() => { });
            ad.Dismissed += () => { rewardedInterstitialAd = null; OnMain(() => { }); };
            ad.FailedToPresent += _ => { rewardedInterstitialAd = null; OnMain(() => { }); };
        });
    }

    /// <summary>Shows the rewarded interstitial; it grants nothing and leaves the pending reward alone.</summary>
    public void ShowRewardedInterstitialAd() => rewardedInterstitialAd?.Show(_ => OnMain(() => { }));

    /// <summary>Raised on the main loop after a watched video's reward was handed to fulfilment, with its type and amount.</summary>
    public static event Action<string, int>? RewardFulfilled
    {
        add => GameServices.Current.RewardFulfilled += value;
        remove => GameServices.Current.RewardFulfilled -= value;
    }

    /// <summary>Raised on the main loop when a rewarded video has gone, watched or not (after its reward, if any).</summary>
    public static event Action? RewardedVideoClosed
    {
        add => GameServices.Current.RewardedVideoClosed += value;
        remove => GameServices.Current.RewardedVideoClosed -= value;
    }

    /// <summary>Tells the screens that a rewarded video has gone, as the networks do.</summary>
    protected static void RaiseRewardedVideoClosed() => GameServices.CurrentOrNull?.RewardedVideoClosed?.Invoke();

    protected void GrantPendingReward()
    {
        if (rewardType is null) { Debug("a video was watched with no reward asked for"); return; }
        Constants.RewardedAd(rewardType, reward);
        GameServices.Current.RewardFulfilled?.Invoke(rewardType, reward);
    }
}
