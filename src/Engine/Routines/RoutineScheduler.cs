/*
 * Keeps two lists, running routines and delayed calls, that Tick walks once per frame. Start runs
 * a routine's first step through Advance at once; later Ticks ask IsWaiting whether its wait is
 * over and call Advance again. Stopping and cancelling just set flags, so they may happen while a
 * list is being walked, and Tick sweeps the flagged entries out after its walks. Calls are timed
 * by game time, and their records pass from the spare stack to the call list and back.
 */
using System.Collections;

namespace Homestead.Engine;

/// <summary>
/// Runs step routines and delayed calls once per frame, after the every-frame callbacks. A frame with nothing
/// started or scheduled allocates nothing: the lists are walked in place and finished call records are reused.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<StepRoutine> _routines = [];
    private readonly List<DelayedCall> _calls = [];
    private readonly Stack<DelayedCall> _spareCalls = new();

    internal RoutineScheduler(Runtime runtime) { _runtime = runtime; }

    private sealed class DelayedCall
    {
        public Component? Owner;
        public Action Action = null!;
        public string Name = "";
        public double Due;
        public bool Cancelled;
    }

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in _routines) if (r.IsRunning) n++;
            return n;
        }
    }

    /// <summary>
    /// The cast picks the overload below; without it this method would call itself.
    /// </summary>
    public StepRoutine Start(Component owner, IEnumerator<object?> body, string? name) => Start(owner, (IEnumerator)body, name);

    /// <summary>Starts a routine and runs its first step at once, inside the caller's frame.</summary>
    public StepRoutine Start(Component? owner, IEnumerator body, string? name)
    {
        var r = new StepRoutine(owner, body, name ?? StepRoutine.NameOf(body));
        // The caller still gets a routine object, already stopped and not listed, with none of its
        // body run.
        if (owner is not null && !owner.SceneObject.ActiveInHierarchy)
        {
            _runtime.Log.Warning($"{owner.GetType().Name} on '{owner.SceneObject.Path}': routine {r.Name} not started, the object is inactive");
            r.IsRunning = false;
            return r;
        }
        // Added before its first step, so that a Stop by name or owner made inside that step finds
        // it.
        _routines.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(StepRoutine r) => r.IsRunning = false;

    public void Stop(Component owner, string name)
    {
        foreach (var r in _routines) if (r.Owner == owner && r.Name == name) r.IsRunning = false;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.IsRunning = false;
    }

    internal void StopAllOf(SceneObject o)
    {
        foreach (var r in _routines) if (r.Owner?.SceneObject == o) r.IsRunning = false;
    }

    public void CallLater(Component? owner, Action action, string name, float seconds)
    {
        var c = _spareCalls.Count > 0 ? _spareCalls.Pop() : new DelayedCall();
        c.Owner = owner;
        c.Action = action;
        c.Name = name;
        // NaN waits nothing, like a negative delay
        c.Due = _runtime.Time.GameTime + (seconds > 0 ? seconds : 0);
        // A reused record still carries the flag from its last use.
        c.Cancelled = false;
        _calls.Add(c);
    }

    /// <summary>
    /// A null name cancels all of the owner's calls, as the runtime does when it destroys a
    /// component. Calls without an owner are not matched here.
    /// </summary>
    public void CancelCalls(Component owner, string? name)
    {
        foreach (var c in _calls) if (c.Owner == owner && (name is null || c.Name == name)) c.Cancelled = true;
    }

    public bool IsCallPending(Component owner, string name)
    {
        foreach (var c in _calls) if (!c.Cancelled && c.Owner == owner && c.Name == name) return true;
        return false;
    }

    internal void Tick()
    {
        // Routines and calls added during the walk are appended past the count taken here and wait for the next
        // frame; removals only happen after the walk, so the walk needs no copy of either list.
        long frame = _runtime.Time.FrameCount;
        int routines = _routines.Count;
        for (int i = 0; i < routines; i++)
        {
            var r = _routines[i];
            // A routine that took its first step earlier in this frame must not take a second.
            // WaitNextFrame rests on this test too, since IsWaiting does not hold it back.
            if (!r.IsRunning || r.LastStepFrame == frame) continue;
            if (IsWaiting(r)) continue;
            Advance(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);

        double now = _runtime.Time.GameTime;
        // Counted after the routines ran, so a call without delay made by a routine runs in this
        // same Tick. Due calls run in the order they were scheduled, not by due time.
        int calls = _calls.Count;
        for (int i = 0; i < calls; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || c.Due > now + 1e-9) continue;
            // Flagged before it runs, so IsCallPending does not count it inside the action and a
            // rethrown exception cannot make it run again.
            c.Cancelled = true;
            if (c.Owner is { IsDestroyed: true }) continue;
            try { c.Action(); }
            catch (Exception e) when (!_runtime.RethrowCallbackErrors)
            {
                _runtime.Log.Error($"delayed call {c.Name} on '{c.Owner?.SceneObject.Path}' failed: {e}");
            }
        }
        RemoveCancelledCalls();
    }

    private void RemoveCancelledCalls()
    {
        // Closes the gaps in place and keeps the order: with the middle of three calls cancelled,
        // the third moves to slot 1, kept ends at 2 and the last slot is cut.
        int kept = 0;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (!c.Cancelled) { _calls[kept++] = c; continue; }
            // the record goes back for reuse without holding on to what it called
            c.Owner = null;
            c.Action = null!;
            _spareCalls.Push(c);
        }
        _calls.RemoveRange(kept, _calls.Count - kept);
    }

    private bool IsWaiting(StepRoutine r)
    {
        switch (r.Waiting)
        {
            case WaitSeconds: return _runtime.Time.GameTime + 1e-9 < r.WaitUntilGame;
            case WaitRealSeconds: return _runtime.Time.RealTimeSinceStartup + 1e-9 < r.WaitUntilReal;
            case WaitUntil u: return !u.Condition();
            // If the other routine ends earlier in the same walk, this one goes on in this frame;
            // if it sits later in the list, in the next.
            case StepRoutine other: return other.IsRunning;
            default: return false;
        }
    }

    /// <summary>Runs the routine until its next wait (or its end).</summary>
    private void Advance(StepRoutine r)
    {
        r.LastStepFrame = _runtime.Time.FrameCount;
        r.Waiting = null;
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) when (!_runtime.RethrowCallbackErrors)
            {
                _runtime.Log.Error($"routine {r.Name} on '{r.Owner?.SceneObject.Path}' failed: {e}");
                r.IsRunning = false;
                return;
            }
            if (!r.IsRunning) return;
            // The iterator that yielded this nested one goes on at once, so leaving it costs no
            // frame.
            if (!more) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null or WaitNextFrame:
                    r.Waiting = WaitNextFrame.Instance; return;
                case WaitSeconds w:
                    // Returns even for 0 seconds, so the routine goes on in the next frame at the
                    // earliest, whereas a WaitUntil that already holds continues at once.
                    r.Waiting = w; r.WaitUntilGame = _runtime.Time.GameTime + w.Seconds; return;
                case WaitRealSeconds w:
                    r.Waiting = w; r.WaitUntilReal = _runtime.Time.RealTimeSinceStartup + w.Seconds; return;
                case WaitUntil u:
                    if (u.Condition()) continue;
                    r.Waiting = u; return;
                case StepRoutine other:
                    if (!other.IsRunning) continue;
                    r.Waiting = other; return;
                case IEnumerator nested:
                    r.Stack.Push(nested); continue;
                default:
                    r.Waiting = WaitNextFrame.Instance; return;
            }
        }
        r.IsRunning = false;
    }
}
