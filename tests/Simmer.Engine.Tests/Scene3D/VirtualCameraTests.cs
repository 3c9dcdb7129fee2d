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
}
