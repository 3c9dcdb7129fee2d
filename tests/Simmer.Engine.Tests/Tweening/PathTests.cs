/*
 * Checks tweens that move a transform along waypoints: distance covered over time, the order and
 * timing of waypoint reports, and the facing of the moved object. The tests create a
 * HeadlessPlayer, start a path, then move time by hand with Step and compare positions. A path
 * takes its start from the transform's position, which becomes point 0 ahead of the caller's
 * points. Step(0) starts a path without moving it, which is needed before its length or points are
 * read.
 */
using System.Numerics;
using Simmer.Engine.Tweening;
using static Simmer.Engine.Tests.Tweening.TweenTestKit;

namespace Simmer.Engine.Tests.Tweening;

public class PathTests
{
    [Fact]
    public void Linear_path_moves_at_constant_speed_and_reports_each_waypoint_with_0_as_the_start()
    {
        using var player = new HeadlessPlayer();
        var o = new SceneObject("walker");
        var reached = new List<(int Index, float At)>();
        var now = 0f;
        // The handler records now as it stands during the step, so now has to be set before Step
        // is called.
        var path = o.Transform.TweenPath(new[] { new Vector3(1, 0, 0), new Vector3(1, 4, 0) }, 1f).SetEase(Ease.Linear)
            .OnWaypointChange(i => reached.Add((i, now)));
        Step(0);
        Assert.Equal(5f, path.PathLength, 4);
        Assert.Equal(new[] { (0, 0f) }, reached);
        // The path is 1 + 4 = 5 long, so 0.25 s covers 1.25: past the corner at 1 and 0.25 up. The
        // corner was passed at 0.2 s but is reported in the step that crosses it.
        now = 0.25f; Step(0.25f);
        Near(new Vector3(1, 0.25f, 0), o.Transform.Position);
        Assert.Equal((1, 0.25f), reached[^1]);
        now = 0.75f; Step(0.5f);
        Near(new Vector3(1, 2.75f, 0), o.Transform.Position);
        now = 1f; Step(0.25f);
        Near(new Vector3(1, 4, 0), o.Transform.Position);
        Assert.Equal(new[] { (0, 0f), (1, 0.25f), (2, 1f) }, reached);
        Assert.False(path.IsActive);
    }

    /// <summary>
    /// Without the merge there would be four points, and the reported indices would be one above
    /// the caller's.
    /// </summary>
    [Fact]
    public void A_first_waypoint_on_the_start_merges_so_indices_match_the_callers_points()
    {
        using var player = new HeadlessPlayer();
        var o = new SceneObject("walker");
        o.Transform.Position = new Vector3(3, 0, 3);
        var reached = new List<int>();
        var points = new List<Vector3> { new(3, 0, 3), new(5, 0, 3), new(5, 0, 7) };
        var path = o.Transform.TweenPath(points, 1f).OnWaypointChange(reached.Add);
        Step(0);
        Assert.Equal(3, path.PathPoints.Count);
        // One step crosses both remaining waypoints, and each must still be reported, in order.
        Step(1f);
        Assert.Equal(new[] { 0, 1, 2 }, reached);
        Near(points[2], o.Transform.Position);
    }

    [Fact]
    public void Curved_path_passes_through_its_waypoints_at_nearly_constant_speed()
    {
        using var player = new HeadlessPlayer();
        var o = new SceneObject("flyer");
        var points = new[] { new Vector3(2, 2, 0), new Vector3(4, 0, 0), new Vector3(6, 3, 0) };
        var atWaypoint = new List<Vector3>();
        var path = o.Transform.TweenPath(points, 2f, PathType.CatmullRom, resolution: 20).SetEase(Ease.Linear)
            .OnWaypointChange(_ => atWaypoint.Add(o.Transform.Position));
        var positions = new List<Vector3>();
        for (var i = 0; i < 200; i++)
        {
            Step(0.01f);
            positions.Add(o.Transform.Position);
        }
        Near(points[2], o.Transform.Position);
        // Distances between neighbouring frames stand for speed; an uneven walk along the curve
        // would spread them.
        var steps = positions.Zip(positions.Skip(1), Vector3.Distance).ToList();
        Assert.True(steps.Max() / steps.Min() < 1.1f, $"speed varies from {steps.Min()} to {steps.Max()}");
        Assert.Equal(4, atWaypoint.Count);
        // Entry 0 is the start, hence i + 1. The chords add up to about 9.3, so one of the 200
        // steps travels about 0.05, within the 0.1 allowed.
        for (var i = 0; i < 3; i++) Near(points[i], atWaypoint[i + 1], 0.1f);   // within one frame's travel

        var coarse = new SceneObject("coarse").Transform.TweenPath(points, 2f, PathType.CatmullRom, resolution: 1);
        var straight = new SceneObject("straight").Transform.TweenPath(points, 2f);
        Step(0);
        Assert.True(path.PathLength > coarse.PathLength + 0.01f);
        Assert.Equal(coarse.PathLength, straight.PathLength, 4);                 // one sample per segment measures the chords
    }

    [Fact]
    public void Orient_to_path_faces_the_direction_of_travel_and_local_paths_move_under_the_parent()
    {
        using var player = new HeadlessPlayer();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        // The local path is 8 long over 2 s, or 4 per second. At 0.5 s the child is at local x =
        // 2, world 12; at 1.5 s it has gone 6, so it is 2 along the Z leg.
        child.Transform.TweenLocalPath(new[] { new Vector3(4, 0, 0), new Vector3(4, 0, 4) }, 2f).SetEase(Ease.Linear)
            .SetOrientToPath(child.Transform);
        Step(0.5f);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Step(1f);
        Near(new Vector3(14, 0, 2), child.Transform.Position);
        Near(Vector3.UnitZ, child.Transform.Forward);
    }

    [Fact]
    public void Path_with_nowhere_to_go_reports_the_start_and_completes()
    {
        using var player = new HeadlessPlayer();
        var o = new SceneObject("still");
        var reached = new List<int>();
        var done = false;
        // With no waypoints the path has zero length. The position check at the end would also
        // catch a NaN from dividing by that length.
        o.Transform.TweenPath(Array.Empty<Vector3>(), 0.5f).OnWaypointChange(reached.Add).OnComplete(() => done = true);
        Step(0.5f);
        Assert.True(done);
        Assert.Equal(new[] { 0 }, reached);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
    }
}
