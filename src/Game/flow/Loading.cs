using System.Collections;
using System.Globalization;
using Homestead.Game.Monetization;

namespace Homestead.Game.Flow;

/// <summary>The loading panel: waits a short delay, then loads a scene in the background while a bar and a percentage fill.</summary>
public class Loading : Component, IEveryFrame
{
    public UiImage? loadingBar;
    public Label? LoadingCounter;
    public SceneLoadOperation? a;

    protected override void WhenEnabled()
    {
        if (loadingBar is not null) loadingBar.FillAmount = 0;
        if (LoadingCounter is not null) LoadingCounter.Text = "0 %";
    }

    /// <summary>Loads the named scene after the delay (seconds of game time).</summary>
    public void LoadLevel(string level, float delay)
    {
        SceneObject.SetActive(true); // a routine only runs on an active object
        StartRoutine(LoadByName(level, delay));
    }

    /// <summary>Loads the scene of that build index after the delay, asking for an interstitial first.</summary>
    public void LoadLevel(int level, float delay)
    {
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
