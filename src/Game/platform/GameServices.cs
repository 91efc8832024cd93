namespace Homestead.Game.Platform;

/// <summary>
/// The game that static game code (the profile, the published instances, the outside services) works on when it has
/// no component at hand: the one whoever built the runtime bound to this thread.
/// </summary>
/// <remarks>
/// The binding is per thread: the app and the bench bind their runtime on the thread that steps it, each test's rig on
/// the test's thread, so two games on two threads never see each other's coins, prefs or services, while the real
/// game (one main thread) behaves as one process-wide game would. Threads that are not stepping a game (workers,
/// callbacks of outside services) see no game; their results reach the game through its main-loop executor.
/// </remarks>
public static class GameServices
{
    [ThreadStatic] private static GameContext? _bound;

    /// <summary>The runtime bound to this thread; null when none is.</summary>
    public static Runtime? Runtime => _bound?.Runtime;

    /// <summary>The game bound to this thread.</summary>
    public static GameContext Current => _bound ?? throw Unbound("the game's state");

    /// <summary>The game bound to this thread, or null (readers that may run before start-up skip their work).</summary>
    public static GameContext? CurrentOrNull => _bound;

    /// <summary>The preference store of the bound runtime; without one there is nowhere to keep the profile, which is an error.</summary>
    public static PreferenceStore Prefs => _bound?.Runtime.Prefs ?? throw Unbound("the preferences");

    /// <summary>Binds the runtime's game to this thread until the result is disposed (which restores the previous binding).</summary>
    public static Binding Bind(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var previous = _bound;
        _bound = GameContext.Of(runtime);
        return new Binding(previous, _bound);
    }

    private static InvalidOperationException Unbound(string what) =>
        new($"no game runtime is bound to this thread ('{Thread.CurrentThread.Name ?? Environment.CurrentManagedThreadId.ToString()}'), so {what} cannot be reached: " +
            "the code that builds the runtime binds it with GameServices.Bind(runtime) on the thread that steps it");

    /// <summary>A thread's binding to one game; disposing it gives the thread back its previous one.</summary>
    public sealed class Binding : IDisposable
    {
        private readonly GameContext? _previous, _mine;
        private bool _done;

        internal Binding(GameContext? previous, GameContext mine) { _previous = previous; _mine = mine; }

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (_bound == _mine) _bound = _previous;
        }
    }
}
