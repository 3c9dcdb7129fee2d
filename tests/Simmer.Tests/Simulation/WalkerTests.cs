/*
 * Checks the walking and turning of IdleMoveableBase on a bare scene object, without a restaurant
 * around it. A small subclass supplies the speed, and a headless player advances the time on which
 * the move and turn tweens run. The tests start a move, run for a worked-out stretch, then check
 * position, facing, completion steps and the two tween handles, which must be null once their
 * tween has ended.
 */
using System.Numerics;
using IdleGame;
using Simmer.Engine;
using Simmer.Engine.Tweening;

namespace Simmer.Tests.Simulation;

public sealed class WalkerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written, so the player is up before the walker's scene
    /// object is created; keep it first.
    /// </summary>
    private readonly HeadlessPlayer _player = new();
    private readonly Walker _walker = new SceneObject("walker").AddComponent<Walker>();

    public void Dispose() => _player.Dispose();

    private sealed class Walker : IdleMoveableBase
    {
        public float Speed = 5f;
        public override float mSpeed => Speed;
    }

    private Vector3 Position => _walker.Transform.Position;

    private void AssertFacing(Vector3 direction)
    {
        // A dot product above 0.999 allows about 2.5 degrees of error. The direction may have any
        // length except zero, which cannot be normalised.
        var forward = _walker.Transform.Forward;
        Assert.True(Vector3.Dot(forward, Vector3.Normalize(direction)) > 0.999f, $"faces {forward}, not {direction}");
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"at {actual}, not {expected}");

    [Fact]
    public void A_path_takes_its_length_from_the_current_position_over_the_speed_and_ends_on_its_last_point()
    {
        // Started 1 unit before the first point, points 4 apart, speed 5: (4 + 1) / 5 = 1 s.
        _walker.Transform.Position = new Vector3(0, 0, -1);
        Vector3[] path = [Vector3.Zero, new(0, 0, 4)];
        Assert.Equal(1f, _walker.CalculateMoveDuration(path), 5);
        var done = 0;
        var move = _walker.MovePath(path, false)!.OnComplete(() => done++);
        Assert.Same(move, _walker.mMoveTween);
        Assert.Equal(1f, move.Duration, 5);

        // Half a second at speed 5 covers 2.5 units, from z -1 to 1.5, so passing the first point
        // costs no time.
        _player.RunFor(0.5);
        AssertNear(new Vector3(0, 0, 1.5f), Position);
        _player.RunFor(0.55);
        AssertNear(new Vector3(0, 0, 4), Position);
        Assert.Equal(1, done);
        Assert.Null(_walker.mMoveTween);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(true, 0.01f)]
    public void On_each_point_the_walker_turns_to_the_next_point_it_has_not_reached(bool firstIsStartPos, float startOff)
    {
        // Round a corner: up +z, then along +x. With firstIsStartPos the first point is where it
        // stands (or just about: a hair off, it is a point of the path of its own).
        List<Vector3> path = [new(0, 0, 4), new(4, 0, 4)];
        if (firstIsStartPos) path.Insert(0, new Vector3(0, 0, startOff));
        _walker.MovePath(path, firstIsStartPos);
        _player.RunFor(0.5);
        AssertFacing(Vector3.UnitZ);
        _player.RunFor(0.5); // 1 s: at the corner and turning
        // The corner is reached after 4 / 5 = 0.8 s, so at 1.3 s the turn has had half a second to
        // finish. The whole path of 8 units takes 1.6 s.
        _player.RunFor(0.3);
        AssertFacing(Vector3.UnitX);
        _player.RunFor(1);
        AssertNear(new Vector3(4, 0, 4), Position);
        Assert.Null(_walker.mRotateTween);
    }

    [Fact]
    public void A_repeated_point_is_skipped_so_the_walker_faces_the_point_after_it()
    {
        _walker.MovePath([new(0, 0, 2), new(0, 0, 2), new(3, 0, 2)], false);
        _player.RunFor(0.55); // 2 units at speed 5: at the repeated point after 0.4 s, then 0.15 s of turn
        AssertFacing(Vector3.UnitX);
    }

    [Fact]
    public void One_point_walks_straight_there_facing_it_from_the_start_and_no_points_move_nothing()
    {
        Assert.Null(_walker.MovePath(null, false));
        Assert.Null(_walker.MovePath([], true));
        Assert.Null(_walker.mMoveTween);

        _walker.Speed = 2f;
        // A lone point is a target even when flagged as the start position: 4 units at speed 2
        // take 2 s.
        var move = _walker.MovePath([new(-4, 0, 0)], true)!;
        Assert.Equal(2f, move.Duration, 5);
        Assert.NotNull(_walker.mRotateTween);
        _player.RunFor(0.2);
        AssertFacing(-Vector3.UnitX);
        _player.RunFor(2);
        AssertNear(new Vector3(-4, 0, 0), Position);

        // A duration given by the caller overrides the speed, by which these 3 units would take
        // 1.5 s.
        var timed = _walker.MoveToPosition(new Vector3(-4, 0, 3), 0.5f);
        Assert.Equal(0.5f, timed.Duration, 5);
        _player.RunFor(0.55);
        AssertNear(new Vector3(-4, 0, 3), Position);
    }

    [Fact]
    public void A_redirect_in_the_middle_of_a_move_drops_the_old_move_s_steps_and_runs_the_new_one_s()
    {
        var steps = new List<string>();
        _walker.MovePath([new(0, 0, 5), new(5, 0, 5)], false)!.OnComplete(() => steps.Add("old"));
        _player.RunFor(0.5);
        var redirect = _walker.MoveToPosition(new Vector3(-2, 0, 2.5f)).OnComplete(() => steps.Add("new"));
        Assert.Same(redirect, _walker.mMoveTween);
        // The old path of 10 units would have ended 2 s after its start. Running 3 s more goes
        // past that, so a surviving old step would show up in the list.
        _player.RunFor(3);
        Assert.Equal(["new"], steps);
        AssertNear(new Vector3(-2, 0, 2.5f), Position);
        Assert.Null(_walker.mMoveTween);
    }

    [Fact]
    public void The_handle_is_cleared_before_the_caller_s_step_and_a_move_chained_there_keeps_its_handle()
    {
        Tween? next = null;
        var seenInStep = new List<Tween?>();
        var first = _walker.MoveToPosition(new Vector3(1, 0, 0));
        // Set with the replacing form: the base's own step still runs, and first.
        first.OnComplete(() =>
        {
            seenInStep.Add(_walker.mMoveTween);
            next = _walker.MovePath([new(1, 0, 1), new(2, 0, 1)], true);
        });
        _player.RunFor(0.3);
        // The handle already reads null inside the step. Were it cleared after the step instead,
        // the handle of the move chained there would be wiped and the check below would fail.
        Assert.Equal([null], seenInStep);
        Assert.NotNull(next);
        Assert.Same(next, _walker.mMoveTween);
        _player.RunFor(1);
        Assert.Null(_walker.mMoveTween);
    }

    [Fact]
    public void Facing_within_two_degrees_starts_no_turn_and_a_direction_too_short_to_read_keeps_the_running_turn()
    {
        Assert.Null(_walker.SetForward(new Vector3(0.02f, 0, 1), 0.1f)); // about 1.1 degrees off +z
        Assert.Null(_walker.mRotateTween);

        var turn = _walker.SetForward(Vector3.UnitX, 0.5f);
        Assert.NotNull(turn);
        // This direction is 45 degrees off +z, so it is its tiny length and not the two-degree
        // rule that rejects it. The null returned means no new turn; the running one goes on.
        Assert.Null(_walker.SetForward(new Vector3(0.01f, 0, 0.01f), 0.1f));
        Assert.Same(turn, _walker.mRotateTween);
        _player.RunFor(0.6);
        AssertFacing(Vector3.UnitX);
        Assert.Null(_walker.mRotateTween);
    }

    [Fact]
    public void Moves_run_on_game_time_and_die_with_their_walker_without_running_their_steps()
    {
        var done = 0;
        _walker.MoveToPosition(new Vector3(0, 0, 5)).OnComplete(() => done++);
        Time.TimeScale = 0f;
        try
        {
            _player.RunForReal(1);
            AssertNear(Vector3.Zero, Position);
        }
        finally
        {
            // The time scale is static, so it is put back even when the check fails, or later
            // tests would stand still.
            Time.TimeScale = 1f;
        }
        _player.RunFor(0.5);
        // Destroyed halfway through a one-second move; the 2 s that follow would be enough to
        // complete it if the tween had lived on.
        SceneObject.Destroy(_walker.SceneObject);
        _player.RunFor(2);
        Assert.Equal(0, done);
    }
}
