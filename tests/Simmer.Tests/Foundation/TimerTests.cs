/*
 * Drives Timer frame by frame and compares the exact frames or game times at which its callbacks
 * run. Timers register with a single TimerManager object, which makes one pass over them per
 * frame; a timer registered between passes is pending until the next one. RunFrames is what moves
 * time on, so frame counts translate directly into seconds: four frames make one second. The tests
 * cover plain, looping, counted and frame-delayed timers, then cancelling, pausing and owners, and
 * finally timers kept in a field and armed again through Rearm.
 */
using Simmer.Engine;
using Simmer.Foundation;
using Timer = Simmer.Foundation.Timer;

namespace Simmer.Tests.Foundation;

public class TimerTests
{
    /// <summary>
    /// A quarter is exact in binary, so sums of frames are exact too and the times can be compared
    /// for equality.
    /// </summary>
    private const float Frame = 0.25f;

    /// <summary>
    /// Needed only as a component that timers can be tied to; destroying its scene object is what
    /// ends them.
    /// </summary>
    private sealed class Owner : Behaviour { }

    [Fact]
    public void Scaled_timers_stand_still_at_time_scale_zero_while_real_time_timers_run()
    {
        using var player = new HeadlessPlayer(Frame);
        var fired = new List<string>();
        Timer.DelayAction(1f, () => fired.Add("game"));
        Timer.DelayAction(1f, () => fired.Add("real"), useRealTime: true);
        Time.TimeScale = 0;

        // Eight frames are two seconds of real time, twice what the real-time timer needs, while
        // game time stays at 0.
        player.RunFrames(8);
        Assert.Equal(new[] { "real" }, fired);

        Time.TimeScale = 1;
        // It takes the full four frames, so nothing was credited to the scaled timer while time
        // stood still.
        player.RunFrames(4);
        Assert.Equal(new[] { "real", "game" }, fired);
    }

    [Fact]
    public void One_shot_timer_updates_every_pass_then_gets_the_full_duration_before_completing()
    {
        using var player = new HeadlessPlayer(Frame);
        var calls = new List<string>();
        var timer = Timer.DelayAction(0.5f, () => calls.Add("done"), e => calls.Add($"u{e}"))!;
        var zero = Timer.DelayAction(0f, () => calls.Add("zero done"), e => calls.Add($"zero u{e}"))!;

        player.RunFrames(3);

        // Frame 1 updates both timers and completes the zero one; frame 2 completes the other. The
        // value passed on is capped at the duration, so the zero timer gets 0 and not 0.25.
        Assert.Equal(new[] { "u0.25", "zero u0", "zero done", "u0.5", "done" }, calls);
        Assert.True(timer.isCompleted && timer.isDone && zero.isDone);
        Assert.Equal(0.5f, timer.GetTimeElapsed());
    }

    [Fact]
    public void Empty_callbacks_make_no_timer_and_static_handle_operations_accept_none()
    {
        using var player = new HeadlessPlayer(Frame);
        Assert.Null(Timer.DelayAction(1f, null));
        Assert.Null(Timer.LoopAction(1f, null, null));
        Assert.Null(Timer.LoopAction(1f, 3, null, null, null));
        Assert.Null(Timer.DelayFrameAction(1, null));
        // Accepting null lets a caller cancel a field whose timer was never made.
        Timer.Cancel(null);
        Timer.Pause(null);
        Timer.Resume(null);
    }

    [Fact]
    public void A_timer_made_inside_a_callback_gets_its_first_update_at_the_next_pass()
    {
        using var player = new HeadlessPlayer(Frame);
        var updates = new List<int>();
        Timer.DelayAction(0f, () => Timer.DelayAction(10f, null, _ => updates.Add(Time.FrameCount)));
        player.RunFrames(3);
        // The outer timer completes in frame 1 and creates the inner one during that pass, so the
        // inner one is first updated in frame 2.
        Assert.Equal(new[] { 2, 3 }, updates);
    }

