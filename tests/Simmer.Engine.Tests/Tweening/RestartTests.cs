/*
 * Checks that a kept tween, path or sequence can be played again, whether it is running, complete
 * or killed. Restart on a tween or path takes a new end and drops the old handlers. A sequence has
 * two ways back: Replay starts it as if new from the current values, while Restart repeats it from
 * its first start values and has no effect once it is killed. The tests bring an object into a
 * state, clear the log, play it again and compare values and events. Some also count allocated
 * bytes, which must be zero.
 */
using System.Numerics;
using Simmer.Engine.Tweening;
using static Simmer.Engine.Tests.Tweening.TweenTestKit;

namespace Simmer.Engine.Tests.Tweening;

/// <summary>A tween that its caller keeps and plays again with a new end instead of making a new one.</summary>
public class RestartTests
{
    /// <summary>
    /// The state an object is brought into before it is played again; the theories run once per
    /// listed state.
    /// </summary>
    public enum Before { Running, Complete, Killed }

    [Theory]
    [InlineData(Before.Running)]
    [InlineData(Before.Complete)]
    [InlineData(Before.Killed)]
    public void A_restart_goes_from_where_the_value_is_to_the_new_end_with_none_of_the_old_handlers(Before state)
    {
        using var player = new HeadlessPlayer();
        float x = 0;
        var old = new List<string>();
        var t = Tweens.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => old.Add("complete")).OnStepComplete(() => old.Add("step")).OnKill(() => old.Add("kill"));
        Step(0);
        // A full second completes the tween at 10, while half a second leaves it at 5, where it
        // keeps running or is killed.
        Step(state == Before.Complete ? 1f : 0.5f);
        if (state == Before.Killed) t.Kill();
        Assert.Equal(state == Before.Running, t.IsPlaying);
        var at = x;
        // Drops what the first run logged, so that the later check for an empty log covers only
        // events from Restart onwards.
        old.Clear();

