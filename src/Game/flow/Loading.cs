using System.Collections;
using System.Globalization;
using Homestead.Game.Monetization;
using Homestead.Game.Profile;

namespace Homestead.Game.Flow;

/// <summary>The loading panel: waits a short delay, then loads a scene in the background while a bar and a percentage fill.</summary>
public class Loading : Component, IEveryFrame
{
    public UiImage? loadingBar;
    public Label? LoadingCounter;
    public SceneLoadOperation? a;
    /// <summary>Where the load goes and a tip for it; both set when a load starts.</summary>
    public Label? title, tip;

    private static readonly ImmutableArray<string> HouseTips =
    [
        "Tip: aim at a wall and press Paint to give it a new look.",
        "Tip: aim at a piece of furniture and press Move to put it somewhere else.",
        $"Tip: coins come every {GameplayScene.TimedCoinsSeconds / 60} minutes while you play.",
    ];

    protected override void WhenEnabled()
    {
        if (loadingBar is not null) loadingBar.FillAmount = 0;
        if (LoadingCounter is not null) LoadingCounter.Text = "0 %";
    }

    /// <summary>Loads the named scene after the delay (seconds of game time).</summary>
    public void LoadLevel(string level, float delay)
    {
        Describe(level);
        SceneObject.SetActive(true); // a routine only runs on an active object
        // the wait builds the scene, a step a frame, so it shows when the wait ends
        bool prepared = Scenes.Prepare(level);
        Log.Info($"loading {level} after {delay.ToString(CultureInfo.InvariantCulture)} s{(prepared ? ", built meanwhile" : "")}");
        StartRoutine(LoadByName(level, delay));
    }

    /// <summary>Loads the scene of that build index after the delay, asking for an interstitial first.</summary>
    public void LoadLevel(int level, float delay)
    {
        Describe(Scenes.NameOf(level));
        SceneObject.SetActive(true);
        StartRoutine(LoadByIndex(level, delay));
    }

    private IEnumerator LoadByName(string level, float delay)
    {
        yield return new WaitSeconds(delay);
        a = Scenes.LoadInBackground(level);
    }

    private IEnumerator LoadByIndex(int level, float delay)
    {
        yield return new WaitSeconds(delay);
        AdsManager.Instance?.ShowAds();
        a = Scenes.LoadInBackground(level);
    }

    /// <summary>The title and tip for a load of the named scene: the house by name, or the way home.</summary>
    public static (string Title, string Tip) TextFor(string? sceneName, int houseLevel)
    {
        if (sceneName == MainMenuScene.Name)
            return ("Going home...", "Your furniture, paint and coins are kept as you left them.");
        if (sceneName == GameScenes.Gameplay)
        {
            // the level comes from the store and may be anything; widened, the lowest int has a magnitude too
            var houses = MainMenuScene.Houses;
            string house = houseLevel >= 0 && houseLevel < houses.Length ? houses[houseLevel].Title : "the house";
            return ($"Loading {house}...", HouseTips[(int)(Math.Abs((long)houseLevel) % HouseTips.Length)]);
        }
        return ("Loading...", "");
    }

    private void Describe(string? sceneName)
    {
        var (t, hint) = TextFor(sceneName, Constants.CurrentLevel);
        if (title is not null) title.Text = t;
        if (tip is not null) tip.Text = hint;
    }

    public void EveryFrame()
    {
        if (a is null) return;
        if (loadingBar is not null) loadingBar.FillAmount = a.Progress;
        if (LoadingCounter is not null) LoadingCounter.Text = PercentText(a.Progress);
        if (a.IsDone) Engine.Destroy(SceneObject);
    }

    /// <summary>Progress as a percentage with up to seven significant digits, cut to four characters: 1/3 gives "33.3 %".</summary>
    public static string PercentText(float progress)
    {
        string text = (progress * 100f).ToString("G7", CultureInfo.InvariantCulture);
        if (text.Length > 4) text = text[..4];
        return text + " %";
    }
}
