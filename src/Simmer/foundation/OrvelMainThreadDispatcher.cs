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
    public const int MaxEntriesPerDrain = 10_000;

    // An action runs in the drain itself; a routine is started on the draining dispatcher.
    private readonly record struct Entry(Action? Action, IEnumerator? Routine);

    private static readonly Queue<Entry> _executionQueue = new();

    static OrvelMainThreadDispatcher()
    {
        GameLoop.Resetting += () => { lock (_executionQueue) _executionQueue.Clear(); };
    }

    /// <summary>Queues a routine that starts on the dispatcher that drains it; an empty reference does nothing when run.</summary>
    public void Enqueue(IEnumerator? action) => Add(new Entry(null, action));

    /// <summary>Queues an action; it runs in the next drain.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Add(new Entry(action, null));
    }

    private void Add(Entry entry)
    {
        lock (_executionQueue) _executionQueue.Enqueue(entry);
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

    protected override void Update()
    {
        lock (_executionQueue)
        {
            var ran = 0;
            while (_executionQueue.Count > 0)
            {
                if (ran++ == MaxEntriesPerDrain)
                {
                    Log.Warning($"OrvelMainThreadDispatcher: {_executionQueue.Count} queued entries wait for the next frame.");
                    return;
                }
                var entry = _executionQueue.Dequeue();
                try
                {
                    if (entry.Action is not null) entry.Action();
                    else if (entry.Routine is not null) StartRoutine(entry.Routine);
                }
                catch (Exception e) { Log.Exception(e, "Queued main-thread action failed"); }
            }
        }
    }
}
