/*
 * Checks the camera's mapping between world and screen, the choice of the main camera and the
 * timing of the post-render event. The mapping tests set a screen size and check points whose
 * place follows from simple geometry. The screen has its origin at the bottom left, with Y
 * pointing up and Z as the depth in front of the camera.
 */
using System.Numerics;

namespace Simmer.Engine.Tests.Scene3D;

public class CameraTests
{
    /// <summary>
    /// The orthographic size is set for perspective cameras as well, so one helper serves both
    /// kinds. The tag is in place before the camera is added.
    /// </summary>
    private static Camera MakeCamera(bool ortho, Vector3 position, Vector3 euler, string tag = "Untagged")
    {
        var o = new SceneObject("cam") { Tag = tag };
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var c = o.AddComponent<Camera>();
        c.Orthographic = ortho;
        c.OrthographicSize = 4.5f;
        return c;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void World_and_screen_points_map_back_and_forth(bool ortho)
    {
        using var player = new HeadlessPlayer();
        // No frame may run after this, since the headless player would put the screen back to its
        // own size.
        Screen.SetSize(1080, 1920);
        var cam = MakeCamera(ortho, new Vector3(-13, 11.27f, -20.41f), new Vector3(20, -29.4f, 0));
        var world = new Vector3(-3, 0.5f, 2);
        var screen = cam.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0);
        // The screen point keeps its depth in Z; without it the way back would fix only a line,
        // not a point.
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} -> {screen} -> {back}");

        // A point straight ahead lands in the middle of the screen; one above it, higher up.
        var ahead = cam.Transform.Position + cam.Transform.Forward * 10;
        var mid = cam.WorldToScreenPoint(ahead);
        Assert.Equal(540, mid.X, 2);
        Assert.Equal(960, mid.Y, 2);
        // Depth is measured in world units along the camera's forward, here the 10 used to place
        // the point.
        Assert.Equal(10, mid.Z, 3);
        Assert.True(cam.WorldToScreenPoint(ahead + cam.Transform.Up).Y > 960);
        Assert.True(cam.WorldToScreenPoint(ahead + cam.Transform.Right).X > 540);
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height_and_rays_run_along_forward()
    {
        using var player = new HeadlessPlayer();
        Screen.SetSize(1000, 2000);
        var cam = MakeCamera(true, Vector3.Zero, Vector3.Zero);
        cam.OrthographicSize = 5;
        var top = cam.ScreenToWorldPoint(new Vector3(500, 2000, 1));
        Assert.Equal(5, top.Y, 4);
        var right = cam.ScreenToWorldPoint(new Vector3(1000, 1000, 1));
        // Half the view height is 5 and the screen is half as wide as it is high, so half the
        // width is 2.5.
        Assert.Equal(2.5f, right.X, 4);

        var ray = cam.ScreenPointToRay(new Vector2(1000, 1000));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        Assert.Equal(2.5f, ray.Origin.X, 4);
        // A ray starts on the near plane, not at the camera's position.
        Assert.Equal(cam.NearClipPlane, ray.Origin.Z, 4);

        cam.Rect = new Rect(0.5f, 0, 0.5f, 1);
        // The camera's rectangle is given in fractions of the screen: the right half of 1000
        // pixels starts at 500 and is 500 wide. The aspect follows from that part alone, 500 /
        // 2000 = 0.25.
        Assert.Equal(new Rect(500, 0, 500, 2000), cam.PixelRect);
        Assert.Equal(0.25f, cam.Aspect, 4);
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_tagged_one_else_the_first_enabled()
    {
        using var player = new HeadlessPlayer();
        Assert.Null(Camera.Main);
        var plain = MakeCamera(true, Vector3.Zero, Vector3.Zero);
        Assert.Same(plain, Camera.Main);
        var tagged = MakeCamera(true, Vector3.Zero, Vector3.Zero, Camera.MainCameraTag);
        // The tagged camera was made later and still wins, so the tag goes before the order of
        // creation.
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(plain, Camera.Main);
        tagged.Enabled = true;
        // A camera that is enabled itself also drops out when its object is inactive.
        tagged.SceneObject.SetActive(false);
        Assert.Same(plain, Camera.Main);
        SceneObject.Destroy(plain.SceneObject);
        player.RunFrame();
        // The tagged camera still exists, but its object is inactive, so with the plain one gone
        // there is no main camera.
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Post_render_is_raised_once_per_frame_after_the_render_phase()
    {
        using var player = new HeadlessPlayer();
        var cam = MakeCamera(true, Vector3.Zero, Vector3.Zero);
        var order = new List<string>();
        // Marks the render phase in the same list as the event, so the list shows both the order
        // and the count per frame.
        GameLoop.AddSystem(FramePhase.Render, () => order.Add("render"));
        cam.PostRender += _ => order.Add("post");
        player.RunFrames(2);
        Assert.Equal(new[] { "render", "post", "render", "post" }, order);
    }
}
