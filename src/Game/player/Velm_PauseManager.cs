namespace Homestead.Game.Player;

/// <summary>
/// Puts the playing context at the bottom of the input stack for the house, and opens the pause panel when Pause or
/// Back reaches it, which is only with nothing open: an open panel takes those presses first, and the pause
/// panel's own context resumes on them.
/// </summary>
public class Velm_PauseManager : Component, IEveryFrame
{
    // per thread: a game stepped on its own thread publishes its own
    [field: ThreadStatic] public static Velm_PauseManager? Instance { get; private set; }

    /// <summary>Opened on the pause key; its operations do the pausing.</summary>
    public Flow.Popup? pausePopup;

    public bool GamePaused { get; private set; }

    /// <summary>True while the game stands still for the pause panel.</summary>
    public static bool IsPaused => Instance is { GamePaused: true };

    protected override void WhenCreated()
    {
        Instance = this;
        GameContexts.UseBase(this, GameContexts.Playing);
    }

    protected override void WhenDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public void EveryFrame()
    {
        var contexts = GameContexts.Of(this);
        if (contexts.Pressed(GameContexts.Playing, InputNames.Pause) || contexts.Pressed(GameContexts.Playing, InputNames.Back))
            pausePopup?.buttonGamePause();
    }

    /// <summary>The pause panel reports here whether it is open.</summary>
    public void SetPaused(bool paused) => GamePaused = paused;
}
