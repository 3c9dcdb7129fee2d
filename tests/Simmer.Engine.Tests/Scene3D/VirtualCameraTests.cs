using System.Numerics;

namespace Simmer.Engine.Tests.Scene3D;

public class VirtualCameraTests
{
    [Fact]
    public void The_real_camera_follows_the_live_virtual_camera_inside_its_confiner_before_rendering()
    {
        using var player = new HeadlessPlayer();
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        camObj.AddComponent<CameraBrain>();

        var vcamObj = new SceneObject("vcam");
        var vcam = vcamObj.AddComponent<VirtualCamera>();
        vcam.OrthographicSize = 4.5f;
        vcamObj.Transform.EulerAngles = new Vector3(20, -29.4f, 0);
        var area = new SceneObject("area").AddComponent<BoxCollider>();
        area.Size = new Vector3(10, 10, 10);
        var confiner = vcamObj.AddComponent<CameraConfiner>();
        confiner.BoundingVolume = area;

        Vector3? seenAtRender = null;
        GameLoop.AddSystem(FramePhase.Render, () => seenAtRender = cam.Transform.Position);
        Vector3? afterRender = null;
        cam.PostRender += c => afterRender = c.Transform.Position;

        vcamObj.Transform.Position = new Vector3(8, 1, -2);
        player.RunFrame();
        Assert.Equal(new Vector3(5, 1, -2), seenAtRender);   // clamped into the box
        Assert.Equal(seenAtRender, afterRender);
        Assert.Equal(4.5f, cam.OrthographicSize);
        Assert.True(Quaternion.Dot(vcamObj.Transform.Rotation, cam.Transform.Rotation) > 0.9999f);

        confiner.Enabled = false;                            // switched off: the camera goes anywhere
        player.RunFrame();
        Assert.Equal(new Vector3(8, 1, -2), cam.Transform.Position);

        var close = new SceneObject("close").AddComponent<VirtualCamera>();
        close.Priority = 20;
        close.Transform.Position = new Vector3(0, 3, 0);
        player.RunFrame();
        Assert.Equal(new Vector3(0, 3, 0), cam.Transform.Position);
        close.Enabled = false;
        player.RunFrame();
        Assert.Equal(new Vector3(8, 1, -2), cam.Transform.Position);
    }

    // A thin area tilted 20 degrees about x, as the restaurant's confiner is: 10 wide, 6 deep, no thickness.
    [Theory]
    [InlineData(2f, 1f, 3f, 2f, 1f)]     // off the plane in front: onto it straight below
    [InlineData(2f, 1f, -4f, 2f, 1f)]    // and behind
    [InlineData(9f, -5f, 0.5f, 5f, -3f)] // beyond two edges: onto the corner
    [InlineData(-1f, 2f, 0f, -1f, 2f)]   // on it: unchanged
    public void A_point_off_a_rotated_thin_confiner_is_clamped_onto_it(float x, float y, float off, float ex, float ey)
    {
        using var player = new HeadlessPlayer();
        var area = new SceneObject("area");
        area.Transform.Position = new Vector3(1, 2, 3);
        area.Transform.EulerAngles = new Vector3(-20, 0, 0);
        var box = area.AddComponent<BoxCollider>();
        box.Size = new Vector3(10, 6, 0);
        var confiner = new SceneObject("vcam").AddComponent<CameraConfiner>();
        confiner.BoundingVolume = box;
        var t = area.Transform;
        var point = t.Position + t.Right * x + t.Up * y + t.Forward * off;
        var confined = confiner.Confine(point);
        var expected = t.Position + t.Right * ex + t.Up * ey;
        Assert.True(Vector3.Distance(expected, confined) < 1e-4f, $"expected {expected}, got {confined}");
    }

    [Fact]
    public void A_damped_confiner_glides_a_pushed_camera_onto_the_edge_without_crossing_it()
    {
        using var player = new HeadlessPlayer();
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.AddComponent<CameraBrain>();
        var vcam = new SceneObject("vcam").AddComponent<VirtualCamera>();
        var confiner = vcam.AddComponent<CameraConfiner>();
        confiner.Volume = Bounds.FromMinMax(new Vector3(-5, -5, -5), new Vector3(5, 5, 5));
        confiner.Damping = 0.2f;
        vcam.Transform.Position = new Vector3(5, 0, 0); // on the edge
        player.RunFrame();

        // A drag that pushes 0.5 past the edge every frame, each frame writing the camera's place back to
        // the virtual camera (as the restaurant's camera does after rendering), then lets go.
        var outside = new List<float>();
        for (var frame = 0; frame < 90; frame++)
        {
            if (frame < 20) vcam.Transform.Position += new Vector3(0.5f, 0, 0);
            player.RunFrame();
            outside.Add(cam.Transform.Position.X - 5);
            vcam.Transform.Position = cam.Transform.Position;
        }
        Assert.True(outside.Take(20).Max() > 0.1f, "the push shows past the edge while damped");
        Assert.All(outside, d => Assert.True(d >= -1e-5f, $"crossed into the box: {d}"));
        var afterRelease = outside.Skip(20).ToArray();
        for (var i = 1; i < afterRelease.Length; i++) Assert.True(afterRelease[i] <= afterRelease[i - 1] + 1e-6f, "no jitter: the glide only goes in");
        Assert.True(afterRelease[^1] < 1e-3f, $"at rest on the edge: {afterRelease[^1]}");

        // Held outside without writing back, the camera still comes onto the edge; undamped, at once.
        vcam.Transform.Position = new Vector3(8, 0, 0);
        player.RunFrames(120);
        Assert.Equal(5f, cam.Transform.Position.X, 3);
        confiner.Damping = 0;
        vcam.Transform.Position = new Vector3(0, 9, 0);
        player.RunFrame();
        Assert.Equal(new Vector3(0, 5, 0), cam.Transform.Position);
    }

    // A 16 x 10 area turned 90 degrees about the view axis, so its long side runs up the screen; the
    // screen is 1080 x 1920, so an orthographic size s shows 2s high and 1.125s wide.
    [Theory]
    [InlineData(2f, 9f, 9f, 5f - 1.125f, 8f - 2f)]   // zoomed in: the view's edges meet the area's
    [InlineData(2f, -1f, 3f, -1f, 3f)]               // well inside: unchanged
    [InlineData(6f, 3f, 9f, 5f - 3.375f, 8f - 6f)]   // zoomed out: less room
    [InlineData(8.5f, 3f, -9f, 5f - 4.78125f, 0f)]   // taller than the area: held in its middle up the screen
    [InlineData(9f, 3f, -9f, 0f, 0f)]                // larger both ways: its middle
    public void A_confiner_of_screen_edges_keeps_the_whole_orthographic_view_inside(float size, float x, float y, float ex, float ey)
    {
        using var player = new HeadlessPlayer();
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        camObj.AddComponent<CameraBrain>();
        var area = new SceneObject("area");
        area.Transform.EulerAngles = new Vector3(0, 0, 90);
        var box = area.AddComponent<BoxCollider>();
        box.Size = new Vector3(16, 10, 0.01f);
        var vcam = new SceneObject("vcam").AddComponent<VirtualCamera>();
        vcam.OrthographicSize = size;
        var confiner = vcam.AddComponent<CameraConfiner>();
        confiner.BoundingVolume = box;
        confiner.ConfineScreenEdges = true;
        vcam.Transform.Position = new Vector3(x, y, 0);
        player.RunFrame();
        var p = cam.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(ex, ey, 0), p) < 1e-4f, $"expected ({ex}, {ey}), got {p}");
    }
}
