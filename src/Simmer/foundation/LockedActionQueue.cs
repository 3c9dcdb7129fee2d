using System.Collections;
using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>
/// A first-in-first-out queue of actions and routines that any thread may fill and the main thread
/// drains once per frame. The queue's lock is held while an entry is added and during the whole drain,
/// so entries run in arrival order and an entry queued from the main thread during the drain runs in the
/// same drain, up to <see cref="MaxEntriesPerDrain"/> entries a frame. A failing entry is logged and the
/// drain goes on.
/// </summary>
public sealed class LockedActionQueue(string name)
{
    /// <summary>Entries one drain runs at most; the rest wait for the next frame.</summary>
    public const int MaxEntriesPerDrain = 10_000;

    // An action runs in the drain itself; a routine is started by the drain's owner.
    private readonly record struct Entry(Action? Action, IEnumerator? Routine);

    private readonly Queue<Entry> _entries = new();

    public int Count
    {
        get { lock (_entries) return _entries.Count; }
    }

    public void Add(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_entries) _entries.Enqueue(new Entry(action, null));
    }

    /// <summary>Queues a routine; an empty reference does nothing when drained.</summary>
    public void Add(IEnumerator? routine)
    {
        lock (_entries) _entries.Enqueue(new Entry(null, routine));
    }

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }

    /// <summary>Runs the queued entries; each routine goes to <paramref name="start"/>.</summary>
    public void Drain(Action<IEnumerator> start)
    {
        lock (_entries)
        {
            var ran = 0;
            while (_entries.Count > 0)
            {
                if (ran++ == MaxEntriesPerDrain)
                {
                    Log.Warning($"{name}: {_entries.Count} queued entries wait for the next frame.");
                    return;
                }
                var entry = _entries.Dequeue();
                try
                {
                    if (entry.Action is not null) entry.Action();
                    else if (entry.Routine is not null) start(entry.Routine);
                }
                catch (Exception e) { Log.Exception(e, "Queued main-thread action failed"); }
            }
        }
    }
}
