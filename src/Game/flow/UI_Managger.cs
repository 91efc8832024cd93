using System.Collections;
using Homestead.Game.Monetization;
using Homestead.Game.Profile;

namespace Homestead.Game.Flow;

/// <summary>The gameplay HUD: the coin labels and the timed cash reward with its doubling offer.</summary>
public class UI_Managger : Component
{
    // per thread: a game stepped on its own thread publishes its own
    [ThreadStatic] public static UI_Managger? Instance;

    public Label? cashInStore, cashInScroller, cashTimmer;
    /// <summary>The words before the countdown ("coins in"); they say so while the countdown is stopped.</summary>
    public Label? cashTimmerCaption;
    public const string CountingCaption = "coins in", StoppedCaption = "coin timer", StoppedText = "off", WaitingCaption = "coins";
    /// <summary>Seconds of one countdown.</summary>
    public int timeToAdCash = 60;
    public int cashToAdd = 20;
    public SceneObject? cashAddAnimation;
    public SceneObject? timerRewardPanel;
    public Label? rewardPanelText;
    public SceneObject? btnBuyItemToPlace, placeItem, Store;
    /// <summary>While this answers true the doubling offer waits (the credit does not); unset, it opens at once.</summary>
    public Func<bool>? offerMustWait;

    private int _secondsLeft;
    private StepRoutine? _freeze;

    public int SecondsLeft => _secondsLeft;

    protected override void WhenCreated()
    {
        Instance = this;
        RefreshCash();
        _countdown = StartRoutine(Countdown());
    }

    protected override void WhenDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public void RefreshCash()
    {
        string coins = Constants.Coins.ToString();
        if (cashInScroller is not null) cashInScroller.Text = coins;
        if (cashInStore is not null) cashInStore.Text = coins;
    }

    // one wait serves every tick: the scheduler takes the deadline when it is yielded, so the HUD ticks without allocating
    private static readonly WaitSeconds OneSecond = new(1);
    private static readonly WaitSeconds QuarterSecond = new(0.25f);

    private IEnumerator Countdown()
    {
        while (true)
        {
            _secondsLeft = timeToAdCash;
            if (cashTimmerCaption is not null) cashTimmerCaption.Text = CountingCaption;
            do
            {
                if (cashTimmer is not null) cashTimmer.Text = _secondsLeft.ToString();
                _secondsLeft--;
                yield return OneSecond;
            } while (_secondsLeft > 0);

            Constants.AddCoins(cashToAdd);
            RefreshCash();
            if (cashAddAnimation is not null)
            {
                cashAddAnimation.SetActive(false);
                cashAddAnimation.SetActive(true);
                if (cashAddAnimation.Transform.ChildCount > 0 && cashAddAnimation.Transform.GetChild(0).SceneObject.Get<Label>() is { } amount)
                    amount.Text = cashToAdd.ToString();
            }

            // the offer stops the game: it waits until the player is not fighting, placing or pressing keys
            if (VideoReady && offerMustWait?.Invoke() == true)
            {
                // the credit is in: say so rather than a countdown frozen at 1 while the offer waits
                if (cashTimmerCaption is not null) cashTimmerCaption.Text = WaitingCaption;
                if (cashTimmer is not null) cashTimmer.Text = "+" + cashToAdd;
                while (VideoReady && offerMustWait?.Invoke() == true) yield return QuarterSecond;
            }
            if (VideoReady)
            {
                timerRewardPanel?.SetActive(true);
                if (rewardPanelText is not null) rewardPanelText.Text = "You got " + cashToAdd + " reward. Watch ad to make double!";
                _freeze = StartRoutine(FreezeBehindOffer());
                yield break;
            }
            // the next countdown starts in the same frame, as a fresh routine would
        }
    }

    private static bool VideoReady => AdsManager.Instance is { } ads && ads.IsRewardedAd();

    private IEnumerator FreezeBehindOffer()
    {
        yield return new WaitSeconds(0.75f);
        // an offer answered during the wait must not leave the game frozen behind a closed panel
        if (timerRewardPanel is { ActiveSelf: true }) Time.TimeScale = 0;
    }

    public void ClaimReward()
    {
        StopFreeze();
        AdsManager.Instance?.ShowRewardedAd("TimeReward", cashToAdd);
        timerRewardPanel?.SetActive(false);
        Time.TimeScale = 1;
        // the countdown waits for the video's reward; a skipped video leaves it stopped, which the HUD says
        // rather than showing a number that never moves
        if (!IsCounting) ShowStopped();
    }

    /// <summary>True while the countdown runs.</summary>
    public bool IsCounting => _countdown is { IsRunning: true };

    private StepRoutine? _countdown;

    private void ShowStopped()
    {
        if (cashTimmerCaption is not null) cashTimmerCaption.Text = StoppedCaption;
        if (cashTimmer is not null) cashTimmer.Text = StoppedText;
    }

    public void CancelReward()
    {
        StopFreeze();
        timerRewardPanel?.SetActive(false);
        Time.TimeScale = 1;
        _countdown = StartRoutine(Countdown());
    }

    public void RestartTimer() => _countdown = StartRoutine(Countdown());

    private void StopFreeze()
    {
        StopRoutine(_freeze);
        _freeze = null;
    }
}