    [Fact]
    public void A_late_looping_timer_fires_once_per_pass_and_counts_its_next_period_from_that_pass()
    {
        using var player = new HeadlessPlayer(Frame);
        var fires = new List<float>();
        // A 0.1 s period falls due more than once within a 0.25 s frame, but missed periods are
        // not made up.
        Timer.LoopAction(0.1f, () => fires.Add(Time.GameTime));
        var slow = new List<float>();
        Timer.LoopAction(0.4f, () => slow.Add(Time.GameTime), executeOnStart: true);
        // With executeOnStart the callback runs inside LoopAction itself, at time 0 and before any
        // frame.
        Assert.Equal(new[] { 0f }, slow);

        player.RunFrames(4);

        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, fires);
        // Due at 0.4 and seen at 0.5; the next period counts from 0.5, is due at 0.9 and seen at 1.0.
        Assert.Equal(new[] { 0f, 0.5f, 1f }, slow);
    }

    [Fact]
    public void Cancel_from_the_own_update_callback_still_completes_a_due_timer_once()
    {
        using var player = new HeadlessPlayer(Frame);
        var completes = 0;
        // Declared before the assignment because the update callback captures it; the callback
        // first runs in a frame, when the variable is already set.
        Timer? timer = null;
        timer = Timer.LoopAction(0.25f, () => completes++, _ => timer!.Cancel());
        player.RunFrames(4);
        // In frame 1 the update callback cancels first, but the period of 0.25 s is already
        // reached, so the completion still runs. The cancel then stops the later frames.
        Assert.Equal(1, completes);
        Assert.True(timer!.isCancelled);
    }

    [Fact]
    public void Pause_keeps_the_paused_span_out_of_the_elapsed_time()
    {
        using var player = new HeadlessPlayer(Frame);
        var done = false;
        var timer = Timer.DelayAction(1f, () => done = true)!;
        player.RunFrames(2);
        timer.Pause();
        Assert.Equal(0.5f, timer.GetTimeElapsed());
        player.RunFrames(8);
        Assert.False(done);
        timer.Resume();
        // 0.5 s before the pause plus one frame is 0.75 s, short of the 1 s duration. Had the two
        // paused seconds counted, the timer would fire here.
        player.RunFrames(1);
        Assert.False(done);
        player.RunFrames(2);
        Assert.True(done);
    }

    [Fact]
    public void An_owner_destroyed_while_the_timer_runs_ends_it_without_further_callbacks()
    {
        using var player = new HeadlessPlayer(Frame);
        var owner = new SceneObject("owner").AddComponent<Owner>();
        var ticks = 0;
        var finished = false;
        var loop = owner.LoopAction(0.25f, () => ticks++)!;
        // Would call onFinished after ten rounds but gets only two, so an owner's end must not
        // pass for a finished count.
        var counted = owner.LoopAction(0.25f, 10, () => { }, null, () => finished = true)!;
        player.RunFrames(2);
        Assert.Equal(2, ticks);

        // Destroyed at once rather than later, so the owner is already gone when the next pass
        // looks at the timers.
        SceneObject.DestroyImmediate(owner.SceneObject);
        player.RunFrames(4);
        Assert.Equal(2, ticks);
        Assert.True(loop.isOwnerDestroyed && loop.isDone && counted.isDone);
        Assert.False(finished);
    }

    /// <summary>
    /// The call made at start counts as one of the rounds, so three rounds end at 2 s instead of 3
    /// s. A count of 0 makes no round call and still finishes only after one full period.
    /// </summary>
    public static TheoryData<int, bool, string> CountedLoops => new()
    {
        // count, executeOnStart, calls seen at game times (c = onComplete, f = onFinished)
        { 3, false, "c1 c2 c3 f3" },
        { 3, true, "c0 c1 c2 f2" },
        { 1, true, "c0 f0" },
        { 0, false, "f1" },
    };

    [Theory]
    [MemberData(nameof(CountedLoops))]
    public void Counted_loop_calls_count_times_then_finishes_once_and_ends(int count, bool executeOnStart, string expected)
    {
        using var player = new HeadlessPlayer(Frame);
        var calls = new List<string>();
        var timer = Timer.LoopAction(1f, count, () => calls.Add($"c{Time.GameTime}"), null,
            () => calls.Add($"f{Time.GameTime}"), executeOnStart: executeOnStart)!;
        // Six seconds, well past the longest row, so a surplus call would show up in the text.
        player.RunFrames(24);
        Assert.Equal(expected, string.Join(' ', calls));
        // A loop that ends by its count reports itself as cancelled.
        Assert.True(timer.isCancelled);
    }

    [Fact]
    public void Frame_delayed_call_runs_once_at_the_given_manager_pass()
    {
        using var player = new HeadlessPlayer(Frame);
        Timer.DelayAction(100f, null, _ => { }); // the manager exists and runs from frame 1
        player.RunFrame();
        var frames = new List<int>();
        var updates = 0;
        // Made after frame 1, so two passes later is frame 3, with updates in frames 2 and 3. The
        // zero delay below does not call immediately but waits for the next pass, frame 2.
        var timer = Timer.DelayFrameAction(2, () => frames.Add(Time.FrameCount), _ => updates++)!;
        var atOnce = new List<int>();
        Timer.DelayFrameAction(0, () => atOnce.Add(Time.FrameCount));

        player.RunFrames(5);

        Assert.Equal(new[] { 3 }, frames);
        Assert.Equal(new[] { 2 }, atOnce);
        Assert.Equal(2, updates);
        Assert.True(timer.isCancelled);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_pass_goes_on()
    {
        using var player = new HeadlessPlayer(Frame);
        using var log = new LogCapture(LogLevel.Error);
        var after = 0;
        var failing = Timer.DelayAction(0f, () => throw new InvalidOperationException("boom"))!;
        Timer.LoopAction(0.25f, () => after++);
        player.RunFrames(2);

        Assert.Equal(2, after);
        // The timer counts as completed although its callback threw, so it is not tried again and
        // only one line is logged.
        Assert.True(failing.isCompleted);
        Assert.Single(log.Lines);
        Assert.Contains("boom", log.Lines[0]);
    }

    [Fact]
    public void Cancel_all_cancels_active_timers_and_drops_pending_ones()
    {
        using var player = new HeadlessPlayer(Frame);
        var calls = 0;
        var active = Timer.LoopAction(0.25f, () => calls++)!;
        // This pass takes the first timer from pending to active; the one made next is still
        // pending when everything is cancelled.
        player.RunFrame();
        var pending = Timer.LoopAction(0.25f, () => calls++)!;
        Timer.CancelAllRegisteredTimers();
        player.RunFrames(3);
        Assert.Equal(1, calls);
        Assert.True(active.isCancelled);
        // A dropped pending timer never runs, yet its flag stays false, so isCancelled does not
        // tell the two cases apart.
        Assert.False(pending.isCancelled);
    }

    [Fact]
    public void The_manager_is_one_persistent_object_named_TimerManager()
    {
        using var player = new HeadlessPlayer(Frame);
        var ticks = 0;
        Timer.LoopAction(0.25f, () => ticks++);
        Timer.LoopAction(0.25f, () => ticks++);
        var found = new List<Timer.TimerManager>();
        SceneObject.FindObjectsByType(found);
        Assert.Single(found);
        Assert.Equal("TimerManager", found[0].SceneObject.Name);

        SceneManager.LoadScene("Other");
        player.RunFrame();
        // One tick from each timer after the scene change: the manager survived it with its timers
        // intact.
        Assert.Equal(2, ticks);
    }

    // A kept timer armed again from its own completion, as a spawn loop does, beside a plain timer made
    // just before each arming: the same object every time, after the timers registered before it, and
    // nothing allocated once warm.
    [Fact]
    public void A_kept_timer_armed_again_from_its_callback_runs_as_a_new_timer_would()
    {
        using var player = new HeadlessPlayer(Frame);
        // Room for more than the 27 entries written, so the list does not grow and allocate during
        // the measured frames.
        var log = new List<string>(64);
        Timer? kept = null;
        Action? fire = null;
        // One delegate is reused for every arming; creating a new one inside the callback would
        // allocate each time. The variable is declared first because the lambda refers to itself.
        fire = () =>
        {
            log.Add("kept");
            Timer.Rearm(ref kept, 0.5f, fire!);
        };
        Timer.DelayAction(0.5f, () => log.Add("plain"));
        var first = Timer.Rearm(ref kept, 0.5f, fire);
        player.RunFrames(5);
        // Both fall due in frame 2 and run in order of registration; the kept timer fires again in
        // frame 4.
        Assert.Equal(new[] { "plain", "kept", "kept" }, log);
        Assert.Same(first, kept);
        Assert.False(kept!.isDone);

        // Warm-up, so that one-time allocations are over before the count is taken.
        player.RunFrames(8);
        var before = GC.GetAllocatedBytesForCurrentThread();
        player.RunFrames(40);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1 + 53 / 2, log.Count); // the plain one, then the kept one every 0.5 s
    }

    // Armed again while running, paused, cancelled, done or dropped by a cancel of all timers: the old
    // arming's callbacks never run, the new one runs once with its own duration and callbacks.
    [Theory]
    [InlineData("running")]
    [InlineData("paused")]
    [InlineData("cancelled")]
    [InlineData("completed")]
    [InlineData("cancel all")]
    public void Arming_a_kept_timer_again_replaces_its_earlier_arming(string state)
    {
        using var player = new HeadlessPlayer(Frame);
        var log = new List<string>();
        Timer? kept = null;
        Timer.Rearm(ref kept, 1f, () => log.Add("old"), _ => log.Add("old update"));
        player.RunFrame();
        // The "running" row matches none of these conditions and goes on with the old arming still
        // active.
        if (state == "paused") kept!.Pause();
        if (state == "cancelled") Timer.Cancel(kept);
        if (state == "completed") player.RunFrames(4);
        if (state == "cancel all") Timer.CancelAllRegisteredTimers();
        // Drops what the old arming logged rightfully before this point; anything "old" found
        // later is an error.
        log.Clear();

        Timer.Rearm(ref kept, 0.5f, () => log.Add("new"));
        player.RunFrames(4);
        Assert.Equal(new[] { "new" }, log);
        Assert.True(kept!.isCompleted);
    }

    [Fact]
    public void A_plain_timer_in_the_field_is_cancelled_and_replaced_by_a_kept_one()
    {
        using var player = new HeadlessPlayer(Frame);
        var calls = 0;
        // Adds 10 where the replacement adds 1, so a total of exactly 1 shows which of the two
        // ran.
        var plain = Timer.DelayAction(0.25f, () => calls += 10);
        // Rearm replaces the reference it is given, so a second variable keeps the plain timer
        // reachable for the checks.
        var field = plain;
        Timer.Rearm(ref field, 0.25f, () => calls++);
        player.RunFrames(2);
        Assert.NotSame(plain, field);
        Assert.True(plain!.isCancelled);
        Assert.Equal(1, calls);
    }
}
