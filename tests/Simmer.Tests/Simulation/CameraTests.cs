/*
 * Drives the game's camera headless with scripted touches and checks where the view ends up:
 * dragging, flinging, pinching, flights to stations and focusing for a guide. Each test builds its
 * own Rig, feeds input through the static PointerInput and then steps the player, since the camera
 * reacts only when frames run. World positions are read back through the real camera, while size
 * and transform are mostly read from the virtual camera that steers it. PointerInput keeps its
 * position between calls, so a gesture left held by Drag can be continued by the test relative to
 * that position.
 */
using System.Numerics;
using IdleGame;
using Simmer.Art;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace Simmer.Tests.Simulation;

/// <summary>
/// The size is half the height of the view in world units. A rig starts at 4.5, which is also the
/// upper limit of a pinch; the lower limit is 2.5.
/// </summary>
public class CameraTests
{
    /// <summary>The game's camera over a floor-sized touch area, on a 1080 x 1920 screen.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Created by the field initialiser, so the headless engine is already running when the
        /// constructor body makes scene objects.
        /// </summary>
        public readonly HeadlessPlayer Player = new();
        public readonly IdleCameraController Cam;

        public Rig()
        {
            // The camera is built inside the template's factory and handed out through this
            // captured local. Instantiate runs the factory, so the local is set by the time it is
            // read below.
            IdleCameraController? cam = null;
            new Template("camera-rig", _ =>
            {
                var floor = new SceneObject("Floor");
                var area = floor.AddComponent<BoxCollider>();
                area.Center = RestaurantModel.FloorCentre;
                area.Size = RestaurantModel.FloorSize;
                cam = IdleGameScene.BuildCamera(area);
                return floor;
            }).Instantiate();
            Cam = cam!;
            // One frame lets the real camera take up the virtual camera's view before a test reads
            // it.
            Player.RunFrame();
        }

        public VirtualCamera V => Cam.m_VirtualCamera!;
        public Camera Real => Cam.m_Camera!;
        public CameraConfiner Confiner => V.GetComponent<CameraConfiner>()!;
        public float Size => V.OrthographicSize;

        public Vector3 WorldAt(Vector2 screen) => Real.ScreenToWorldPoint(new Vector3(screen, 0));

        /// <summary>True when the confiner leaves the rendered view where it is and the virtual camera is on the real one.</summary>
        public bool InsideArea()
        {
            // The confiner gets the view's centre and its half-width and half-height as world
            // vectors. A view already inside comes back unmoved. At size 4.5 on 1080 x 1920 the
            // half-height is 4.5 and the half-width 4.5 * 0.5625 = 2.53.
            var p = Real.Transform.Position;
            var r = Real.Transform.Right * Real.OrthographicSize * Real.Aspect;
            var u = Real.Transform.Up * Real.OrthographicSize;
            return Vector3.Distance(Confiner.Confine(p, r, u), p) < 1e-3f && Vector3.Distance(V.Transform.Position, p) < 1e-3f;
        }

        /// <summary>Zooms in at once, so that the view has room to move across the area too.</summary>
        public void ZoomIn(float size = 2.5f)
        {
            Cam.SetOrthographicSizeSize(size);
            Player.RunFrames(2);
        }

        /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases there.</summary>
        public void Drag(Vector2 from, Vector2 to, int steps, bool release = true)
        {
            // The press gets a frame of its own, so the camera sees the finger at the start point
            // before it moves.
            PointerInput.Press(from);
            Player.RunFrame();
            for (var i = 1; i <= steps; i++)
            {
                // The cast avoids integer division, and the last step lands exactly on the target
                // point.
                PointerInput.Move(Vector2.Lerp(from, to, (float)i / steps));
                Player.RunFrame();
            }
            // Without the release the finger stays down, and the caller can go on with the same
            // gesture or choose the final movement itself.
            if (!release) return;
            PointerInput.Release(to);
            Player.RunFrame();
        }

