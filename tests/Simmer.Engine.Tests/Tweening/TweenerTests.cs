/*
 * Pins down the life of a single tween: when it takes its start value, how it interpolates, which
 * clock drives it, and how it ends by completion, a dead target, a failing callback or a reset.
 * The tweens read and write local variables through a getter and a setter, so a test can change
 * the value behind a tween's back. Step hands time straight to the tweens; RunFrame goes through a
 * whole player frame and is used where the time scale or deferred destruction matters.
 */
using System.Numerics;
using Simmer.Engine.Tweening;
using static Simmer.Engine.Tests.Tweening.TweenTestKit;

namespace Simmer.Engine.Tests.Tweening;

public class TweenerTests
{
    /// <summary>
    /// The getter is not used for the start value until the delay has run out, so both outside
    /// changes to x count. The step that ends the delay starts the tween with no time spent in it.
    /// </summary>
    [Fact]
    public void Start_value_is_taken_at_the_first_update_not_when_the_tween_is_made()
    {
        using var player = new HeadlessPlayer();
        float x = 0;
        var t = Tweens.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        x = 2;                       // moved before the first update
        Step(0.25f);
        x = 4;                       // moved during the delay
        Assert.False(t.HasStarted);
        Step(0.25f);                 // delay over: starts from 4
        Assert.True(t.HasStarted);
        Assert.Equal(4f, t.StartValue);
        Step(0.5f);
        // Half of the way from 4 to 10. A start value taken at creation would give 5 here.
        Assert.Equal(7f, x, 4);
        Step(0.5f);
        Assert.Equal(10f, x);
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// With From the given value is the start and the found value is the end. The relative tween
    /// goes from 5 to 5 + 3 = 8, the From tween from 1 to 5, and the relative From tween from 5 + 2
    /// = 7 back to 5.
    /// </summary>
    [Fact]
    public void Relative_and_from_tweens_resolve_against_the_value_found_at_start()
    {
        using var player = new HeadlessPlayer();
        float a = 5, b = 5, c = 5;
        Tweens.To(() => a, v => a = v, 3f, 1f).SetRelative().SetEase(Ease.Linear);
        Tweens.To(() => b, v => b = v, 1f, 1f).From().SetEase(Ease.Linear);
        Tweens.To(() => c, v => c = v, 2f, 1f).From().SetRelative().SetEase(Ease.Linear);
        // A step of zero seconds still starts the tweens and writes their first values, so a From
        // tween jumps to its start at once.
        Step(0);
        Assert.Equal((5f, 1f, 7f), (a, b, c));
        Step(0.5f);
        Assert.Equal((6.5f, 3f, 6f), (a, b, c));
        Step(0.5f);
        Assert.Equal((8f, 5f, 5f), (a, b, c));
    }

    /// <summary>
    /// Halfway checks show the interpolation of each type, and the end checks compare exactly
    /// because the last write has to be the target itself.
    /// </summary>
    [Fact]
    public void Each_value_type_interpolates_and_lands_exactly()
    {
        using var player = new HeadlessPlayer();
        double d = 0; int i = 0; Vector2 v2 = Vector2.Zero; Vector3 v3 = Vector3.Zero; Color col = Color.Black;
        var q = Quaternion.Identity;
        var qEnd = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Tweens.To(() => d, v => d = v, 1e12, 1f).SetEase(Ease.Linear);
        Tweens.To(() => i, v => i = v, 5, 1f).SetEase(Ease.Linear);
        Tweens.To(() => v2, v => v2 = v, new Vector2(2, 4), 1f).SetEase(Ease.Linear);
        Tweens.To(() => v3, v => v3 = v, new Vector3(2, 4, 6), 1f).SetEase(Ease.Linear);
        Tweens.To(() => col, v => col = v, new Color(1, 0.5f, 0, 0), 1f).SetEase(Ease.Linear);
        Tweens.To(() => q, v => q = v, qEnd, 1f).SetEase(Ease.Linear);
        Step(0.5f);
        // Neither 5e11 nor 1e12 has an exact float, so this would fail if doubles were
        // interpolated in single precision.
        Assert.Equal(5e11, d, 1);
        Assert.Equal(3, i);              // 2.5 rounds away from zero
        Assert.Equal(new Vector2(1, 2), v2);
        Assert.Equal(new Vector3(1, 2, 3), v3);
        Assert.Equal(new Color(0.5f, 0.25f, 0, 0.5f), col);
        // W is the cosine of half the rotation angle, so 2 * acos(W) gives the angle turned: half
        // of 90 degrees.
        Assert.Equal(45f, 2 * MathF.Acos(q.W) * MathUtil.Rad2Deg, 2);
        Step(0.5f);
        Assert.Equal((1e12, 5, new Vector2(2, 4), new Vector3(2, 4, 6), new Color(1, 0.5f, 0, 0)), (d, i, v2, v3, col));
        Assert.True(Quaternion.Dot(q, qEnd) > 0.99999f);
    }

    /// <summary>
    /// Each frame lasts 0.1 real seconds. Three frames at time scale 0 add nothing to the game
    /// clock, and two at 0.5 add 0.1; the real clock gets 0.5 in total, which the tween's own time
    /// scale of 2 doubles to 1.
    /// </summary>
    [Fact]
    public void Game_clock_stops_at_time_scale_zero_while_real_clock_and_tween_time_scale_go_on()
    {
        using var player = new HeadlessPlayer(0.1f);
        float game = 0, real = 0, fast = 0;
        Tweens.To(() => game, v => game = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetClock(TweenClock.Real);
        var f = Tweens.To(() => fast, v => fast = v, 1f, 1f).SetEase(Ease.Linear).SetRealTime().SetTimeScale(2);
        Time.TimeScale = 0;
        player.RunFrames(3);
        Assert.Equal(0f, game);
        Assert.Equal(0.3f, real, 4);
        Assert.Equal(0.6f, fast, 4);
        Time.TimeScale = 0.5f;
        player.RunFrames(2);
        Assert.Equal(0.1f, game, 4);
        Assert.Equal(0.5f, real, 4);
        Assert.False(f.IsActive);
        Assert.Equal(1f, fast);
    }

    /// <summary>
    /// The callbacks add 1, 100 and 1000, so the total tells which of them ran. Destroy takes
    /// effect only at the end of the frame, hence one more update before the tween finds its target
    /// gone; after that neither OnComplete nor OnKill is called.
    /// </summary>
    [Fact]
    public void A_tween_whose_target_is_destroyed_dies_silently_at_the_next_update()
    {
        using var player = new HeadlessPlayer();
        var o = new SceneObject("mover");
        var calls = 0;
        var t = o.Transform.TweenLocalMoveX(10, 1).OnUpdate(() => calls++).OnComplete(() => calls += 100).OnKill(() => calls += 1000);
        player.RunFrame();
        Assert.Equal(1, calls);
        Assert.True(Tweens.IsTweening(o.Transform));
        SceneObject.Destroy(o);
        player.RunFrame();           // destroyed at the end of this frame
        Assert.Equal(2, calls);
        player.RunFrame();
        Assert.False(t.IsActive);
        Assert.Equal(2, calls);
        Assert.False(Tweens.IsTweening(o.Transform));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_kills_only_its_tween()
    {
        using var player = new HeadlessPlayer();
        Log.ToConsole = false;
        using var log = new LogCapture(LogLevel.Debug);
        var lines = log.Lines;
        float a = 0, b = 0;
        // Made first, so it throws before the good tween gets its turn in the same update. The
        // exception must not break off the loop over the tweens.
        var bad = Tweens.To(() => a, v => a = v, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        var good = Tweens.To(() => b, v => b = v, 1f, 1f);
        Step(0.5f);
        Assert.False(bad.IsActive);
        Assert.True(good.IsActive);
        Assert.Contains(lines, l => l.Contains("boom"));
        Step(0.5f);
        Assert.Equal(1f, b);
    }

    /// <summary>
    /// The step that completes the first tween must not pass its time on to the one made in the
    /// callback; otherwise y would already have moved before the next step.
    /// </summary>
    [Fact]
    public void Tweens_made_in_a_callback_first_move_in_the_next_update_and_reset_clears_everything()
    {
        // Disposed by hand further down, because the clean-up done by Dispose is itself under
        // test.
        var player = new HeadlessPlayer();
        float x = 0, y = 0;
        Tweener<float>? second = null;
        Tweens.To(() => x, v => x = v, 1f, 0.5f).OnComplete(() => second = Tweens.To(() => y, v => y = v, 1f, 1f).SetEase(Ease.Linear));
        Step(0.5f);
        Assert.NotNull(second);
        Assert.False(second!.HasStarted);
        Step(0.25f);
        Assert.Equal(0.25f, y);
        player.Dispose();
        Assert.False(second.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
