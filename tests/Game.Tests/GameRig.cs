/*
 * Gives one test a headless host and publishes its runtime through the static
 * GameServices.Runtime. Only one rig can be live at a time, and the test must dispose it so that
 * the static is cleared for the next.
 */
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
        GameServices.Runtime = Host.Runtime;
        if (registerScenes) GameScenes.Register(Host.Runtime.Scenes);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public PreferenceStore Prefs { get; }
    /// <summary>
    /// Reading this with no active scene creates one.
    /// </summary>
    public Scene Scene => Runtime.ActiveScene ?? Runtime.Scenes.CreateEmpty();

    public void Dispose()
    {
        // The host goes first, while GameServices still points at its runtime.
        Host.Dispose();
        GameServices.Runtime = null;
    }
}
