namespace Homestead.Game.Platform;

/// <summary>
/// The engine services that static game code (the profile) reaches without a component at hand:
/// those of the runtime that is stepping frames.
/// </summary>
public static class GameServices
{
    /// <summary>Set by the app and by tests; falls back to the runtime that is stepping.</summary>
    public static Runtime? Runtime
    {
        get => _runtime ?? Engine.Runtime.Current;
        set => _runtime = value;
    }

    private static Runtime? _runtime;

    public static PreferenceStore Prefs => Runtime?.Prefs ?? Fallback;

    // Only used when no runtime exists yet (a static read before start-up); never persisted.
    private static readonly PreferenceStore Fallback = PreferenceStore.InMemory();
}