        var done = false;
        // The new handler is attached after Restart, because Restart clears those set before it.
        Assert.Same(t, t.Restart(-10f, 2f).OnComplete(() => done = true));
        Assert.True(t.IsPlaying);
        Assert.False(t.HasStarted);
        Step(0);
        Step(1f);
        // Halfway from 5 to -10 is -2.5, and from 10 it is 0. No ease is set after Restart, so
        // this also shows that the linear one was kept; the default OutQuad would give -6.25 from
        // 5.
        Assert.Equal((at - 10f) / 2, x, 3);
        Step(1f);
        Assert.Equal(-10f, x, 3);
        Assert.True(done);
        Assert.Empty(old);
        Assert.False(t.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_restart_in_its_own_completion_plays_the_next_leg_from_the_next_update_and_is_not_killed()
    {
        using var player = new HeadlessPlayer();
        float x = 0;
        var legs = 0;
        Tweener<float>? t = null;
        void Next()
        {
            // Next has to be passed again on each leg since Restart drops handlers. The first two
            // completions start another leg; the third does not, which lets the tween end.
            if (++legs < 3) t!.Restart(x + 1f, 1f).SetEase(Ease.Linear).OnComplete(Next);
        }
        t = Tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(Next);
        Step(0);
        Step(1f);
        Assert.Equal(1, legs);
        // The tween completed in this step, yet the automatic kill that follows completion must
        // spare it because its handler restarted it.
        Assert.True(t.IsActive);
        Step(0.5f);                  // the leg started in the callback takes its start value now
        Assert.Equal(1.5f, x, 3);
        Step(0.5f);
        Step(1f);
        Assert.Equal(3, legs);
        Assert.Equal(3f, x, 3);
        Assert.False(t.IsActive);
        // Once appended, a tween gets its time from the sequence and can't be restarted by itself.
        Assert.Throws<InvalidOperationException>(() =>
        {
            var s = Tweens.Sequence();
            var nested = Tweens.To(() => x, v => x = v, 1f, 1f);
            s.Append(nested);
            nested.Restart(0f, 1f);
        });
    }

    [Theory]
    // points of the second path, after a first one of 3
    [InlineData(3)]
    [InlineData(1)]
    public void A_restarted_path_walks_its_new_points_reusing_its_buffers(int points)
    {
        using var player = new HeadlessPlayer();
        var o = new SceneObject("walker");
        var first = new[] { new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(2, 0, 1) };
        var second = new List<Vector3>();
        for (var i = 0; i < points; i++) second.Add(new Vector3(-1 - i, 0, 0));
        var path = o.Transform.TweenPath(first, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        Step(0);
        Step(1f);
        var reached = new List<int>();
        // The delegate is made once and kept; writing reached.Add at the measured call would
        // allocate a new one there.
        Action<int> report = reached.Add;
        // A warm-up run outside the measurement. It lets the path and the list grow to four
        // entries, and Clear later keeps the list's capacity.
        path.Restart(first, 1f).OnWaypointChange(report);
        Step(0);
        Step(1f);
        reached.Clear();
        // The counter is per thread, so the restart and its steps must run here without a single
        // allocation, including the waypoint reports.
        var before = GC.GetAllocatedBytesForCurrentThread();
        path.Restart(second, 1f).OnWaypointChange(report);
        Step(0);
        Step(0.5f);
        Step(0.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Near(second[^1], o.Transform.Position);
        Assert.Equal(Enumerable.Range(0, points + 1), reached);
        // With one new point the count must be 2, although the buffers held four points before:
        // leftovers of the longer path must not show.
        Assert.Equal(points + 1, path.PathPoints.Count);
    }

    /// <summary>
    /// A sequence with what a replay must bring back: callbacks at 0 and within, a relative move and
    /// a relative turn that read their start values when reached, a nested sequence, a path with
    /// waypoints, a delay, loops, an ease and a time scale.
    /// </summary>
    private sealed class Rig
    {
        public float X;
        public Quaternion Turn = Quaternion.Identity;
        public Vector3 P;
        /// <summary>
        /// Room for 64 entries up front, so that logging doesn't grow the list while allocations
        /// are counted.
        /// </summary>
        public readonly List<string> Log = new(64);
        private static readonly Vector3[] s_points = { new(1, 0, 0), new(1, 1, 0) };

        /// <summary>
        /// One pass lasts 2 s: the move and the path share the first second, and the nested turn
        /// fills the next. With the delay and two loops at double speed, the whole takes (0.25 + 2
        /// * 2) / 2 = 2.125 s. Handlers log literals, not built strings, so they don't allocate
        /// during a measured replay.
        /// </summary>
        public Sequence Build(bool autoKill) => Tweens.Sequence()
            .PrependCallback(() => Log.Add("begin"))
            .Append(Tweens.To(() => X, v => X = v, 1f, 1f).SetRelative().SetEase(Ease.Linear))
            .Join(Tweens.Path(() => P, v => P = v, s_points, 1f).OnWaypointChange(i => Log.Add(i == 0 ? "w0" : i == 1 ? "w1" : "w2")))
            .InsertCallback(0.5f, () => Log.Add("mid"))
            .Append(Tweens.Sequence()
                .InsertCallback(0f, () => Log.Add("inner"))
                .Append(Tweens.To(() => Turn, q => Turn = q, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), 1f).SetRelative()
                    .OnStart(() => Log.Add("turn start"))))
            .SetDelay(0.25f).SetLoops(2).SetEase(Ease.InQuad).SetTimeScale(2f).SetAutoKill(autoKill).SetTarget(this)
            .OnStart(() => Log.Add("start")).OnComplete(() => Log.Add("complete"));

        /// <summary>Plays 2.5 s (the whole sequence and some) and writes down every step.</summary>
        public List<string> Play()
        {
            var trace = new List<string>();
            Step(0);
            for (var i = 0; i < 25; i++)
            {
                Step(0.1f);
                // An entry holds the values after the step, then the events since the last entry.
                // Events from Step(0) therefore fall into the first one.
                trace.Add($"{X:F3} {Turn.Y:F3} {P.X:F3},{P.Y:F3} | {string.Join("+", Log)}");
                Log.Clear();
            }
            return trace;
        }
    }

    [Theory]
    [InlineData(Before.Running, true)]
    [InlineData(Before.Complete, true)]
    [InlineData(Before.Complete, false)]
    [InlineData(Before.Killed, false)]
    public void A_replayed_sequence_plays_as_a_new_one_from_where_its_values_are_without_allocating(Before state, bool autoKill)
    {
        using var player = new HeadlessPlayer();
        var kept = new Rig();
        var seq = kept.Build(autoKill);
        Step(0);
        // At double speed, 0.6 s less the 0.25 delay is 0.95 s into the first pass; 3 s is beyond
        // the end.
        Step(state == Before.Complete ? 3f : 0.6f);
        // Finds the sequence through the target set in Build. The count is 1 because nested tweens
        // are not counted separately.
        if (state == Before.Killed) Assert.Equal(1, Tweens.Kill(kept));
        Assert.Equal(state == Before.Running || (state == Before.Complete && !autoKill), seq.IsActive);
        kept.Log.Clear();
        // The relative moves start from current values, so the fresh rig must begin with the same
        // ones to give an equal trace. They are copied before Replay changes them.
        var fresh = new Rig { X = kept.X, Turn = kept.Turn, P = kept.P };

        seq.Replay();
        Assert.True(seq.IsPlaying);
        Assert.False(seq.HasStarted);
        var replayed = kept.Play();
        fresh.Build(autoKill);
        Assert.Equal(fresh.Play(), replayed);
        // The delay takes 0.125 s at double speed, so the first callback falls in the second step.
        Assert.Contains("begin", replayed[1]);
        Assert.Equal(2, replayed.Count(s => s.Contains("w2")));
        // The end at 2.125 s falls in step 22 of 25, the fourth entry from the back.
        Assert.Contains("complete", replayed[^4]);
        Assert.Equal(autoKill, !seq.IsActive);

        // Steps directly rather than through Play, whose formatted trace would itself allocate.
        var before = GC.GetAllocatedBytesForCurrentThread();
        seq.Replay();
        Step(0);
        for (var i = 0; i < 30; i++) Step(0.1f);   // the last steps wait, complete
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Only events are compared: the relative moves now start further on, so the values differ
        // from the trace.
        Assert.Equal(string.Join("+", replayed.Select(s => s.Split(" | ")[1]).Where(l => l.Length > 0)), string.Join("+", kept.Log));
    }

    [Theory]
    [InlineData(Before.Running)]
    [InlineData(Before.Complete)]
    [InlineData(Before.Killed)]
    public void A_restarted_sequence_plays_its_first_pass_again_from_the_same_start_values(Before state)
    {
        using var player = new HeadlessPlayer();
        var rig = new Rig();
        var seq = rig.Build(autoKill: false);
        var first = rig.Play();
        if (state == Before.Running)
        {
            seq.Restart();
            // Leaves the sequence partway through, so the next Restart has to rewind moved values.
            Step(0.6f);
        }
        if (state == Before.Killed) seq.Kill();
        rig.Log.Clear();

        seq.Restart();
        Assert.Equal(state != Before.Killed, seq.IsPlaying);
        var again = rig.Play();
        // A killed sequence stays dead: the values hold where the first run ended and no event is
        // logged.
        if (state == Before.Killed) Assert.All(again, s => Assert.Equal(first[^1].Split(" | ")[0] + " | ", s));
        // Started before, the sequence and the turn do not start again; all else plays as the first time.
        else Assert.Equal(first.Select(s => s.Replace("start+", "").Replace("turn start", "").TrimEnd('+')), again);
    }

    [Fact]
    public void A_sequence_replayed_by_its_own_callback_starts_over_at_the_next_update_and_drops_the_rest_of_the_old_pass()
    {
        using var player = new HeadlessPlayer();
        float x = 0;
        var log = new List<string>();
        Sequence? seq = null;
        seq = Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 1f, 1f).SetRelative().SetEase(Ease.Linear))
            .InsertCallback(0.5f, () =>
            {
                log.Add("mid");
                // Replays on the first call only; otherwise each new pass would replay itself and
                // never reach its end.
                if (log.Count == 1) seq!.Replay();
            })
            .AppendCallback(() => log.Add("end"))
            .OnComplete(() => log.Add("complete"));
        Step(0);
        Step(0.75f);
        Assert.Equal(["mid"], log);
        Assert.Equal(0.75f, x, 3);   // the move went before the callback; nothing of the old pass after it
        Assert.True(seq.IsActive);
        // Starts the new pass, whose relative move begins at 0.75 and so ends at 1.75. Unlike a
        // tween's Restart, Replay keeps the completion handler.
        Step(0);
        Step(1f);
        Assert.Equal(["mid", "mid", "end", "complete"], log);
        Assert.Equal(1.75f, x, 3);
    }
}