        public void Dispose() => Player.Dispose();
    }

    private static readonly Vector2 Centre = new(540, 960);

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void A_drag_keeps_the_grabbed_point_under_the_finger_and_stops_at_the_edge_of_the_area()
    {
        using var rig = new Rig();
        Assert.Equal(4.5f, rig.Size);
        Assert.True(rig.InsideArea());
        rig.ZoomIn();
        // From the frame the drag began on, the scene follows the finger exactly.
        rig.Drag(Centre, Centre + new Vector2(-20, 0), 1, release: false);
        // Taken only after the 20-pixel move that starts the drag, because the point is held from
        // that frame on.
        var grabbed = rig.WorldAt(PointerInput.Position);
        for (var i = 1; i <= 4; i++)
        {
            PointerInput.Move(PointerInput.Position + new Vector2(-50, 20));
            rig.Player.RunFrame();
        }
        rig.Player.RunFrame();
        // Guards the next check: had the pointer not moved, the grabbed point would lie under it
        // without any drag.
        Assert.NotEqual(Centre + new Vector2(-20, 0), PointerInput.Position);
        Near(grabbed, rig.WorldAt(PointerInput.Position));

        // Far beyond the area's right edge: the camera stops on it, and the virtual camera with it.
        for (var i = 0; i < 30; i++)
        {
            PointerInput.Move(PointerInput.Position + new Vector2(-400, 0));
            rig.Player.RunFrame();
            Assert.True(rig.InsideArea());
        }
        var atEdge = rig.Real.Transform.Position;
        PointerInput.Move(PointerInput.Position + new Vector2(-400, 0));
        rig.Player.RunFrames(2);
        Near(atEdge, rig.Real.Transform.Position);
        PointerInput.Release();
        // Half a second is enough for a fling from the release to run out, which must not carry
        // the view over the edge either.
        rig.Player.RunFrames(30);
        Assert.True(rig.InsideArea());
    }

    /// <summary>
    /// The speed is half the last movement, 10 / 2 = 5 and 400 / 2 = 200. Forty times the speed
    /// lasts only about 0.1 s longer, so the glide does not slow down by a fixed amount per frame.
    /// </summary>
    [Theory]
    [InlineData(10f, 5f, 0.12)]
    [InlineData(400f, 200f, 0.22)]
    public void A_fling_starts_at_half_the_last_movement_and_dies_out(float lastMove, float velocity, double restsAfter)
    {
        using var rig = new Rig();
        var from = Centre + new Vector2(0, 300);
        rig.Drag(from, from + new Vector2(60, 0), 3, release: false);
        var before = rig.V.Transform.Position;
        // The drag before moved 20 pixels a frame, which would give 10; the expected 5 for a last
        // move of 10 shows that the movement made with the release counts.
        PointerInput.Release(PointerInput.Position + new Vector2(lastMove, 0));
        rig.Player.RunFrame();
        // The release frame counts as the first. The limit of 100 ends the loop if the velocity
        // never reaches zero, and the range check then fails at 1.67 s.
        var frames = 1;
        Assert.Equal(velocity, rig.Cam.mVelocity.X);
        while (rig.Cam.mVelocity != Vector2.Zero && frames < 100)
        {
            rig.Player.RunFrame();
            frames++;
        }
        Assert.InRange(frames / 60.0, restsAfter - 0.02, restsAfter + 0.02);
        // The scene glides on the way the finger went (the camera the other way, along world x).
        Assert.True(rig.V.Transform.Position.X < before.X);
        Assert.True(rig.InsideArea());
    }

    [Fact]
    public void A_hard_fling_against_the_edge_ends_on_the_edge()
    {
        using var rig = new Rig();
        var from = Centre + new Vector2(300, 300);
        rig.Drag(from, from - new Vector2(200, 0), 2, release: false);
        PointerInput.Release(PointerInput.Position - new Vector2(4000, 0));
        for (var i = 0; i < 40; i++)
        {
            // Checked after each frame, so an overshoot that is pulled back later fails too.
            rig.Player.RunFrame();
            Assert.True(rig.InsideArea());
        }
        Assert.Equal(Vector2.Zero, rig.Cam.mVelocity);
    }

    /// <summary>
    /// The new size is start * fromDistance / toDistance, held between 2.5 and 4.5. The rows give
    /// 4.5 * 100 / 200 = 2.25, raised to 2.5; 4.0 * 100 / 125 = 3.2; 3.0 * 200 / 100 = 6, cut to
    /// 4.5; and 2.5 * 150 / 125 = 3.0.
    /// </summary>
    [Theory]
    // Fingers twice as far apart halve the size, down to the limit; closer grow it, up to the limit.
    // (Zoomed fully out the view fills the area across, so that pinch is about the middle.)
    [InlineData(4.5f, 100f, 200f, 2.5f, -150f)]
    [InlineData(4.0f, 100f, 125f, 3.2f, -150f)]
    [InlineData(3.0f, 200f, 100f, 4.5f, 0f)]
    [InlineData(2.5f, 150f, 125f, 3.0f, 150f)]
    public void A_pinch_scales_the_size_within_its_limits_about_the_point_under_the_pointer(float start, float fromDistance, float toDistance, float expected, float pointerX)
    {
        using var rig = new Rig();
        rig.ZoomIn(start);
        var pointer = Centre + new Vector2(pointerX, 0);
        var under = rig.WorldAt(pointer);
        PointerInput.Press(pointer);
        PointerInput.SetSecondTouch(pointer + new Vector2(fromDistance, 0));
        // This frame starts the pinch at the first distance, against which the next one is
        // measured.
        rig.Player.RunFrame();
        Assert.True(rig.Cam.mIsPinch);
        PointerInput.SetSecondTouch(pointer + new Vector2(toDistance, 0));
        rig.Player.RunFrames(2);
        Assert.Equal(expected, rig.Size, 3);
        Assert.Equal(expected / 4.5f, rig.Cam.mCurrentZoom, 3);
        Near(under, rig.WorldAt(pointer));
        Assert.True(rig.InsideArea());
    }

    [Fact]
    public void Touches_on_one_spot_neither_start_nor_move_a_pinch_and_no_value_is_ever_not_a_number()
    {
        using var rig = new Rig();
        var pointer = Centre;
        PointerInput.Press(pointer);
        // Both touches on one point give a distance of zero, which cannot serve as a divisor or a
        // starting distance.
        PointerInput.SetSecondTouch(pointer);
        rig.Player.RunFrames(2);
        Assert.False(rig.Cam.mIsPinch);
        PointerInput.SetSecondTouch(pointer + new Vector2(100, 0));
        rig.Player.RunFrame();
        Assert.True(rig.Cam.mIsPinch);
        PointerInput.SetSecondTouch(pointer + new Vector2(0.5f, 0));
        rig.Player.RunFrames(2);
        PointerInput.SetSecondTouch(pointer + new Vector2(80, 0));
        rig.Player.RunFrames(2);
        // Had the 0.5-pixel distance become the new base, opening to 80 would have shrunk the size
        // to the 2.5 limit. From 100 to 80 the size would grow, and the upper limit keeps it at
        // 4.5.
        Assert.Equal(4.5f, rig.Size);
        rig.Cam.SetSize(float.NaN);
        rig.Player.RunFrame();
        var p = rig.Real.Transform.Position;
        Assert.True(float.IsFinite(rig.Size) && float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && float.IsFinite(rig.Cam.mCurrentZoom));
    }

    [Fact]
    public void Lifting_one_finger_of_a_pinch_goes_on_as_a_drag_without_a_jump()
    {
        using var rig = new Rig();
        rig.ZoomIn(3.5f);
        var pointer = Centre + new Vector2(0, 100);
        rig.Drag(pointer, pointer + new Vector2(40, 0), 2, release: false);
        // The held finger is already 40 pixels along, so the distances are 200 and then 300, not
        // 240 and 340.
        PointerInput.SetSecondTouch(pointer + new Vector2(240, 0));
        rig.Player.RunFrame();
        PointerInput.SetSecondTouch(pointer + new Vector2(340, 0));
        rig.Player.RunFrame();
        Assert.True(rig.Size < 4.5f);
        PointerInput.SetSecondTouch(null);
        rig.Player.RunFrame();
        var held = rig.V.Transform.Position;
        var grabbed = rig.WorldAt(PointerInput.Position);
        PointerInput.Move(PointerInput.Position + new Vector2(-120, 30));
        rig.Player.RunFrames(2);
        Near(grabbed, rig.WorldAt(PointerInput.Position));
        // At size 2.5 the screen's 1920 pixels show 5 units, so 120 pixels are about 0.31 units; a
        // larger leap would mean the pinch's end threw the view.
        Assert.True(Vector3.Distance(held, rig.V.Transform.Position) < 2f);
    }

    [Fact]
    public void The_flight_to_a_station_slides_between_stations_and_comes_back_to_the_view_before_it()
    {
        using var rig = new Rig();
        rig.Cam.SetOrthographicSizeSize(3.5f);
        rig.Drag(Centre, Centre + new Vector2(-150, 0), 3);
        // Lets the fling from the release die out, so that the view noted next is at rest.
        rig.Player.RunFrames(30);
        var before = rig.V.Transform.Position;

        rig.Cam.MoveToBottom(3, false);
        Assert.False(rig.Confiner.Enabled);
        rig.Player.RunFor(1.25);
        Near(new Vector3(-2.95f, 11.27f, -20.41f), rig.Real.Transform.Position);
        Near(new Vector3(25, 0, 0), MathUtil.ToEuler(rig.Real.Transform.Rotation), 0.01f);
        Assert.Equal(1.5f, rig.Real.OrthographicSize, 4);

        // Gestures are off at the station.
        rig.Drag(Centre, Centre + new Vector2(300, 0), 3);
        Near(new Vector3(-2.95f, 11.27f, -20.41f), rig.Real.Transform.Position);

        rig.Cam.MoveToBottom(4, true);
        rig.Player.RunFor(0.6);
        var mid = rig.Real.Transform.Position;
        Assert.InRange(mid.X, -2.95f, 0.4f);
        // Between stations only x changes: height and size stay at the station's values, with no
        // zooming out on the way.
        Assert.Equal(11.27f, mid.Y, 3);
        Assert.Equal(1.5f, rig.Size);
        rig.Player.RunFor(0.65);
        Near(new Vector3(0.4f, 11.27f, -20.41f), rig.Real.Transform.Position);

        // Turns the camera away on purpose, so the way back has to restore the rotation as well as
        // position and size.
        rig.V.Transform.EulerAngles = new Vector3(10, 10, 0);
        rig.Cam.BackToMain();
        rig.Player.RunFor(0.6);
        // At 0.6 s the flight back is still under way; the flag and the disabled confiner last
        // until it ends.
        Assert.True(rig.Cam.mIsMoveToWork);
        Assert.False(rig.Confiner.Enabled);
        rig.Player.RunFor(0.65);
        Assert.False(rig.Cam.mIsMoveToWork);
        Assert.True(rig.Confiner.Enabled);
        Near(before, rig.Real.Transform.Position);
        Near(new Vector3(20, 360 - 29.4f, 0), MathUtil.ToEuler(rig.Real.Transform.Rotation), 0.01f);
        Assert.Equal(3.5f, rig.Size, 4);
    }

    [Fact]
    public void Opening_a_station_again_while_flying_back_keeps_the_view_from_before_the_first_flight()
    {
        using var rig = new Rig();
        var before = rig.Real.Transform.Position;
        rig.Cam.MoveToBottom(1, false);
        rig.Player.RunFor(0.5);
        rig.Cam.BackToMain();
        rig.Player.RunFor(0.3);
        // Starts from a view halfway back. If that were stored as the view to return to, the last
        // flight would end there instead of at the start.
        rig.Cam.MoveToBottom(2, false);
        rig.Player.RunFor(1.3);
        rig.Cam.BackToMain();
        rig.Player.RunFor(1.3);
        Near(before, rig.Real.Transform.Position);
        Assert.Equal(4.5f, rig.Size, 4);
    }

    [Fact]
    public void While_a_guide_runs_gestures_do_nothing_and_a_target_given_during_the_zoom_is_focused_after_it()
    {
        using var rig = new Rig();
        rig.Cam.Init();
        rig.Cam.mCanWork = false;
        var start = rig.V.Transform.Position;
        rig.Drag(Centre, Centre + new Vector2(300, 100), 3);
        PointerInput.Press(Centre);
        PointerInput.SetSecondTouch(Centre + new Vector2(100, 0));
        rig.Player.RunFrame();
        PointerInput.SetSecondTouch(Centre + new Vector2(200, 0));
        rig.Player.RunFrames(3);
        PointerInput.SetSecondTouch(null);
        PointerInput.Release();
        rig.Player.RunFrames(3);
        Near(start, rig.V.Transform.Position);
        Assert.Equal(4.5f, rig.Size);

        // A target in the open view: the camera glides to centre it, in half a second of real time.
        rig.ZoomIn();
        var target = new SceneObject("target");
        // Moving the target along the view direction leaves its place on the screen unchanged in
        // an orthographic view, so it stays 60 and 40 pixels off centre.
        target.Transform.Position = rig.WorldAt(Centre + new Vector2(60, -40)) + rig.Real.Transform.Forward * 20;
        IdleGuideController.Instance.Guide3DTarget(target);
        rig.Player.RunFor(0.55);
        Near(new Vector3(540, 960, 0), rig.Real.WorldToScreenPoint(target.Transform.Position) with { Z = 0 }, 1f);

        // During the zoom into a station the focus waits for the zoom's end.
        rig.Cam.MoveToBottom(0, false);
        rig.Player.RunFor(0.4);
        IdleGuideController.Instance.Guide3DTarget(target);
        rig.Player.RunFor(0.7);
        Assert.True(rig.V.Transform.Position.X < -12.5f, "the focus waits for the zoom");
        rig.Player.RunFor(0.7);
        // The focus places the camera one unit in front of the target, against the view direction,
        // which centres it on the screen.
        Near(target.Transform.Position - rig.V.Transform.Forward, rig.V.Transform.Position);

        // The guide's end gives the gestures back.
        IdleGuideController.Instance.Init();
        Assert.True(rig.Cam.mCanWork);
    }
}
