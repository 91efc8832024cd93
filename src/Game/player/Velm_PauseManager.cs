namespace Homestead.Game.Player;

/// <summary>
/// Holds the game-paused flag that weapons, leaning and the interaction ray respect, and opens the pause
/// panel on the pause key.
/// </summary>
public class Velm_PauseManager : Component, IEveryFrame
{
    public static Velm_PauseManager? Instance { get; private set; }

    /// <summary>Opened on the pause key; its operations do the pausing.</summary>
    public Flow.Popup? pausePopup;

    public bool GamePaused { get; private set; }

    /// <summary>True while the game stands still for the pause panel.</summary>
    public static bool IsPaused => Instance is { GamePaused: true };

    protected override void WhenCreated() => Instance = this;

    protected override void WhenDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public void EveryFrame()
    {
        if (!Input.GetButtonDown("Pause")) return;
        if (GamePaused) pausePopup?.ButtonGameUnPause();
        else pausePopup?.buttonGamePause();
    }

    /// <summary>The pause panel reports here whether it is open.</summary>
    public void SetPaused(bool paused) => GamePaused = paused;
}
