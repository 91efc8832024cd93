namespace Homestead.Engine;

/// <summary>
/// When work finished on another thread (an ad network's callback) may reach the simulation. Live, it goes in as it
/// arrives and each handoff's frame can be recorded; in a replay, the k-th handoff waits for the k-th recorded
/// frame, so another thread's timing decides only when a result arrives, never a different run.
/// </summary>
public sealed class ThreadHandoffs
{
    private Queue<long>? _replay;

    /// <summary>Told the frame of each handoff as it goes in (a recorder writes it down).</summary>
    public event Action<long>? Handed;

    /// <summary>Holds each later handoff until its frame from this list, in order; past the list they go in as they come.</summary>
    public void Replay(IEnumerable<long> frames) => _replay = new Queue<long>(frames);

    public bool Replaying => _replay is not null;

    /// <summary>Whether the next waiting handoff may go in during this frame.</summary>
    public bool MayHand(long frame) => _replay is not { Count: > 0 } q || q.Peek() <= frame;

    /// <summary>Called as a handoff goes in.</summary>
    public void Hand(long frame)
    {
        if (_replay is { Count: > 0 } q) q.Dequeue();
        Handed?.Invoke(frame);
    }
}
