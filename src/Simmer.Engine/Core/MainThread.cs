namespace Simmer.Engine;

/// <summary>Work from other threads, run on the main thread once per frame (queue phase).</summary>
public static class MainThread
{
    private static readonly object s_lock = new();
    private static List<Action> s_pending = new();
    private static List<Action> s_running = new();
    private static int s_mainThreadId = Environment.CurrentManagedThreadId;

    static MainThread()
    {
        GameLoop.AddSystem(FramePhase.Queues, Drain);
        GameLoop.Resetting += () => { lock (s_lock) s_pending.Clear(); };
    }

    public static bool IsMainThread => Environment.CurrentManagedThreadId == s_mainThreadId;

    /// <summary>Marks the calling thread as the main thread (the host calls this once).</summary>
    public static void Bind() => s_mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True while actions wait for the next queue phase.</summary>
    public static bool HasPending
    {
        get
        {
            lock (s_lock) return s_pending.Count > 0;
        }
    }

    /// <summary>Queues an action from any thread; it runs in this frame's or the next frame's queue phase.</summary>
    public static void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (s_lock) s_pending.Add(action);
    }

    internal static void Drain()
    {
        lock (s_lock)
        {
            if (s_pending.Count == 0) return;
            (s_pending, s_running) = (s_running, s_pending);
        }
        foreach (var a in s_running)
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "Main-thread action failed"); }
        }
        s_running.Clear();
    }
}
