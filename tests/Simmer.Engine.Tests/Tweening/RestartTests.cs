using System.Numerics;
using Simmer.Engine.Tweening;
using static Simmer.Engine.Tests.Tweening.TweenTestKit;

namespace Simmer.Engine.Tests.Tweening;

/// <summary>A tween that its caller keeps and plays again with a new end instead of making a new one.</summary>
public class RestartTests
{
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
        Step(state == Before.Complete ? 1f : 0.5f);
        if (state == Before.Killed) t.Kill();
        Assert.Equal(state == Before.Running, t.IsPlaying);
        var at = x;
        old.Clear();

        var done = false;
        Assert.Same(t, t.Restart(-10f, 2f).OnComplete(() => done = true));
        Assert.True(t.IsPlaying);
        Assert.False(t.HasStarted);
        Step(0);
        Step(1f);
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
            if (++legs < 3) t!.Restart(x + 1f, 1f).SetEase(Ease.Linear).OnComplete(Next);
        }
        t = Tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(Next);
        Step(0);
        Step(1f);
        Assert.Equal(1, legs);
        Assert.True(t.IsActive);
        Step(0.5f);                  // the leg started in the callback takes its start value now
        Assert.Equal(1.5f, x, 3);
        Step(0.5f);
        Step(1f);
        Assert.Equal(3, legs);
        Assert.Equal(3f, x, 3);
        Assert.False(t.IsActive);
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
        Action<int> report = reached.Add;
        path.Restart(first, 1f).OnWaypointChange(report);
        Step(0);
        Step(1f);
        reached.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        path.Restart(second, 1f).OnWaypointChange(report);
        Step(0);
        Step(0.5f);
        Step(0.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Near(second[^1], o.Transform.Position);
        Assert.Equal(Enumerable.Range(0, points + 1), reached);
        Assert.Equal(points + 1, path.PathPoints.Count);
    }
}
