using Homestead.Game.Flow;
using Homestead.Game.Profile;

namespace Homestead.Game.Monetization;

/// <summary>The main menu's popup that offers coins for watching a video, and doubles the welcome coins.</summary>
public class FreeCash : Component
{
    public const int StartCashRewad = 500;

    public int reward = 50;
    public SceneObject? popupViewAddsConfirmation, popupRewardNotAvailble, popupGetReward;
    public Label? cash;
    /// <summary>The double button, offered until the welcome coins were doubled once; the question's text for each case.</summary>
    public Button? btnDouble, btnWatch;
    public Label? questionText;
    public string questionWithDouble = "", questionWithoutDouble = "";

    protected override void WhenEnabled()
    {
        ShowQuestion();
        AdsManager.RewardFulfilled += OnRewardFulfilled;
        AdsManager.RewardedVideoClosed += OnVideoClosed;
    }

    protected override void WhenDisabled() => Unsubscribe();

    protected override void WhenDestroyed() => Unsubscribe();

    private void Unsubscribe()
    {
        AdsManager.RewardFulfilled -= OnRewardFulfilled;
        AdsManager.RewardedVideoClosed -= OnVideoClosed;
    }

    public void btnViewAdd()
    {
        if (AdsManager.Instance is { } ads && ads.IsRewardedAd())
        {
            ads.ShowRewardedAd("Cash", reward);
            if (cash is not null) cash.Text = reward.ToString();
            // the amount it was told goes on the page that shows it; without it the box is left empty
            popupGetReward?.SetActive(true);
        }
        else ShowNotAvailable();
        popupViewAddsConfirmation?.SetActive(false);
    }

    public void CashRewardDouble()
    {
        // it doubles the welcome coins once; after that the button is gone, and a stray call does nothing
        if (Constants.WelcomeDoubled) { ShowQuestion(); return; }
        if (AdsManager.Instance is { } ads && ads.ShowRewardedAd("CashDouble", StartCashRewad))
        {
            if (cash is not null) cash.Text = StartCashRewad.ToString();
            popupGetReward?.SetActive(true);
        }
        else ShowNotAvailable();
        popupViewAddsConfirmation?.SetActive(false);
    }

    public void btnClosePopup()
    {
        SceneObject.SetActive(false);
        if (MainMenuButton.instance?.cash is { } label) label.Text = Constants.Coins.ToString();
    }

    // once the video it asked for has paid, the popup has nothing left to say and would only stand in the menu's way
    private void OnRewardFulfilled(string type, int amount)
    {
        if (type is "Cash" or "CashDouble" && SceneObject.ActiveInHierarchy) btnClosePopup();
    }

    // a video closed before its end paid nothing: back to the question, so the player may try again
    private void OnVideoClosed()
    {
        if (SceneObject.ActiveInHierarchy && popupGetReward is { ActiveSelf: true }) ShowQuestion();
    }

    private void ShowQuestion()
    {
        popupViewAddsConfirmation?.SetActive(true);
        popupRewardNotAvailble?.SetActive(false);
        popupGetReward?.SetActive(false);
        SetEnterCloses(false);
        bool offerDouble = !Constants.WelcomeDoubled;
        btnDouble?.SceneObject.SetActive(offerDouble);
        if (questionText is not null) questionText.Text = offerDouble ? questionWithDouble : questionWithoutDouble;
        // alone, the watch button stands in the middle
        if (btnWatch?.SceneObject.Get<UiRect>() is { } r) r.AnchoredPosition = r.AnchoredPosition with { X = offerDouble ? -135 : 0 };
    }

    // the page that says no video is ready has one way on: Enter takes it, as Back does
    private void ShowNotAvailable()
    {
        popupRewardNotAvailble?.SetActive(true);
        SetEnterCloses(true);
    }

    private void SetEnterCloses(bool on)
    {
        if (SceneObject.Get<ActiveContext>() is { } guard) guard.CloseOn = on ? [InputNames.Back, InputNames.Submit] : [InputNames.Back];
    }
}
