/*
 * Tests how a running tween is controlled: loops, callbacks, kill, complete, pause, restart,
 * rewind and goto. Most tests animate a local variable through a getter and a setter, move time on
 * with Step, and compare the variable with a value worked out by hand. Each test opens its own
 * HeadlessPlayer first and disposes it at the end. The last test runs whole frames instead, to
 * check when in a frame the value is written.
 */
using Simmer.Engine.Tweening;
using static Simmer.Engine.Tests.Tweening.TweenTestKit;

namespace Simmer.Engine.Tests.Tweening;

public class ControlTests
{
    /// <summary>
    /// Linear easing keeps the value in proportion to the time played, so the expected numbers
    /// below can be computed directly.
    /// </summary>
    private static Tweener<float> Linear(Func<float> get, Action<float> set, float end, float duration) =>
        Tweens.To(get, set, end, duration).SetEase(Ease.Linear);

    /// <summary>
    /// At 1.25 s the second loop is a quarter done. Yoyo runs it backwards, 10 - 2.5 = 7.5, while
    /// Incremental adds to the first loop, 10 + 2.5 = 12.5. Time past the last loop changes
    /// nothing: three incremental loops stop at 30 even after 9 s, and two yoyo loops end back at
    /// 0.
    /// </summary>
    [Theory]
    // loop type, loops, time played -> value (0 -> 10 over 1 s per loop)
    [InlineData(LoopType.Restart, 3, 1.25f, 2.5f)]
    [InlineData(LoopType.Restart, 3, 3.5f, 10f)]
    [InlineData(LoopType.Yoyo, 3, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2, 2.5f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 2.5f, 5f)]
    [InlineData(LoopType.Incremental, 3, 1.25f, 12.5f)]
    [InlineData(LoopType.Incremental, 3, 2.5f, 25f)]
    [InlineData(LoopType.Incremental, 3, 9f, 30f)]
    public void Loops_of_each_kind_place_the_value(LoopType type, int loops, float played, float expected)
    {
        using var player = new HeadlessPlayer();
        float x = 0;
        Linear(() => x, v => x = v, 10f, 1f).SetLoops(loops, type);
        Step(0);
        // Plays in steps of at most a quarter second, the last one shortened to fit. The small
        // tolerance stops rounding in t from adding a tiny extra step.
        for (var t = 0f; t < played - 1e-4f; t += 0.25f) Step(Math.Min(0.25f, played - t));
        Assert.Equal(expected, x, 3);
    }

