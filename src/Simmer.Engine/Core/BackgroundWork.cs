namespace Simmer.Engine;

/// <summary>
/// Work that runs on a pool thread and hands its result back to the main thread through the
/// main-thread queue. The count of pieces not yet handed back lets tests wait for them without
/// running frames, so virtual time does not move while a transfer is in progress.
/// </summary>
public static class BackgroundWork
{
    private static readonly object s_lock = new();
    private static int s_outstanding;

    /// <summary>Pieces started and not yet queued for the main thread.</summary>
    public static int Outstanding { get { lock (s_lock) return s_outstanding; } }

    /// <summary>
    /// Runs <paramref name="work"/> on a pool thread; the action it returns (if any) runs on the main
    /// thread in a later queue phase. An error of the work is logged and hands nothing back.
    /// </summary>
    public static void Run(Func<Action?> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Begin();
        ThreadPool.UnsafeQueueUserWorkItem(static w =>
        {
            Action? then = null;
            try { then = w(); }
            catch (Exception e) { Log.Exception(e, "Background work failed"); }
            finally { End(then); }
        }, work, preferLocal: false);
    }

    /// <summary>Counts a piece of work started elsewhere (an asynchronous transfer); pair with <see cref="End"/>.</summary>
    public static void Begin()
    {
        lock (s_lock) s_outstanding++;
    }

    /// <summary>Queues <paramref name="then"/> for the main thread and stops counting the piece.</summary>
    public static void End(Action? then)
    {
        if (then is not null) MainThread.Enqueue(then);
        lock (s_lock)
        {
            s_outstanding--;
            Monitor.PulseAll(s_lock);
        }
    }

    /// <summary>Blocks until every piece has handed back its result, or the time runs out; true when idle.</summary>
    public static bool WaitForIdle(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        lock (s_lock)
        {
            while (s_outstanding > 0)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(s_lock, left);
            }
            return true;
        }
    }
}
