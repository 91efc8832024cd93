using Homestead.Engine.Logging;
using Homestead.Engine.Preferences;
using Homestead.Game.Flow;
using Homestead.Game.Platform;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests;

/// <summary>A headless game: in-memory preferences, the game's scenes registered, callback errors fail the test.</summary>
internal sealed class GameRig : IDisposable
{
    public GameRig(PreferenceStore? prefs = null, bool registerScenes = true)
    {
        Prefs = prefs ?? PreferenceStore.InMemory();
        Host = new HeadlessHost(new Runtime(Prefs, new Log { ToConsole = false }, seed: 1));
        Host.Runtime.RethrowCallbackErrors = true;
        _binding = GameServices.Bind(Host.Runtime);
        if (registerScenes) GameScenes.Register(Host.Runtime.Scenes);
    }

    /// <summary>A rig in a house past its first visit (no first-visit furniture), at the stored difficulty or the one given.</summary>
    public static GameRig InHouse(int level, Difficulty? difficulty = null)
    {
        var rig = new GameRig();
        rig.Prefs.SetInt($"FirtTime{level}", 1);
        if (difficulty is { } d) rig.Prefs.SetInt(GameSettings.DifficultyKey, (int)d);
        Constants.CurrentLevel = level;
        rig.Runtime.Scenes.Load(GameScenes.Gameplay);
        rig.Host.StepFrame();
        return rig;
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public PreferenceStore Prefs { get; }
    /// <summary>
    /// Reading this with no active scene creates one.
    /// </summary>
    public Scene Scene => Runtime.ActiveScene ?? Runtime.Scenes.CreateEmpty();

    private readonly GameServices.Binding _binding;

    public void Dispose()
    {
        // destroy callbacks of the scenes still reach the game, so the binding goes last
        Host.Dispose();
        _binding.Dispose();
    }
}
