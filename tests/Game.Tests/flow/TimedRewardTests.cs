/*
 * Checks the reward that the HUD pays each time its countdown ends, and the offer to double it by
 * watching a video. Hud builds a rig with a countdown of the given seconds and, if asked, an ads
 * object whose video is always ready. The tests then move time and read coins, labels and the time
 * scale. When a video is ready, the credit comes first, then the offer panel, and after a short
 * delay the game freezes until the player claims or cancels.
 */
using Homestead.Game.Flow;
using Homestead.Game.Monetization;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Flow;

public class TimedRewardTests
{
    /// <summary>A front end whose rewarded video is always ready.</summary>
    private sealed class ReadyAds : AdsManager
    {
        /// <summary>
        /// Records each request, so a test can check the reward type and amount that were asked
        /// for.
        /// </summary>
        public readonly List<(string, int)> Shown = [];
        public override bool IsRewardedAd() => true;
        public override bool ShowRewardedAd(string rewardType, int reward) { Shown.Add((rewardType, reward)); return true; }
    }

    /// <summary>
    /// The panel is hidden before the HUD is added, so a visible panel later means that an offer
    /// opened. The caller disposes the rig.
    /// </summary>
    private static (GameRig, UI_Managger) Hud(int seconds, bool videoReady = false)
    {
        var rig = new GameRig();
        var scene = rig.Scene;
        if (videoReady) scene.Create("Ads").Add<ReadyAds>();
        var panel = scene.Create("Offer");
        panel.SetActive(false);
        var hud = scene.Create("Canvas").Add<UI_Managger>(u =>
        {
            u.timeToAdCash = seconds;
            u.cashToAdd = 25;
            u.cashTimmer = scene.Create("Timer").Add<Label>();
            u.cashInScroller = scene.Create("Cash").Add<Label>();
            u.timerRewardPanel = panel;
            u.rewardPanelText = scene.Create("Text").Add<Label>();
        });
        return (rig, hud);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(-3, "-3")]
    public void ZeroOrLess_ShowsTheValueOnce_AndCreditsAfterOneSecond(int seconds, string shown)
    {
        var (rig, hud) = Hud(seconds);
        using var _ = rig;
        Assert.Equal(shown, hud.cashTimmer!.Text);
        // A period of zero or less still takes one tick of a second: nothing at 0.9 s, the 25
        // coins by 1.1 s.
        rig.Host.AdvanceSeconds(0.9f);
        Assert.Equal(100, Constants.Coins);
        rig.Host.AdvanceSeconds(0.2f);
        Assert.Equal(125, Constants.Coins);
    }

    [Fact]
    public void LabelCountsDown_FromTheFullPeriod()
    {
        var (rig, hud) = Hud(3);
        using var _ = rig;
        var seen = new List<string>();
        // Runs 185 frames at 60 a second, just past the end of the period, and notes the label
        // only when it changes. The last 3 is the next countdown; 0 is never shown.
        for (int i = 0; i < 60 * 3 + 5; i++) { if (seen.LastOrDefault() != hud.cashTimmer!.Text) seen.Add(hud.cashTimmer.Text); rig.Host.StepFrame(); }
        Assert.Equal(["3", "2", "1", "3"], seen);
        Assert.Equal(125, Constants.Coins);
    }

    [Fact]
    public void TheOffer_WaitsWhileThePlayerIsBusy_TheCreditDoesNot()
    {
        var (rig, hud) = Hud(2, videoReady: true);
        using var _ = rig;
        bool busy = true;
        hud.offerMustWait = () => busy;
        rig.Host.AdvanceSeconds(2.05f);
        Assert.Equal(125, Constants.Coins);
        // With a period of 2 seconds, ten more would bring further credits if the countdown went
        // on, so 125 proves that it stands still.
        rig.Host.AdvanceSeconds(10);
        Assert.False(hud.timerRewardPanel!.ActiveSelf);
        Assert.Equal(1, rig.Runtime.Time.TimeScale);
        Assert.Equal(125, Constants.Coins); // no second countdown runs while the offer waits
        Assert.Equal("+25", hud.cashTimmer!.Text); // the credit is shown, not a countdown stuck at 1

        busy = false;
        rig.Host.AdvanceSeconds(0.3f);
        Assert.True(hud.timerRewardPanel.ActiveSelf);
        rig.Host.AdvanceSeconds(0.8f);
        Assert.Equal(0, rig.Runtime.Time.TimeScale);
        hud.CancelReward();
    }

    [Fact]
    public void ReadyVideo_OpensOffer_FreezesAfterDelay_CancelResumes()
    {
        var (rig, hud) = Hud(2, videoReady: true);
        using var _ = rig;
        rig.Host.AdvanceSeconds(2.05f);
        Assert.True(hud.timerRewardPanel!.ActiveSelf);
        Assert.Equal("You got 25 reward. Watch ad to make double!", hud.rewardPanelText!.Text);
        Assert.Equal(1, rig.Runtime.Time.TimeScale);
        rig.Host.AdvanceSeconds(0.8f);
        Assert.Equal(0, rig.Runtime.Time.TimeScale);
        string frozen = hud.cashTimmer!.Text;
        rig.Host.AdvanceSeconds(3);
        Assert.Equal(frozen, hud.cashTimmer.Text); // no countdown runs behind the offer

        hud.CancelReward();
        Assert.Equal(1, rig.Runtime.Time.TimeScale);
        Assert.False(hud.timerRewardPanel.ActiveSelf);
        // Cancelling starts a new countdown from the full period.
        Assert.Equal("2", hud.cashTimmer.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnswerDuringTheWait_NeverLeavesTheGameFrozen(bool claim)
    {
        var (rig, hud) = Hud(1, videoReady: true);
        using var _ = rig;
        rig.Host.AdvanceSeconds(1.05f);
        Assert.True(hud.timerRewardPanel!.ActiveSelf);
        if (claim) hud.ClaimReward(); else hud.CancelReward();
        // Outlasts the delay after which the answered offer would have frozen the game. Keep it
        // short: with a period of 1 second, a longer wait could reach the freeze of the next
        // offer.
        rig.Host.AdvanceSeconds(1.5f);
        Assert.Equal(1, rig.Runtime.Time.TimeScale);
        if (claim) Assert.Equal([("TimeReward", 25)], ((ReadyAds)AdsManager.Instance!).Shown);
    }
}
