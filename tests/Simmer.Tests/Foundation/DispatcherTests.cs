/*
 * Checks how work reaches the main thread and how it is delayed. Entries queued on
 * OrvelMainThreadDispatcher, from whatever thread, wait until a frame of the HeadlessPlayer drains
 * them, so the tests queue first, run frames and then look at what ran, in which order and in
 * which frame. The thread that runs the frames is the test's own and counts as the main thread.
 * DelayedCallTests does the same for delayed calls and for routines tied to a component.
 */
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
        // A plain list suffices, although three threads queue work, because the entries are added
        // by the drain on one thread.
        var ran = new List<(int Worker, int Step, int Thread)>();

        var workers = Enumerable.Range(0, 3).Select(w => new Thread(() =>
        {
            for (var step = 0; step < 50; step++)
            {
                // The loop variable is shared by all closures made in the loop and is 50 by the
                // time the actions run, so each action needs its own copy.
                var (ww, ss) = (w, step);
                dispatcher.Enqueue(() => ran.Add((ww, ss, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        workers.ForEach(t => t.Start());
        // Once the workers have been joined all 150 actions are queued, so an empty list proves
        // that queuing itself runs nothing.
        workers.ForEach(t => t.Join());
        Assert.Empty(ran);

        player.RunFrame();

        Assert.Equal(150, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        // How the three workers interleave is up to the scheduler, so order is checked within each
        // worker only.
        for (var w = 0; w < 3; w++)
            Assert.Equal(Enumerable.Range(0, 50), ran.Where(r => r.Worker == w).Select(r => r.Step));
    }

    [Fact]
    public void An_action_queued_by_an_action_runs_in_the_same_drain_after_those_queued_before_it()
    {
        using var player = new HeadlessPlayer();
        var d = OrvelMainThreadDispatcher.Instance;
        var order = new List<string>();
        // While a runs, b is already waiting, so c lines up behind it, yet it still runs in this
        // one frame.
        d.Enqueue(() => { order.Add("a"); d.Enqueue(() => order.Add("c")); });
        d.Enqueue(() => order.Add("b"));
        player.RunFrame();
        Assert.Equal(new[] { "a", "b", "c" }, order);
    }

    [Fact]
    public void A_failing_entry_is_logged_by_the_drain_and_the_rest_of_the_drain_runs_in_the_same_frame()
    {
        using var player = new HeadlessPlayer();
        using var log = new LogCapture(LogLevel.Error);
        var d = OrvelMainThreadDispatcher.Instance;
        var after = -1;
        // Being an iterator, the routine does not throw when it is called below but at its first
        // step, that is, inside the drain.
        static IEnumerator FailingRoutine(bool fail)
        {
            if (fail) throw new InvalidOperationException("bad routine");
            yield break;
        }
        d.Enqueue(() => throw new InvalidOperationException("bad entry"));
        // The cast picks the routine overload, since a bare null would fit the action overload
        // too.
        d.Enqueue((IEnumerator?)null);
        d.Enqueue(FailingRoutine(true));
        d.Enqueue(() => after = Time.FrameCount);
        player.RunFrame();
        // The last entry still ran in frame 1 behind three faulty ones, and two error lines are
        // expected for the two exceptions.
        Assert.Equal(1, after);
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void An_action_that_queues_itself_runs_a_bounded_number_of_times_per_frame()
    {
        using var player = new HeadlessPlayer();
        using var log = new LogCapture();
        var d = OrvelMainThreadDispatcher.Instance;
        var runs = 0;
        void Again()
        {
            // Bounded, so that a drain without a limit ends too (and fails the count).
            if (++runs < 3 * OrvelMainThreadDispatcher.MaxEntriesPerDrain) d.Enqueue(Again);
        }
        d.Enqueue(Again);
        player.RunFrame();
        // The drain stops at its limit, logs one line about it and leaves the remaining entry
        // queued; the next frame goes on with it and runs the same number again.
        Assert.Equal(OrvelMainThreadDispatcher.MaxEntriesPerDrain, runs);
        Assert.Single(log.Lines);
        player.RunFrame();
        Assert.Equal(2 * OrvelMainThreadDispatcher.MaxEntriesPerDrain, runs);
    }

    [Fact]
    public void A_first_access_from_a_worker_leaves_the_scene_alone_and_its_work_runs_once_the_main_thread_made_it()
    {
        using var player = new HeadlessPlayer();
        var mainThread = Environment.CurrentManagedThreadId;
        OrvelMainThreadDispatcher? fromWorker = null;
        var ran = new List<(int Frame, int Thread)>();
        var worker = new Thread(() =>
        {
            // No dispatcher exists yet, and the main thread has not asked for one. The worker gets
            // an object it can queue on, but no scene object is made, as the search by name
            // confirms after the join.
            fromWorker = OrvelMainThreadDispatcher.Instance;
            fromWorker.Enqueue(() => ran.Add((Time.FrameCount, Environment.CurrentManagedThreadId)));
            // A second access before the scene object exists must lead to the same queue, or this
            // action would be lost.
            OrvelMainThreadDispatcher.Instance.Enqueue(() => ran.Add((Time.FrameCount, Environment.CurrentManagedThreadId)));
        });
        worker.Start();
        worker.Join();
        Assert.Null(SceneObject.Find("OrvelMainThreadDispatcher"));
        Assert.Empty(ran);

        player.RunFrames(2);
        // Both actions run in frame 2: the dispatcher joins the scene during the first frame and
        // drains in the second.
        Assert.Equal(new[] { (2, mainThread), (2, mainThread) }, ran);
        var live = OrvelMainThreadDispatcher.Instance;
        // The instance handed to the worker is the one that went live, so references taken early
        // stay usable.
        Assert.Same(fromWorker, live);
        Assert.Equal("OrvelMainThreadDispatcher", live.SceneObject.Name);
        Assert.Same(SceneManager.PersistentScene, live.SceneObject.Scene);

        OrvelMainThreadDispatcher? later = null;
        var again = new Thread(() => later = OrvelMainThreadDispatcher.Instance);
        again.Start();
        again.Join();
        Assert.Same(live, later);
    }

    [Fact]
    public void Work_queued_through_a_destroyed_dispatcher_is_run_by_the_next_one()
    {
        using var player = new HeadlessPlayer();
        var kept = OrvelMainThreadDispatcher.Instance;
        SceneObject.Destroy(kept.SceneObject);
        // Carries out the destruction. From here on the test does not touch Instance until the
        // end, so the successor has to come from the running frames alone.
        player.RunFrame();
        var ran = new List<string>();
        IEnumerator Body()
        {
            ran.Add("routine");
            yield return null;
            ran.Add("routine again");
        }
        kept.Enqueue(() => ran.Add("action"));
        kept.Enqueue(Body());
        // Three frames leave time for the new dispatcher to appear, drain both entries and give
        // the routine its second step.
        player.RunFrames(3);
        Assert.Equal(new[] { "action", "routine", "routine again" }, ran);
        Assert.NotSame(kept, OrvelMainThreadDispatcher.Instance);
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
        // The first step belongs to the drain of frame 1; the yield of null puts the second one
        // frame later.
        Assert.Equal(new[] { 1, 2 }, steps);
    }
}

public class DelayedCallTests
{
    /// <summary>
    /// Gives the routines a component to run on, whose destruction can then stop them.
    /// </summary>
    private sealed class Host : Behaviour { }

    [Fact]
    public void Delayed_invoke_waits_game_or_real_time_and_a_zero_delay_ends_at_the_next_frame()
    {
        using var player = new HeadlessPlayer(0.25f);
        var calls = new List<string>();
        DelayInvokeUtils.DelayInvoke(() => calls.Add($"zero@{Time.FrameCount}"), 0f, false);
        DelayInvokeUtils.DelayInvoke(() => calls.Add($"game@{Time.FrameCount}"), 0.5f, false);
        DelayInvokeUtils.DelayInvoke(() => calls.Add($"real@{Time.FrameCount}"), 0.5f, true);
        // Game time stands still for four frames while real time goes on. The real delay of 0.5 s
        // is over after two frames of 0.25 s; the game delay starts to pass at frame 5 and is over
        // at frame 6.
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
        // With no delay the action runs inside StartRoutine, before a frame has passed.
        host.StartRoutine(CoroutineUtil.DelayAction(0f, () => calls.Add("now")));
        Assert.Equal(new[] { "now" }, calls);

        host.StartRoutine(CoroutineUtil.DelayFrameAction(2, () => calls.Add($"frame@{Time.FrameCount}")));
        // The run at the start counts as one of the three: calls come at 0, 0.5 and 1 s, and none
        // follows in the remaining frames.
        host.StartRoutine(CoroutineUtil.LoopAction(3, 0.5f, () => calls.Add($"loop@{Time.GameTime}"), executeOnStart: true));
        var endless = 0;
        // A count of -1 loops without end. At 0.25 s per round and without a run at the start,
        // that is one call per frame, 8 in 8 frames.
        host.StartRoutine(CoroutineUtil.LoopActionRealTime(-1, 0.25f, () => endless++, executeOnStart: false));
        player.RunFrames(8);
        Assert.Equal(new[] { "now", "loop@0", "frame@2", "loop@0.5", "loop@1" }, calls);
        Assert.Equal(8, endless);

        // The endless loop has no end of its own, so an unchanged count shows that it stopped with
        // its component.
        SceneObject.DestroyImmediate(host.SceneObject);
        player.RunFrames(4);
        Assert.Equal(8, endless);
    }
}
