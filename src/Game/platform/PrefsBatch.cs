namespace Homestead.Game.Platform;

/// <summary>Writes that must reach the save together or not at all (a credit with its receipt).</summary>
public static class PrefsBatch
{
    /// <summary>
    /// Runs the writes inside one commit of the store: the frame's own commit when a frame is open (it ends
    /// with the frame), otherwise a commit of their own at the end.
    /// </summary>
    public static void Run(PreferenceStore prefs, Action writes)
    {
        if (prefs.InFrame) { writes(); return; }
        prefs.BeginFrame();
        try { writes(); }
        finally { prefs.EndFrame(); }
    }
}
