using Homestead.Engine.Logging;
using Homestead.Engine.Preferences;
using Homestead.Game.Flow;
using Homestead.Game.Platform;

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

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public PreferenceStore Prefs { get; }
    public Scene Scene => Runtime.ActiveScene ?? Runtime.Scenes.CreateEmpty();

    private readonly GameServices.Binding _binding;

    public void Dispose()
    {
        // destroy callbacks of the scenes still reach the game, so the binding goes last
        Host.Dispose();
        _binding.Dispose();
    }
}
