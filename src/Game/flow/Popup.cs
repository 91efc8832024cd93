namespace Homestead.Game.Flow;

/// <summary>The gameplay pause panel and its navigation buttons.</summary>
public class Popup : Component
{
    /// <summary>Carries the loading panel; without it scenes load at once.</summary>
    public SceneObject? loading;
    /// <summary>The panel shown while paused; this component's object when unset.</summary>
    public SceneObject? panel;

    private SceneObject Panel => panel ?? SceneObject;

    /// <summary>Opens the pause panel; not while a scene is loading, whose delay runs on game time.</summary>
    public void buttonGamePause()
    {
        if (loading is { IsLive: true, ActiveInHierarchy: true }) return;
        Panel.SetActive(true);
        Time.TimeScale = 0;
        Player.Velm_PauseManager.Instance?.SetPaused(true);
    }

    public void ButtonGameUnPause()
    {
        Panel.SetActive(false);
        Time.TimeScale = 1;
        Player.Velm_PauseManager.Instance?.SetPaused(false);
    }

    public void buttonClose()
    {
        Time.TimeScale = 1;
        Panel.SetActive(false);
        Player.Velm_PauseManager.Instance?.SetPaused(false);
    }

    public void buttonHome()
    {
        Time.TimeScale = 1;
        LoadByIndex(1);
    }

    public void buttonChangeScene(int sceneNumber)
    {
        Time.TimeScale = 1;
        LoadByIndex(sceneNumber);
    }

    public void buttonChangeScene(string SceneName)
    {
        Time.TimeScale = 1;
        LoadByName(SceneName);
    }

    public void ButtonRestart()
    {
        Time.TimeScale = 1;
        LoadByName(Scenes.ActiveName);
    }

    public void buttonExitGame() => Engine.Quit();

    private Loading? LoadingPanel => loading is { IsLive: true } ? loading.Get<Loading>() ?? loading.FindInChildren<Loading>(true) : null;

    private void LoadByIndex(int index)
    {
        if (LoadingPanel is { } l) l.LoadLevel(index, 0.8f);
        else Scenes.Load(index);
    }

    private void LoadByName(string name)
    {
        if (LoadingPanel is { } l) l.LoadLevel(name, 0.8f);
        else Scenes.Load(name);
    }
}
