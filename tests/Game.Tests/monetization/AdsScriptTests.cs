/*
 * Plays two recorded input scripts through the whole game, from the first scene until the script
 * asks to quit, with the desktop ad networks installed in place of fakes. Each test applies its
 * script before every frame, steps the host until QuitRequested, then checks the stored
 * preferences, the rewards paid and the state of the ad stage. Both subscribe to the static
 * RewardFulfilled event and must unsubscribe at the end.
 */
using Homestead.Game.Monetization;
using Homestead.Game.Platform;
using Homestead.Game.Platform.Desktop;

namespace Homestead.Game.Tests.Monetization;

/// <summary>The shipped ads script, played headless from a fresh profile on the desktop networks.</summary>
public class AdsScriptTests
{
    [Fact]
    public void FreshProfile_GateMenuFreeCoinsInterstitialAndTheDoublingOffer()
    {
        using var rig = new GameRig();
        var analytics = new FakeAnalytics();
        AdServices.Analytics = analytics;
        var paid = new List<(string, int)>();
        void Record(string type, int amount) => paid.Add((type, amount));
        AdsManager.RewardFulfilled += Record;
        using var ads = DesktopAds.Install(rig.Runtime, new AdSettings(), null, threaded: false);
        try
        {
            var script = InputScript.Load(Path.Combine(AppContext.BaseDirectory, "scripts", "ads-fresh.txt"));
            rig.Runtime.Scenes.Load(0);
            rig.Host.BeforeFrame += frame => script.Apply(frame, rig.Runtime);
            // StepUntil gives up after 16000 frames and returns false, so a script that gets stuck
            // fails here with a clear message and does not hang the run.
            Assert.True(rig.Host.StepUntil(() => rig.Runtime.QuitRequested, 16000), "the script did not reach its end");

            Assert.Equal(1, rig.Prefs.GetInt(AdsManager.ConsentKey));
            Assert.Equal(1, rig.Prefs.GetInt("StartReward"));
            Assert.Equal([("Cash", 20), ("TimeReward", 60)], paid);
            // A single gdpr key means that consent was accepted; a refusal would also have written
            // a privacy entry.
            Assert.Equal(["gdpr.consent"], ads.Orvo.MetaData.Keys);
            // the banner came up after the start, and the level button found an interstitial ready (no miss)
            Assert.True(ads.Stage.BannerShown);
            Assert.Equal(["Splash_Scene"], analytics.Events);
            Assert.Equal(1, rig.Runtime.Time.TimeScale);
            Assert.False(ads.Stage.IsShowing);
        }
        finally
        {
            // In a finally block because the event is static: a failed assertion would otherwise
            // leave this handler attached for the tests that follow.
            AdsManager.RewardFulfilled -= Record;
        }
    }

    [Fact]
    public void FreshProfile_KeysAnswerTheGate_VideoCoinsAPackAndTheDoublingOffer()
    {
        using var rig = new GameRig();
        var paid = new List<(string, int)>();
        void Record(string type, int amount) => paid.Add((type, amount));
        AdsManager.RewardFulfilled += Record;
        using var ads = DesktopAds.Install(rig.Runtime, new AdSettings(), null, threaded: false);
        try
        {
            var script = InputScript.Load(Path.Combine(AppContext.BaseDirectory, "scripts", "services-fresh.txt"));
            rig.Runtime.Scenes.Load(0);
            rig.Host.BeforeFrame += frame => script.Apply(frame, rig.Runtime);
            Assert.True(rig.Host.StepUntil(() => rig.Runtime.QuitRequested, 16000), "the script did not reach its end");

            // welcome 500, the video's 20, the pack's 800, the timed 60 and its doubling 60
            Assert.Equal(1440, rig.Prefs.GetInt("Coins"));
            Assert.Equal(1, rig.Prefs.GetInt(AdsManager.ConsentKey));
            Assert.Equal(["gdpr.consent"], ads.Orvo.MetaData.Keys);
            Assert.Equal("cp_3|done", rig.Prefs.GetString("Purchase.T1"));
            Assert.Equal(0, rig.Prefs.GetInt("removeAd"));
            // Only 80 of the 1440 coins pass through RewardFulfilled; by the tally above, the
            // welcome coins, the pack and one of the two 60s are credited by other routes.
            Assert.Equal([("Cash", 20), ("TimeReward", 60)], paid);
            Assert.Equal(1, rig.Runtime.Time.TimeScale);
            Assert.False(ads.Stage.IsShowing);
        }
        finally
        {
            AdsManager.RewardFulfilled -= Record;
        }
    }
}
