using System.Collections.Concurrent;

namespace Homestead.Game.Platform;

/// <summary>
/// The main-loop executor of a runtime: actions queued from any thread run at the start of the next frame, in the
/// order they were queued. A failing action is logged and the rest still run.
/// </summary>
public sealed class MainLoopExecutor : IMainLoopExecutor
{
    private readonly Runtime _rt;
    private readonly ConcurrentQueue<Action> _queue = new();

    internal MainLoopExecutor(Runtime rt)
    {
        _rt = rt;
        rt.FrameStarting += RunPending;
    }

    /// <summary>The executor of a runtime's game.</summary>
    public static MainLoopExecutor For(Runtime rt) => GameContext.Of(rt).Executor;

    /// <summary>Actions waiting for the next frame.</summary>
    public int Pending => _queue.Count;

    /// <summary>Raised on the main loop after each action it ran; tests wait on it.</summary>
    public event Action? Ran;

    public void Execute(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    private void RunPending()
    {
        // only what was queued before this frame: an action that queues another leaves it for the next frame
        // a replay holds each action to the frame it ran in when recorded
        long frame = _rt.Time.FrameCount;
        for (int n = _queue.Count; n > 0 && _rt.Handoffs.MayHand(frame) && _queue.TryDequeue(out var action); n--)
        {
            _rt.Handoffs.Hand(frame);
            try { action(); }
            catch (Exception e) when (!_rt.RethrowCallbackErrors) { _rt.Log.Error($"main-loop action failed: {e}"); }
            Ran?.Invoke();
        }
    }
}
