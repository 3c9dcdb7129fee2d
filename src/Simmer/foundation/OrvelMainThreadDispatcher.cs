using System.Collections;
using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>
/// Runs work handed over from any thread on the main thread. Entries are queued as actions or routines
/// and drained once per frame, in arrival order, with the queue's lock held; an entry queued during the
/// drain runs in the same drain. A failing entry is logged and the drain goes on.
/// </summary>
public sealed class OrvelMainThreadDispatcher : KeelSingleton<OrvelMainThreadDispatcher>
{
    private static readonly Queue<Action> _executionQueue = new();

    static OrvelMainThreadDispatcher()
    {
        GameLoop.Resetting += () => { lock (_executionQueue) _executionQueue.Clear(); };
    }

    /// <summary>Queues a routine that starts on this dispatcher; an empty reference does nothing when run.</summary>
    public void Enqueue(IEnumerator? action)
    {
        lock (_executionQueue)
        {
            _executionQueue.Enqueue(() =>
            {
                if (action is not null) StartRoutine(action);
            });
        }
    }

    /// <summary>Queues an action; it runs in the next drain.</summary>
    public void Enqueue(Action action) => Enqueue(ActionWrapper(action));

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
            while (_executionQueue.Count > 0)
            {
                var entry = _executionQueue.Dequeue();
                try { entry(); }
                catch (Exception e) { Log.Exception(e, "Queued main-thread action failed"); }
            }
        }
    }
}