    [Fact]
    public void Loops_report_each_step_and_complete_once_even_when_a_frame_spans_loops()
    {
        using var player = new HeadlessPlayer();
        float x = 0;
        var log = new List<string>();
        var t = Linear(() => x, v => x = v, 1f, 0.25f).SetLoops(3, LoopType.Yoyo)
            .OnStepComplete(() => log.Add("step")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        Step(0.6f);                  // two loop ends in one frame
        Assert.Equal(new[] { "step", "step" }, log);
        Assert.Equal(0.4f, x, 3);    // third loop (forward) at 0.1 of 0.25
        Assert.Equal(2, t.CompletedLoops);
        // Far more than the remaining 0.15 s: the last loop end is reported once, then the
        // completion, then the automatic kill.
        Step(1f);
        Assert.Equal(new[] { "step", "step", "step", "complete", "kill" }, log);
        Assert.Equal(1f, x);
    }

    [Fact]
    public void Infinite_incremental_loops_keep_adding_and_complete_ends_the_current_loop()
    {
        using var player = new HeadlessPlayer();
        float angle = 0;
        // Relative, so -18 is an offset added by each loop and not a target angle.
        var t = Linear(() => angle, v => angle = v, -18f, 1f).SetRelative().SetLoops(-1, LoopType.Incremental);
        // 40 steps of 0.25 s make ten loops, and 10 * -18 = -180.
        for (var i = 0; i < 40; i++) Step(0.25f);
        Assert.Equal(-180f, angle, 2);
        Assert.True(t.IsPlaying);
        Assert.True(double.IsPositiveInfinity(t.TotalDuration));
        Step(0.5f);
        var completed = false;
        t.OnComplete(() => completed = true);
        // An endless tween has no final end, so Complete goes to the end of the loop in progress:
        // from -189, half way, to -198.
        t.Complete();
        Assert.True(completed);
        Assert.Equal(-198f, angle, 2);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Callbacks_run_in_the_documented_order_and_complete_jumps_to_the_end()
    {
        using var player = new HeadlessPlayer();
        float x = 0;
        var log = new List<string>();
        var t = Linear(() => x, v => x = v, 10f, 2f).SetLoops(2)
            .OnPlay(() => log.Add("play")).OnStart(() => log.Add("start")).OnUpdate(() => log.Add("update"))
            .OnStepComplete(() => log.Add("step")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        t.Complete();                // not started yet: start runs first, the value is taken then
        // Completing passes both loop ends, so step appears twice, with the one update between
        // them.
        Assert.Equal(new[] { "play", "start", "step", "update", "step", "complete", "kill" }, log);
        Assert.Equal(10f, x);
        Assert.False(t.IsActive);
        // The tween was killed when it completed, so both calls must be ignored without an error.
        t.Complete();
        t.Kill();
        Assert.Equal(7, log.Count);  // nothing more once killed
    }

    [Fact]
    public void Kill_runs_no_completion_unless_asked_and_then_completes_before_the_kill()
    {
        using var player = new HeadlessPlayer();
        float a = 0, b = 0;
        var log = new List<string>();
        var ta = Linear(() => a, v => a = v, 10f, 1f).OnComplete(() => log.Add("a complete")).OnKill(() => log.Add("a kill"));
        var tb = Linear(() => b, v => b = v, 10f, 1f).OnComplete(() => log.Add("b complete")).OnKill(() => log.Add("b kill"));
        Step(0.5f);
        ta.Kill();
        tb.Kill(complete: true);
        Assert.Equal(new[] { "a kill", "b complete", "b kill" }, log);
        // A plain kill leaves a where it was at half time, 5, while the completing kill first
        // moves b to its end.
        Assert.Equal((5f, 10f), (a, b));
        Step(0.5f);
        Assert.Equal(5f, a);
    }

    [Fact]
    public void Kill_and_complete_by_target_and_is_tweening()
    {
        using var player = new HeadlessPlayer();
        var o = new SceneObject("o");
        var other = new SceneObject("other");
        var tr = o.Transform;
        var move = tr.TweenLocalMoveX(5, 1);
        var scale = tr.TweenScale(2f, 1);
        var keep = other.Transform.TweenLocalMoveX(5, 1);
        Assert.True(tr.IsTweening());
        // Paused tweens still count as tweening their target, unless the query asks for playing
        // ones only.
        move.Pause();
        scale.Pause();
        Assert.True(Tweens.IsTweening(tr));
        Assert.False(Tweens.IsTweening(tr, playingOnly: true));
        // Returns how many tweens it completed. Paused ones are included, and tweens of the other
        // target are left alone.
        Assert.Equal(2, Tweens.Complete(tr));
        Assert.Equal((5f, 2f), (tr.LocalPosition.X, tr.LocalScale.X));
        Assert.False(tr.IsTweening());
        Assert.True(keep.IsActive);
        Assert.Equal(1, other.Transform.KillTweens());
        Assert.False(keep.IsActive);
        // Both tweens were killed on completion, so none is left to count.
        Assert.Equal(0, Tweens.Kill(tr));
    }

    [Fact]
    public void Pause_play_restart_rewind_goto_and_auto_kill_off()
    {
        using var player = new HeadlessPlayer();
        float x = 1;
        var plays = 0;
        // Runs from 1 to 11 in 2 s, which is 5 per second, after a delay of 1 s.
        var t = Linear(() => x, v => x = v, 11f, 2f).SetDelay(1f).SetAutoKill(false).OnPlay(() => plays++);
        Step(1.5f);
        // Elapsed leaves the delay out: of the 1.5 s played, 1 s was delay and 0.5 s moved x to 1
        // + 0.5 * 5 = 3.5.
        Assert.Equal((1.5, 0.5), (t.ElapsedDelay + t.Elapsed, t.Elapsed));
        Assert.Equal(3.5f, x, 4);
        t.Pause();
        Step(1f);
        Assert.Equal(3.5f, x, 4);
        Assert.False(t.IsPlaying);
        t.Play();
        Assert.Equal(2, plays);      // at start, and on resuming
        Step(1.5f);
        Assert.True(t.IsComplete);
        Assert.True(t.IsActive);     // auto-kill off: stays alive at its end
        Assert.Equal(11f, x);
        // Goes back to the start value and stays paused there, so the tween needs a restart to
        // move again.
        t.Rewind();
        Assert.Equal(1f, x);
        Assert.False(t.IsPlaying);
        Assert.Equal(0, t.Elapsed);
        // Skipping the delay lets the whole next second count: 1 + 5 = 6.
        t.Restart(includeDelay: false);
        Step(1f);
        Assert.Equal(6f, x, 4);
        t.Goto(2.5f);                // 1 s of delay + 1.5 s
        // 1.5 s of movement gives 1 + 7.5 = 8.5. Unlike Elapsed, the position passed to Goto
        // includes the delay.
        Assert.Equal(8.5f, x, 4);
        Assert.False(t.IsPlaying);
        Assert.Equal(2f, t.Duration);
        Assert.Equal(2.0, t.TotalDuration);
        t.Kill();
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Killing_the_running_tween_from_a_callback_of_its_own_is_safe()
    {
        using var player = new HeadlessPlayer();
        float x = 0;
        var kills = 0;
        Tweener<float>? t = null;
        // The lambda reads t only when the tween completes, after the assignment. Its own kill and
        // the automatic one must together run the kill callback once.
        t = Linear(() => x, v => x = v, 1f, 1f).OnComplete(() => t!.Kill()).OnKill(() => kills++);
        Step(1f);
        Assert.Equal(1, kills);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Restart_waits_its_delay_again_showing_the_start_value_without_updates()
    {
        using var player = new HeadlessPlayer();
        float x = 0;
        var updates = 0;
        var t = Linear(() => x, v => x = v, 10f, 1f).SetDelay(0.5f).OnUpdate(() => updates++);
        Step(1f);
        // The one frame of 1 s covers the 0.5 s delay and half of the movement, with a single
        // update.
        Assert.Equal((5f, 1), (x, updates));
        t.Restart();
        // The start value is back at once, before any step.
        Assert.Equal(0f, x);
        Step(0.25f);
        Assert.Equal((0f, 1), (x, updates));
        // 0.75 s since the restart, less the 0.5 s delay, leaves 0.25 s of movement and so 2.5.
        Step(0.5f);
        Assert.Equal((2.5f, 2), (x, updates));
    }

    public static TheoryData<string> CallbackKinds => new() { "start", "play", "update", "step", "complete", "kill" };

    /// <summary>
    /// Maps a kind to its setter, or to its adding form when add is true. Only the setters accept a
    /// null handler, which clears the callback. The last arm takes whatever the others leave, which
    /// for the kinds listed above is adding to kill.
    /// </summary>
    private static Tweener<float> On(Tweener<float> t, string kind, Action? handler, bool add) => (kind, add) switch
    {
        ("start", false) => t.OnStart(handler),
        ("start", true) => t.AddOnStart(handler!),
        ("play", false) => t.OnPlay(handler),
        ("play", true) => t.AddOnPlay(handler!),
        ("update", false) => t.OnUpdate(handler),
        ("update", true) => t.AddOnUpdate(handler!),
        ("step", false) => t.OnStepComplete(handler),
        ("step", true) => t.AddOnStepComplete(handler!),
        ("complete", false) => t.OnComplete(handler),
        ("complete", true) => t.AddOnComplete(handler!),
        ("kill", false) => t.OnKill(handler),
        _ => t.AddOnKill(handler!),
    };

    [Theory]
    [MemberData(nameof(CallbackKinds))]
    public void Setting_a_callback_again_replaces_it_null_clears_it_and_add_runs_a_further_one_after(string kind)
    {
        using var player = new HeadlessPlayer();
        float x = 0;
        var log = new List<string>();
        var replaced = On(On(Linear(() => x, v => x = v, 1f, 0.5f), kind, () => log.Add("dropped"), add: false), kind, () => log.Add("kept"), add: false);
        var cleared = On(Linear(() => x, v => x = v, 1f, 0.5f), kind, () => log.Add("cleared"), add: false);
        On(cleared, kind, null, add: false);
        On(On(Linear(() => x, v => x = v, 1f, 0.5f), kind, () => log.Add("base"), add: false), kind, () => log.Add("caller"), add: true);
        // A start with no time, then a step past the 0.5 s end, so that each kind of callback gets
        // its turn.
        Step(0);
        Step(1f);
        // Distinct because some kinds may fire more than once. Neither "dropped" nor "cleared" may
        // appear, and the added handler must come after the base one.
        Assert.Equal(new[] { "kept", "base", "caller" }, log.Distinct());
        Assert.Throws<ArgumentNullException>(() => On(replaced, kind, null, add: true));
    }

    /// <summary>
    /// Reads the value in Update and again in LateUpdate of the same frame, and records the two as
    /// a pair.
    /// </summary>
    private sealed class LateReader : Behaviour
    {
        public Func<float> Read = () => 0;
        public readonly List<(float Update, float Late)> Seen = new();
        private float _inUpdate;
        protected override void Update() => _inUpdate = Read();
        protected override void LateUpdate() => Seen.Add((_inUpdate, Read()));
    }

    [Fact]
    public void A_late_update_reads_the_value_the_tween_wrote_this_frame()
    {
        using var player = new HeadlessPlayer(frameSeconds: 0.1f);
        var reader = new SceneObject("camera").AddComponent<LateReader>();
        float x = 0;
        reader.Read = () => x;
        // This frame adds a pair before the tween exists, which the Skip(1) below leaves out.
        player.RunFrame(); // the reader starts
        Linear(() => x, v => x = v, 10f, 1f);
        // At 0.1 s a frame the value grows by 1 each frame; the rounding below only removes float
        // error.
        player.RunFrames(3);
        // An update still sees the last frame's value; the late update sees this frame's.
        Assert.Equal(new[] { 0f, 1f, 2f }, reader.Seen.Skip(1).Select(s => MathF.Round(s.Update, 3)));
        Assert.Equal(new[] { 1f, 2f, 3f }, reader.Seen.Skip(1).Select(s => MathF.Round(s.Late, 3)));
    }
}
