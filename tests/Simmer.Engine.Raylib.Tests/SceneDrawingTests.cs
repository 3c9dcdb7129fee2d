using System.Numerics;

namespace Simmer.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class SceneDrawingTests(WindowFixture window)
{
    private static Camera OrthoCamera(Color background)
    {
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = background;
        camObj.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    private static MeshRenderer Cube(Vector3 at, Color color, float size = 2f)
    {
        var o = new SceneObject("Cube");
        o.Transform.Position = at;
        var m = new Material { Color = color };
        return MeshRenderer.AddTo(o, Mesh.Cube(size), m);
    }

    [Fact]
    public void Meshes_are_lit_flat_in_front_and_drawn_where_the_camera_sees_them()
    {
        using var player = new HeadlessPlayer();
        OrthoCamera(new Color(0, 0, 0.5f));
        var light = new SceneObject("Light").AddComponent<Light>();
        light.Transform.Rotation = Quaternion.Identity; // shines along +Z, onto the faces the camera sees
        RenderSettings.AmbientLight = new Color(0, 0, 0);
        Cube(new Vector3(-2, 2, 0), new Color(1, 0, 0));
        Cube(new Vector3(2, -2, 0), new Color(0, 1, 0));
        using var shot = window.Capture("scene-meshes");
        // 360x640 window, ortho half-height 5: 64 px per unit, centre at (180, 320); world y up is screen y down.
        Assert.True(shot.Near(180 - 128, 320 - 128, 255, 0, 0), shot.Describe(52, 192));
        Assert.True(shot.Near(180 + 128, 320 + 128, 0, 255, 0), shot.Describe(308, 448));
        Assert.True(shot.Near(180, 320, 0, 0, 128), shot.Describe(180, 320));
    }
}
