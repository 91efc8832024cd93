namespace Homestead.Game.Platform.Desktop;

/// <summary>
/// Where the desktop ad networks do their work and raise their callbacks. With a thread, that is a background
/// thread of its own, as with a real network; without one (tests, repeatable runs) the work runs inside
/// <see cref="Advance"/>. Delays count in the game loop's real time, which the loop hands over each frame, so a
/// headless run that steps 1/60 s per frame sees the same timing as a window.
/// </summary>
public sealed class AdWorker : IDisposable
{
    private readonly object _gate = new();
    private readonly List<(double Due, long Order, Action Work)> _items = [];
    private readonly Thread? _thread;
    private readonly Action<string>? _report;
    private double _now;
    private long _order;
    private bool _disposed;

    /// <param name="threaded">Run the work on a background thread.</param>
    /// <param name="report">Where a failing piece of work is reported (any thread).</param>
    public AdWorker(bool threaded, Action<string>? report = null)
    {
        _report = report;
        if (!threaded) return;
        _thread = new Thread(Loop) { IsBackground = true, Name = "ad network" };
        _thread.Start();
    }

    public bool Threaded => _thread is not null;

    /// <summary>True on the thread the work runs on (always false without a thread).</summary>
    public bool OnWorkerThread => _thread is not null && Thread.CurrentThread == _thread;

    /// <summary>Queues work to run once the given seconds of loop time have passed; callable from any thread.</summary>
    public void Post(double delaySeconds, Action work)
    {
        if (!double.IsFinite(delaySeconds) || delaySeconds < 0) delaySeconds = 0;
        lock (_gate)
        {
            if (_disposed) return;
            _items.Add((_now + delaySeconds, _order++, work));
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>The loop's real time now (seconds); called by the main loop each frame.</summary>
    public void Advance(double now)
    {
        lock (_gate)
        {
            if (now > _now) _now = now;
            Monitor.PulseAll(_gate);
        }
        if (_thread is null) RunDue();
    }

    private void Loop()
    {
        while (true)
        {
            lock (_gate)
            {
                while (!_disposed && !AnyDue()) Monitor.Wait(_gate);
                if (_disposed) return;
            }
            RunDue();
        }
    }

    private bool AnyDue()
    {
        foreach (var item in _items) if (item.Due <= _now) return true;
        return false;
    }

    private void RunDue()
    {
        while (true)
        {
            Action work;
            lock (_gate)
            {
                int best = -1;
                for (int i = 0; i < _items.Count; i++)
                    if (_items[i].Due <= _now && (best < 0 || _items[i].Order < _items[best].Order)) best = i;
                if (best < 0 || _disposed) return;
                work = _items[best].Work;
                _items.RemoveAt(best);
            }
            try { work(); }
            catch (Exception e) { _report?.Invoke($"ad network: a callback failed: {e.Message}"); }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _items.Clear();
            Monitor.PulseAll(_gate);
        }
        _thread?.Join(1000);
    }
}
