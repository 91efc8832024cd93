namespace Homestead.Game.Flow;

/// <summary>
/// A fading loading screen that survives scene changes: it fades in, lets the new scene replace the old
/// one once fully shown, then fades out over the new scene.
/// </summary>
public class Velm_LoadingScreen : Component, IEveryFrame
{
    // per thread: a game stepped on its own thread publishes its own
    [ThreadStatic] public static Velm_LoadingScreen? instance;

    public UiImage? background, topPanel, downPanel;
    public Label? status;
    /// <summary>Alpha per second of game time.</summary>
    public float animationSpeed = 1.25f;
    public SceneLoadOperation? loadingProcess;

    /// <summary>Loads the scene behind a screen made from the template (one screen for the whole run).</summary>
    public static void LoadScene(string sceneName, SceneObject template)
    {
        var runtime = Platform.GameServices.Runtime;
        if (runtime is null) return;
        if (instance is null || instance.IsDestroyed)
        {
            var scene = runtime.ActiveScene ?? runtime.Survivors;
            var copy = scene.Copy(template);
            instance = copy.Get<Velm_LoadingScreen>() ?? copy.FindInChildren<Velm_LoadingScreen>(true);
            if (instance is null) { runtime.Log.Error($"loading screen template '{template.Name}' has no loading screen"); return; }
            runtime.KeepAcrossLoads(copy);
        }
        instance.SceneObject.SetActive(true);
        instance.loadingProcess = runtime.Scenes.LoadInBackground(sceneName);
        if (instance.loadingProcess is not null) instance.loadingProcess.AllowActivation = false;
    }

    protected override void WhenCreated()
    {
        foreach (var image in Images()) image.Color = image.Color.WithAlpha(0);
        if (status is not null) status.Color = status.Color.WithAlpha(0);
    }

    protected override void WhenDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void EveryFrame()
    {
        if (loadingProcess is null) return;
        if (status is not null) status.Text = (loadingProcess.Progress * 100f).ToString("G7", System.Globalization.CultureInfo.InvariantCulture) + "%";
        float step = animationSpeed * Time.DeltaTime;
        if (!loadingProcess.IsDone)
        {
            float alpha = Fade(+step);
            if (alpha >= 1) loadingProcess.AllowActivation = true;
        }
        else
        {
            float alpha = Fade(-step);
            if (alpha <= 0) SceneObject.SetActive(false);
        }
    }

    /// <summary>Moves the alpha of the four pieces by the step; returns the alpha of the status text.</summary>
    private float Fade(float step)
    {
        foreach (var image in Images()) image.Color = image.Color.WithAlpha(Math.Clamp(image.Color.A + step, 0, 1));
        if (status is null) return step > 0 ? 1 : 0;
        status.Color = status.Color.WithAlpha(status.Color.A + step);
        return status.Color.A;
    }

    private IEnumerable<UiImage> Images()
    {
        if (background is not null) yield return background;
        if (topPanel is not null) yield return topPanel;
        if (downPanel is not null) yield return downPanel;
    }
}
