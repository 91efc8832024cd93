using Homestead.Game.Platform;
namespace Homestead.Game.Flow;

/// <summary>An overlay shown only the first time its scene is entered in a run.</summary>
public class LoadingGame_Manager : Component, IEveryFrame
{
    public static bool isDisplayed { get => GameServices.Current.LoadingOverlayDisplayed; set => GameServices.Current.LoadingOverlayDisplayed = value; }

    /// <summary>The overlay panel; its own object when unset.</summary>
    public SceneObject? overlay;

    private SceneObject Overlay => overlay ?? SceneObject;

    protected override void FirstFrame()
    {
        if (isDisplayed) Overlay.SetActive(false);
        isDisplayed = true;
    }

    public void EveryFrame()
    {
        if (Input.GetButtonUp(InputNames.Back)) Overlay.SetActive(false);
    }

    public void btnPlayClick() => Overlay.SetActive(false);

    public void OpenLink(string url)
    {
        Platform.Links.Open(Engine, url);
        Overlay.SetActive(false);
    }
}
