using System.Collections;
using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>
/// Runs work handed over from any thread on the main thread. Entries are queued as actions or routines
/// and drained once per frame, in arrival order, with the queue's lock held; an entry queued during the
/// drain runs in the same drain, up to <see cref="MaxEntriesPerDrain"/> entries a frame. A failing
/// entry is logged and the drain goes on. The queue is shared: whichever dispatcher drains next runs
/// what was queued, also through a handle to one that has since been destroyed.
/// </summary>
public sealed class OrvelMainThreadDispatcher : KeelSingleton<OrvelMainThreadDispatcher>
{
    /// <summary>Entries one drain runs at most; the rest wait for the next frame.</summary>
    public const int MaxEntriesPerDrain = LockedActionQueue.MaxEntriesPerDrain;

    private static readonly LockedActionQueue _executionQueue = new(nameof(OrvelMainThreadDispatcher));
    private readonly Action<IEnumerator> _start;

    static OrvelMainThreadDispatcher() => GameLoop.Resetting += _executionQueue.Clear;

    public OrvelMainThreadDispatcher() => _start = r => StartRoutine(r);

    /// <summary>Queues a routine that starts on the dispatcher that drains it; an empty reference does nothing when run.</summary>
    public void Enqueue(IEnumerator? action)
    {
        _executionQueue.Add(action);
        KeepAlive();
    }

    /// <summary>Queues an action; it runs in the next drain.</summary>
    public void Enqueue(Action action)
    {
        _executionQueue.Add(action);
        KeepAlive();
    }

    private void KeepAlive()
    {
        // Work handed to a destroyed dispatcher waits for a live one; make sure there will be one.
        if (IsDestroyed) _ = Instance;
    }

    /// <summary>A routine that calls <paramref name="a"/> in its first step and ends one frame later.</summary>
    public static IEnumerator ActionWrapper(Action a)
    {
        a();
        yield return null;
    }

    /// <summary>A routine that waits for the end of the current frame, then calls <paramref name="a"/>.</summary>
    public static IEnumerator ActionWrapper1(Action a)
    {
        yield return new WaitForEndOfFrame();
        a();
    }

    protected override void Update() => _executionQueue.Drain(_start);
}
