/*
 * Queues 200 actions from two threads, then lets one frame on the test's own thread run them. It
 * checks that each ran on the main thread, in its own thread's order, and that one throwing action
 * is logged without stopping the others.
 */
namespace Simmer.Engine.Tests.Core;

public class MainThreadTests
{
    [Fact]
    public void Actions_from_other_threads_run_on_the_main_thread_in_arrival_order_and_a_failing_one_is_logged_while_the_rest_run()
    {
        using var player = new HeadlessPlayer();
        var errors = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level >= LogLevel.Error) lock (errors) errors.Add(message);
        }
        Log.Written += OnLog;
        try
        {
            // Needs no lock: the actions that fill it run inside RunFrame, after both threads have
            // ended.
            var ran = new List<(int, bool)>();
            var threads = Enumerable.Range(0, 2).Select(t => new Thread(() =>
            {
                for (var i = 0; i < 100; i++)
                {
                    // Thread 0 uses 0 to 99 and thread 1 uses 100 to 199, so n / 100 gives the
                    // thread back below.
                    var n = t * 100 + i;
                    MainThread.Enqueue(() =>
                    {
                        if (n == 42) throw new InvalidOperationException("callback 42 broke");
                        ran.Add((n, MainThread.IsMainThread));
                    });
                }
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            player.RunFrame();
            // 200 queued less number 42, which throws before it is added.
            Assert.Equal(199, ran.Count);
            Assert.All(ran, r => Assert.True(r.Item2));
            // Each thread's actions keep their own order.
            foreach (var t in new[] { 0, 1 })
            {
                var mine = ran.Select(r => r.Item1).Where(n => n / 100 == t).ToList();
                Assert.Equal(mine.Order(), mine);
            }
            Assert.Single(errors, e => e.Contains("callback 42 broke", StringComparison.Ordinal));
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test.
            Log.Written -= OnLog;
        }
    }
}
