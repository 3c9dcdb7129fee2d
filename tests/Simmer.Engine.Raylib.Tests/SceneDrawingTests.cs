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

    [Fact]
    public void Emission_outline_transparency_particles_and_a_second_camera_show()
    {
        using var player = new HeadlessPlayer();
        OrthoCamera(new Color(0, 0, 0));
        RenderSettings.AmbientLight = new Color(0, 0, 0);
        // No light: only emission and unlit particles can show.
        var glow = Cube(new Vector3(-2, 2, 0), new Color(1, 1, 1));
        glow.SharedMaterial!.SetColor("_Emission", new Color(0, 0, 1));
        var outlined = Cube(new Vector3(2, 2, 0), new Color(0, 0, 0));
        outlined.SharedMaterial!.SetColor("_OutlineColor", new Color(1, 1, 0));
        outlined.SharedMaterial!.SetFloat("_OutlineWidth", 0.4f);
        var front = Cube(new Vector3(-2, -2, -1), new Color(1, 1, 1, 0.5f));
        front.SharedMaterial!.SetColor("_Emission", new Color(1, 0, 0));
        Cube(new Vector3(-2, -2, 1), new Color(0, 0, 0)).SharedMaterial!.SetColor("_Emission", new Color(0, 1, 0));

        var fx = new SceneObject("Sparks");
        fx.Transform.Position = new Vector3(2, -2, 0);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.StartSpeed = 0;
        ps.StartSize = 1.5f;
        ps.StartLifetime = 100;
        ps.StartColor = new Color(1, 0.5f, 0);
        ps.RateOverTime = 0;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.01f;
        ps.Emit(5);

        // A perspective camera drawn later into the lower-right quarter, clearing it white.
        var second = new SceneObject("Inset").AddComponent<Camera>();
        second.Depth = 5;
        second.Rect = new Rect(0.75f, 0, 0.25f, 0.125f);
        second.ClearFlags = CameraClearFlags.SolidColor;
        second.BackgroundColor = new Color(1, 1, 1);
        second.Transform.Position = new Vector3(0, 100, 0);

        using var shot = window.Capture("scene-materials");
        Assert.True(shot.Near(52, 192, 0, 0, 255), shot.Describe(52, 192));            // emission only
        Assert.True(shot.Near(308, 192, 0, 0, 0), shot.Describe(308, 192));            // black cube
        Assert.True(shot.Near(308 - 64 - 12, 192, 255, 255, 0, 40), shot.Describe(308 - 76, 192)); // its outline
        Assert.True(shot.Near(52, 448, 128, 128, 0, 40), shot.Describe(52, 448));      // half red over green
        Assert.True(shot.Near(308, 448, 255, 128, 0, 40), shot.Describe(308, 448));    // particles
        Assert.True(shot.Near(350, 635, 255, 255, 255), shot.Describe(350, 635));      // the inset camera
    }
}
