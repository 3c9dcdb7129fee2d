/*
 * Checks how sequences lay out tweens, intervals and callbacks in time, and how they loop, ease,
 * complete and refuse bad input. Most tests build a sequence from Lin tweens on Box values, move
 * time with Step or Run, and compare the values with the position expected on the timeline. A
 * sequence drives its children itself, so they don't count as active tweens of their own. Its
 * layout can be changed only until it starts.
 */
using Simmer.Engine.Tweening;
using static Simmer.Engine.Tests.Tweening.TweenTestKit;

namespace Simmer.Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// A class, so that the getter and setter closures in Lin and the test share one value.
    /// </summary>
    private sealed class Box
    {
        public float V;
    }

    /// <summary>
    /// Linear, so that a value can be read as the share of the duration that has passed.
    /// </summary>
    private static Tweener<float> Lin(Box b, float end, float duration) =>
        Tweens.To(() => b.V, v => b.V = v, end, duration).SetEase(Ease.Linear);

    /// <summary>
    /// Steps of 0.125 are exact in binary, which lets many tests compare without a tolerance. The
    /// small margin prevents an extra step from rounding in the loop.
    /// </summary>
    private static void Run(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-5f; t += 0.125f) Step(0.125f);
    }

    [Fact]
    public void Append_join_insert_interval_and_callback_land_at_exact_times()
    {
        using var player = new HeadlessPlayer();
        Box a = new(), b = new(), c = new(), d = new();
        var now = 0f;
        var starts = new Dictionary<string, float>();
        // The layout is a 0 to 1, b 0 to 0.5, c 0.25 to 0.75, d 1 to 2, a gap up to 2.5 and the
        // callback there. Append goes after the latest end, so d follows a, not the shorter c.
        var s = Tweens.Sequence()
            .Append(Lin(a, 1, 1f).OnStart(() => starts["a"] = now))
            .Join(Lin(b, 1, 0.5f).OnStart(() => starts["b"] = now))
            .Insert(0.25f, Lin(c, 1, 0.5f).OnStart(() => starts["c"] = now))
            .Append(Lin(d, 1, 1f).OnStart(() => starts["d"] = now))
            .AppendInterval(0.5f)
            .AppendCallback(() => starts["callback"] = now);
        Assert.Equal(2.5f, s.Duration);
        // Raises now before stepping, so handlers record the time at the end of their step. That
        // is why a and b, placed at 0, are logged at 0.125.
        void Advance(float seconds) { for (var t = 0f; t < seconds - 1e-5f; t += 0.125f) { now += 0.125f; Step(0.125f); } }

        Advance(0.5f);
        Assert.Equal((0.5f, 1f, 0.5f, 0f), (a.V, b.V, c.V, d.V));
        Advance(1f);
        Assert.Equal((1f, 1f, 1f, 0.5f), (a.V, b.V, c.V, d.V));
        Advance(1f);
        Assert.Equal(new Dictionary<string, float> { ["a"] = 0.125f, ["b"] = 0.125f, ["c"] = 0.25f, ["d"] = 1f, ["callback"] = 2.5f }, starts);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Prepend_moves_everything_later_and_join_follows_the_last_added()
    {
        using var player = new HeadlessPlayer();
        Box a = new(), b = new(), c = new();
        // The result is a gap to 0.25, then b to 0.75 with c to 0.5 beside it, then a to 1.75.
        // PrependInterval shifts b, c and a alike.
        var s = Tweens.Sequence()
            .Append(Lin(a, 1, 1f))
            .Prepend(Lin(b, 1, 0.5f))
            .Join(Lin(c, 1, 0.25f))     // with b, at 0
            .PrependInterval(0.25f);
        Assert.Equal(1.75f, s.Duration);
        Run(0.5f);
        Assert.Equal((0f, 0.5f, 1f), (a.V, b.V, c.V));
        Run(0.75f);
        Assert.Equal((0.5f, 1f), (a.V, b.V));
        Run(0.5f);
        Assert.Equal(1f, a.V);
    }

    [Fact]
    public void Consecutive_children_take_their_start_when_reached_and_restart_loops_replay_from_the_first_start()
    {
        using var player = new HeadlessPlayer();
        var x = new Box { V = 2 };
        var loops = 0;
        // Both moves act on x: the first goes from 2 to 10, and the second must read 10 when
        // reached, not 2 when built.
        var s = Tweens.Sequence().Append(Lin(x, 10, 1f)).Append(Lin(x, 0, 1f)).SetLoops(2).OnStepComplete(() => loops++);
        Run(0.5f);
        Assert.Equal(6f, x.V);
        Run(1f);
        Assert.Equal(5f, x.V);        // second move goes from 10 to 0
        Run(1f);
        // Reading the start anew would go from 0 to 10 and give 5 here.
        Assert.Equal(6f, x.V);        // second loop: from 2 again
        Assert.Equal(1, loops);
        Run(1.5f);
        Assert.Equal(0f, x.V);
        Assert.Equal(2, loops);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Forever_restart_loop_with_a_trailing_callback_resets_each_cycle()
    {
        using var player = new HeadlessPlayer();
        var m = new Box { V = 0.5f };
        Tweens.Sequence()
            .Append(Tweens.To(() => m.V, v => m.V = v, 5.5f, 0.8f).SetEase(Ease.InQuad))
            .AppendInterval(1f)
            .AppendCallback(() => m.V = 0.5f)
            .SetLoops(-1);
        // Halfway through the 0.8 s move InQuad gives 0.25, so the value is 0.5 + 5 * 0.25 = 1.75.
        Step(0.4f);
        Assert.Equal(1.75f, m.V, 4);
        Step(1.0f);
        Assert.Equal(5.5f, m.V, 4);
        Step(0.4f);                   // 1.8: the callback at the end of the loop
        Assert.Equal(0.5f, m.V, 4);
        Step(0.4f);                   // 2.2: 0.4 into the second loop
        Assert.Equal(1.75f, m.V, 4);
    }

    [Fact]
    public void Nested_sequences_and_the_whole_sequence_ease()
    {
        using var player = new HeadlessPlayer();
        Box a = new(), b = new();
        var inner = Tweens.Sequence().Append(Lin(a, 1, 1f)).Append(Lin(b, 1, 1f));
        // The ease bends the position on the whole timeline, while the children keep their own
        // linear ease within it.
        var outer = Tweens.Sequence().AppendInterval(1f).Append(inner).SetEase(Ease.InQuad);
        Assert.Equal(3f, outer.Duration);
        Assert.True(inner.IsNested);
        Step(1.5f);                   // eased position: 3 * 0.25 = 0.75, inner not reached
        Assert.Equal((0f, 0f), (a.V, b.V));
        Step(0.75f);                  // 2.25 -> 3 * 0.5625 = 1.6875: a at 0.6875
        Assert.Equal(0.6875f, a.V, 4);
        Step(0.75f);
        Assert.Equal((1f, 1f), (a.V, b.V));
    }

    [Fact]
    public void Yoyo_sequences_play_children_backwards_and_callbacks_fire_each_way()
    {
        using var player = new HeadlessPlayer();
        var x = new Box();
        var calls = 0;
        // The callback lies at the middle of the pass, so the position crosses it once forward and
        // once backward.
        Tweens.Sequence().Append(Lin(x, 1, 1f)).InsertCallback(0.5f, () => calls++).SetLoops(2, LoopType.Yoyo);
        Step(0.75f);
        Assert.Equal((0.75f, 1), (x.V, calls));
        // At 1.25 s the position is back at 0.75, still above 0.5, so the callback must not have
        // fired again.
        Step(0.5f);                   // 0.25 into the backward loop
        Assert.Equal((0.75f, 1), (x.V, calls));
        Step(0.5f);
        Assert.Equal((0.25f, 2), (x.V, calls));
        Step(1f);
        Assert.Equal(0f, x.V);
    }

    [Fact]
    public void Complete_and_kill_of_a_sequence_reach_its_children_and_its_adopted_target()
    {
        using var player = new HeadlessPlayer();
        var o = new SceneObject("o");
        var log = new List<string>();
        var s = Tweens.Sequence()
            .Append(o.Transform.TweenScale(1.2f, 0.15f).OnComplete(() => log.Add("up")))
            .AppendInterval(0.1f)
            .Append(o.Transform.TweenScale(1f, 0.15f).OnComplete(() => log.Add("down")))
            .OnComplete(() => log.Add("sequence"));
        // No target was set on the sequence; it takes over the transform its children animate, so
        // lookups by target can find it.
        Assert.Same(o.Transform, s.Target);
        Assert.True(o.Transform.IsTweening());
        Assert.Equal(1, Tweens.ActiveCount);     // children live inside the sequence
        // Nothing has been stepped yet, so Complete must run the children through in timeline
        // order and fire their handlers before its own.
        s.Complete();
        Assert.Equal(new[] { "up", "down", "sequence" }, log);
        Assert.Equal(1f, o.Transform.LocalScale.X);
        Assert.False(o.Transform.IsTweening());

        var s2 = Tweens.Sequence().Append(o.Transform.TweenLocalMoveX(3, 1)).OnComplete(() => log.Add("never"));
        Step(0.5f);
        // The sequence is found by its adopted target. Killing it skips the completion handler.
        Assert.Equal(1, Tweens.Kill(o.Transform));
        Assert.False(s2.IsActive);
        Assert.DoesNotContain("never", log);
    }

    [Fact]
    public void Sequences_refuse_tweens_that_cannot_be_laid_out()
    {
        using var player = new HeadlessPlayer();
        var x = new Box();
        var started = Lin(x, 1, 1f);
        // The step starts the tween, and one that has started can no longer be placed in a
        // sequence.
        Step(0.1f);
        var s = Tweens.Sequence();
        Assert.Throws<ArgumentException>(() => s.Append(started));
        // An endless child has no end after which the next one could be placed.
        Assert.Throws<ArgumentException>(() => s.Append(Lin(x, 1, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => s.Append(s));
        var child = Lin(x, 1, 1f);
        s.Append(child);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(child));
        // A refused argument gives ArgumentException; changing the timing of something already
        // laid out or started gives InvalidOperationException.
        Assert.Throws<InvalidOperationException>(() => child.SetDelay(1));
        Step(0.1f);
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1));
        child.Kill();                            // nested: the sequence controls it
        Assert.True(child.IsActive);
    }

    [Fact]
    public void Real_time_interval_and_callback_run_once_while_game_time_stands_still()
    {
        using var player = new HeadlessPlayer();
        var calls = 0;
        // SetRealTime makes the sequence ignore the zero time scale set below, which would
        // otherwise hold it at 0.
        Tweens.Sequence().AppendInterval(0.5f).AppendCallback(() => calls++).SetRealTime();
        Time.TimeScale = 0;
        player.RunFrames(29);
        Assert.Equal(0, calls);
        // The checks after 29 and 31 frames leave a frame on either side, so rounding of the 0.5 s
        // doesn't matter.
        player.RunFrames(2);
        Assert.Equal(1, calls);
        player.RunFrames(60);
        Assert.Equal(1, calls);
    }
}
