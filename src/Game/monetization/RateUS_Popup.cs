using Homestead.Game.Platform;

namespace Homestead.Game.Monetization;

/// <summary>Asks for a rating every few level completions until the player has rated; kept for the whole run.</summary>
public partial class RateUS_Popup : Component
{
    public const string isRated = "isRated";

    // per thread: a game stepped on its own thread publishes its own

    [ThreadStatic] public static RateUS_Popup? instance;

    public SceneObject? popUp;
    public int displayPopupAfter = 3;
    /// <summary>Completions counted in this run; not saved.</summary>
    public int rateUScount;
    /// <summary>The smallest rating that opens the store page.</summary>
    public int allowedStars = 5;

    // the prompt belongs to the scene that showed it last; once that scene is gone there is none to show
    private SceneObject? Prompt => popUp is { IsLive: true } p ? p : null;

    protected override void WhenCreated()
    {
        if (instance is not null && instance != this && !instance.IsDestroyed)
        {
            Engine.Destroy(SceneObject);
            return;
        }
        instance = this;
        Engine.KeepAcrossLoads(SceneObject);
    }

    protected override void WhenDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void CheckRateUS()
    {
        if (Prefs.GetInt(isRated, 0) != 0) return;
        rateUScount += 1;
        if (rateUScount >= displayPopupAfter)
        {
            rateUScount = 0;
            Prompt?.SetActive(true);
        }
    }

    public void RateUs(int stars)
    {
        if (stars >= allowedStars) OpenStorePage();
        SetGameAsRated();
        Prompt?.SetActive(false);
        AdsManager.Instance?.LogEvent(stars + "_Rates");
        Thank();
    }

    public void btnRateClick()
    {
        OpenStorePage();
        SetGameAsRated();
        Prompt?.SetActive(false);
        Thank();
    }

    public const string ThankYou = "Thank you for rating the game!";

    // a failed store page says so itself; the thanks would cover it
    private void Thank()
    {
        if (Platform.Template.Toast.Shown(Engine) is null) Platform.Template.Toast.Show(Engine, ThankYou, 2.5f);
    }

    public void btnNoClick() => Prompt?.SetActive(false);

    public void SetGameAsRated() => Prefs.SetInt(isRated, 1);

    private void OpenStorePage() => Links.Open(Engine, OutsideServices.StoreDetailsUrl);
}
