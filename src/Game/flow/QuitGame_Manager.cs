namespace Homestead.Game.Flow;

/// <summary>Shows one promoted game at a time, chosen at random each time the panel opens.</summary>
public class QuitGame_Manager : Component
{
    public SceneObject[] Games = [];

    protected override void WhenEnabled()
    {
        if (Games.Length == 0) { Log.Warning($"{Name}: no promoted games to show"); return; }
        foreach (var g in Games) g?.SetActive(false);
        Games[Random.Next(Games.Length)]?.SetActive(true);
    }

    public void OpenLink(string url)
    {
        Platform.Links.Open(Engine, url);
    }
}
