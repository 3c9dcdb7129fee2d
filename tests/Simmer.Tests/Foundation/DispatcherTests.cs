using System.Collections;
using Simmer.Engine;
using Simmer.Foundation;

namespace Simmer.Tests.Foundation;

public class DispatcherTests
{
    [Fact]
    public void Actions_queued_from_workers_run_in_queuing_order_on_the_main_thread_in_the_next_drain()
    {
        using var player = new HeadlessPlayer();
        var dispatcher = OrvelMainThreadDispatcher.Instance;
        var mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Worker, int Step, int Thread)>();

        var workers = Enumerable.Range(0, 3).Select(w => new Thread(() =>
        {
            for (var step = 0; step < 50; step++)
            {
                var (ww, ss) = (w, step);
                dispatcher.Enqueue(() => ran.Add((ww, ss, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());
        Assert.Empty(ran);

        player.RunFrame();

        Assert.Equal(150, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        for (var w = 0; w < 3; w++)
            Assert.Equal(Enumerable.Range(0, 50), ran.Where(r => r.Worker == w).Select(r => r.Step));
    }

    [Fact]
    public void An_action_queued_by_an_action_runs_in_the_same_drain_after_those_queued_before_it()
    {
        using var player = new HeadlessPlayer();
        var d = OrvelMainThreadDispatcher.Instance;
        var order = new List<string>();
        d.Enqueue(() => { order.Add("a"); d.Enqueue(() => order.Add("c")); });
        d.Enqueue(() => order.Add("b"));
        player.RunFrame();
        Assert.Equal(new[] { "a", "b", "c" }, order);
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_rest_of_the_drain_runs()
    {
        using var player = new HeadlessPlayer();
        using var log = new LogCapture(LogLevel.Error);
        var d = OrvelMainThreadDispatcher.Instance;
        var after = false;
        d.Enqueue(() => throw new InvalidOperationException("bad entry"));
        d.Enqueue((IEnumerator?)null);
        d.Enqueue(() => after = true);
        player.RunFrame();
        Assert.True(after);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_queued_routine_runs_its_first_step_in_the_drain_and_later_steps_in_later_frames()
    {
        using var player = new HeadlessPlayer();
        var steps = new List<int>();
        IEnumerator Body()
        {
            steps.Add(Time.FrameCount);
            yield return null;
            steps.Add(Time.FrameCount);
        }
        var d = OrvelMainThreadDispatcher.Instance;
        Assert.Equal("OrvelMainThreadDispatcher", d.SceneObject.Name);
        d.Enqueue(Body());
        player.RunFrames(3);
        Assert.Equal(new[] { 1, 2 }, steps);
    }
}

public class DelayedCallTests
{
    private sealed class Host : Behaviour { }

    [Fact]
    public void Delayed_invoke_waits_game_or_real_time_and_a_zero_delay_ends_at_the_next_frame()
    {
        using var player = new HeadlessPlayer(0.25f);
        var calls = new List<string>();
        DelayInvokeUtils.DelayInvoke(() => calls.Add($"zero@{Time.FrameCount}"), 0f, false);
        DelayInvokeUtils.DelayInvoke(() => calls.Add($"game@{Time.FrameCount}"), 0.5f, false);
        DelayInvokeUtils.DelayInvoke(() => calls.Add($"real@{Time.FrameCount}"), 0.5f, true);
        Time.TimeScale = 0;
        player.RunFrames(4);
        Time.TimeScale = 1;
        player.RunFrames(2);
        Assert.Equal(new[] { "zero@1", "real@2", "game@6" }, calls);
    }

    [Fact]
    public void Routine_factories_delay_count_and_stop_with_their_component()
    {
        using var player = new HeadlessPlayer(0.25f);
        var host = new SceneObject("host").AddComponent<Host>();
        var calls = new List<string>();
        host.StartRoutine(CoroutineUtil.DelayAction(0f, () => calls.Add("now")));
        Assert.Equal(new[] { "now" }, calls);

        host.StartRoutine(CoroutineUtil.DelayFrameAction(2, () => calls.Add($"frame@{Time.FrameCount}")));
        host.StartRoutine(CoroutineUtil.LoopAction(3, 0.5f, () => calls.Add($"loop@{Time.GameTime}"), executeOnStart: true));
        var endless = 0;
        host.StartRoutine(CoroutineUtil.LoopActionRealTime(-1, 0.25f, () => endless++, executeOnStart: false));
        player.RunFrames(8);
        Assert.Equal(new[] { "now", "loop@0", "frame@2", "loop@0.5", "loop@1" }, calls);
        Assert.Equal(8, endless);

        SceneObject.DestroyImmediate(host.SceneObject);
        player.RunFrames(4);
        Assert.Equal(8, endless);
    }
}
