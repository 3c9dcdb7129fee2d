/*
 * Draws small scenes in a real raylib window and checks chosen pixels of the screenshot read back
 * from it. Each test opens a HeadlessPlayer, builds camera, lights and cubes as scene objects,
 * then calls Capture on the shared WindowFixture, which runs three frames and returns a Shot. The
 * small helpers fix the scale: with OrthoCamera, world (x, y) lands on pixel (180 + 64x, 320 -
 * 64y), so moving a cube or resizing the window means recomputing the sampled pixels.
 * SmoothOutlineTests uses the camera and channel helpers too.
 */
using System.Numerics;

namespace Simmer.Engine.Raylib.Tests;

/// <summary>
/// Being in the window collection is what makes xUnit hand in the WindowFixture shared by its test
/// classes; without the attribute the constructor argument could not be supplied.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SceneDrawingTests(WindowFixture window)
{
    /// <summary>Orange particles that sit still at one place for the whole test.</summary>
    internal static ParticleSystem Sparks(Vector3 at, float size, int count)
    {
        var fx = new SceneObject("Sparks");
        fx.Transform.Position = at;
        var ps = fx.AddComponent<ParticleSystem>();
        // Zero speed, with a lifetime far longer than the few frames of a capture, keeps the
        // particles where they were emitted.
        ps.StartSpeed = 0;
        ps.StartSize = size;
        ps.StartLifetime = 100;
        ps.StartColor = new Color(1, 0.5f, 0);
        // With no steady rate, Emit below is the source of the particles, so exactly the requested
        // count exists.
        ps.RateOverTime = 0;
        ps.Shape = ParticleShape.Sphere;
        // The tiny radius stacks the particles on practically one point, so the pixel at their
        // centre is covered by them.
        ps.ShapeRadius = 0.01f;
        ps.Emit(count);
        return ps;
    }

    /// <summary>
    /// Half-height 5 shows 10 units over 640 px, and 360 px of width show 5.625 units, so anything
    /// beyond x = ±2.81 falls outside the picture. The camera stands at z = -10 and looks along +Z,
    /// so a smaller z is nearer to it.
    /// </summary>
    internal static Camera OrthoCamera(Color background)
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

    /// <summary>
    /// Gives each cube a material of its own, so a test can change one cube through SharedMaterial
    /// without recolouring the others. The default size of 2 covers 128 px under OrthoCamera.
    /// </summary>
    private static MeshRenderer Cube(Vector3 at, Color color, float size = 2f)
    {
        var o = new SceneObject("Cube");
        o.Transform.Position = at;
        var m = new Material { Color = color };
        return MeshRenderer.AddTo(o, Mesh.Cube(size), m);
    }

    // The program names the properties that glow, outline and shine; these are not the game's names.
    internal static void NameChannels() => MaterialChannels.Name(emission: "_Glow", outlineColor: "_Rim", outlineWidth: "_RimWidth", shine: "_Band");

    [Fact]
    public void Meshes_are_lit_flat_in_front_and_drawn_where_the_camera_sees_them()
    {
        using var player = new HeadlessPlayer();
        OrthoCamera(new Color(0, 0, 0.5f));
        var light = new SceneObject("Light").AddComponent<Light>();
        light.Transform.Rotation = Quaternion.Identity; // shines along +Z, onto the faces the camera sees
        // Black ambient leaves the directional light as the one source of brightness, so full red
        // and green prove that it reaches the faces.
        RenderSettings.AmbientLight = new Color(0, 0, 0);
        Cube(new Vector3(-2, 2, 0), new Color(1, 0, 0));
        Cube(new Vector3(2, -2, 0), new Color(0, 1, 0));
        using var shot = window.Capture("scene-meshes");
        // 360x640 window, ortho half-height 5: 64 px per unit, centre at (180, 320); world y up is screen y down.
        Assert.True(shot.Near(180 - 128, 320 - 128, 255, 0, 0), shot.Describe(52, 192));
        Assert.True(shot.Near(180 + 128, 320 + 128, 0, 255, 0), shot.Describe(308, 448));
        // The cubes span x from -3 to -1 and from 1 to 3, so the centre shows the background: 0.5
        // * 255 rounds to 128.
        Assert.True(shot.Near(180, 320, 0, 0, 128), shot.Describe(180, 320));
    }

    [Fact]
    public void Emission_outline_transparency_particles_and_a_second_camera_show()
    {
        using var player = new HeadlessPlayer();
        OrthoCamera(new Color(0, 0, 0));
        NameChannels();
        RenderSettings.AmbientLight = new Color(0, 0, 0);
        // No light: only emission and unlit particles can show.
        var glow = Cube(new Vector3(-2, 2, 0), new Color(1, 1, 1));
        glow.SharedMaterial!.SetColor("_Glow", new Color(0, 0, 1));
        var outlined = Cube(new Vector3(2, 2, 0), new Color(0, 0, 0));
        outlined.SharedMaterial!.SetColor("_Rim", new Color(1, 1, 0));
        outlined.SharedMaterial!.SetFloat("_RimWidth", 0.4f);
        // At z = -1 this cube stands before the green one at z = 1. Its alpha of 0.5 mixes half of
        // its red glow with half of the green behind it, which gives about (128, 128, 0).
        var front = Cube(new Vector3(-2, -2, -1), new Color(1, 1, 1, 0.5f));
        front.SharedMaterial!.Blend = BlendMode.Transparent;
        front.SharedMaterial!.SetColor("_Glow", new Color(1, 0, 0));
        Cube(new Vector3(-2, -2, 1), new Color(0, 0, 0)).SharedMaterial!.SetColor("_Glow", new Color(0, 1, 0));

        Sparks(new Vector3(2, -2, 0), 1.5f, 5);

        // A perspective camera drawn later into the lower-right quarter, clearing it white.
        var second = new SceneObject("Inset").AddComponent<Camera>();
        second.Depth = 5;
        // The rectangle is in fractions of the window with y counted from the bottom: x from 270
        // to 360 px, and the lowest 80 px, screen y from 560 to 640. The probe at (350, 635) lies
        // inside it, the particles at y = 448 above it.
        second.Rect = new Rect(0.75f, 0, 0.25f, 0.125f);
        second.ClearFlags = CameraClearFlags.SolidColor;
        second.BackgroundColor = new Color(1, 1, 1);
        // A hundred units above the cubes nothing is in view, so the inset shows its clear colour
        // alone.
        second.Transform.Position = new Vector3(0, 100, 0);

        using var shot = window.Capture("scene-materials");
        Assert.True(shot.Near(52, 192, 0, 0, 255), shot.Describe(52, 192));            // emission only
        Assert.True(shot.Near(308, 192, 0, 0, 0), shot.Describe(308, 192));            // black cube
        // The cube's left edge is at 308 - 64 = 244, so x = 232 lies 12 px outside the body, where
        // only the outline can be yellow.
        Assert.True(shot.Near(308 - 64 - 12, 192, 255, 255, 0, 40), shot.Describe(308 - 76, 192)); // its outline
        Assert.True(shot.Near(52, 448, 128, 128, 0, 40), shot.Describe(52, 448));      // half red over green
        Assert.True(shot.Near(308, 448, 255, 128, 0, 40), shot.Describe(308, 448));    // particles
        Assert.True(shot.Near(350, 635, 255, 255, 255), shot.Describe(350, 635));      // the inset camera
    }

    [Fact]
    public void A_perspective_camera_shows_lit_and_shaded_sides_in_cartoon_steps()
    {
        using var player = new HeadlessPlayer();
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 40;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.2f, 0.3f, 0.5f);
        camObj.Transform.Position = new Vector3(0, 6, -8);
        camObj.Transform.LookAt(Vector3.Zero);
        var light = new SceneObject("Sun").AddComponent<Light>();
        light.Transform.LookAt(new Vector3(1, -1, 0));   // from the upper left
        RenderSettings.AmbientLight = new Color(0.3f, 0.3f, 0.3f);
        var ball = new SceneObject("Ball");
        MeshRenderer.AddTo(ball, Mesh.Sphere(1.5f, 32, 24), new Material { Color = new Color(1, 0.6f, 0.2f) });
        var floor = new SceneObject("Floor");
        // The ball has radius 1.5, so a floor at y = -1.5 just touches it from below.
        floor.Transform.Position = new Vector3(0, -1.5f, 0);
        MeshRenderer.AddTo(floor, Mesh.Plane(12, 4), new Material { Color = new Color(0.4f, 0.8f, 0.4f) });

        using var shot = window.Capture("scene-perspective");
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        // WorldToScreenPoint counts y from the bottom and Shot from the top, hence the flip. The
        // camera looks at the origin, so this is the middle of the ball, and the three samples are
        // offsets from it towards and away from the light.
        int cx = (int)centre.X, cy = 640 - (int)centre.Y;
        var lit = shot.At(cx - 60, cy - 30);
        var half = shot.At(cx + 20, cy + 20);
        var shade = shot.At(cx + 100, cy + 50);
        // Light 1 plus ambient 0.3 drives red past its maximum, and green reaches 0.6 * 1.3 * 255,
        // about 199.
        Assert.True(lit.R > 240 && lit.G > 170, shot.Describe(cx - 60, cy - 30));     // full light plus ambient
        Assert.True(half.R is > 180 and < 235, shot.Describe(cx + 20, cy + 20));     // the softer step
        // Red is 1 in the material, so ambient alone leaves 0.3 * 255, about 77.
        Assert.True(Math.Abs(shade.R - 77) < 12, shot.Describe(cx + 100, cy + 50));  // ambient only
        // The light meets the floor at 45 degrees, yet the cartoon step counts it as fully lit:
        // red is 0.4 * 1.3 * 255, about 133, while green passes 1 and stops at 255.
        Assert.True(shot.Near(cx, 620, 133, 255, 133, 40), shot.Describe(cx, 620));  // the lit floor in front
    }

    [Fact]
    public void A_moving_shine_band_brightens_the_face_it_crosses_and_textures_come_from_png_files()
    {
        using var player = new HeadlessPlayer();
        OrthoCamera(new Color(0, 0, 0));
        NameChannels();
        RenderSettings.AmbientLight = new Color(0, 0, 0);
        var shiny = Cube(new Vector3(-2, 2, 0), new Color(0, 0, 0));
        shiny.SharedMaterial!.SetFloat("_Band", 3f);   // the band's centre on the middle of the face
        var dull = Cube(new Vector3(2, 2, 0), new Color(0, 0, 0));
        dull.SharedMaterial!.SetFloat("_Band", 0.5f);  // its start: off the face

        var png = Path.Combine(window.Output, "texture-from-file.png");
        // The image lives in raylib's native memory, so it is unloaded by hand once exported; from
        // then on the PNG on disk is what the texture refers to.
        var img = Raylib_cs.Raylib.GenImageColor(8, 8, new Raylib_cs.Color(0, 200, 100, 255));
        Raylib_cs.Raylib.ExportImage(img, png);
        Raylib_cs.Raylib.UnloadImage(img);
        var textured = Cube(new Vector3(0, -2, 0), new Color(0, 0, 0));
        textured.SharedMaterial!.MainTexture = new Texture2D(png, 8, 8, "file");
        textured.SharedMaterial!.SetColor("_Glow", new Color(0, 0, 0));
        new SceneObject("Light").AddComponent<Light>();

        using var shot = window.Capture("scene-shine");
        // The cube is black, so neither the light nor its own colour adds anything and the grey
        // comes from the band alone.
        Assert.True(shot.Near(52, 192, 153, 153, 153, 30), shot.Describe(52, 192));
        Assert.True(shot.Near(308, 192, 0, 0, 0), shot.Describe(308, 192));
        Assert.True(shot.Near(180, 448, 0, 0, 0), shot.Describe(180, 448));   // black main colour times the texture
        // Only the colour changes between the two captures, so the second one also shows that a
        // material edited after it was drawn is picked up. White times the texture leaves the
        // PNG's own (0, 200, 100).
        textured.SharedMaterial!.Color = Color.White;
        using var shot2 = window.Capture("scene-texture");
        Assert.True(shot2.Near(180, 448, 0, 200, 100), shot2.Describe(180, 448));
    }

    /// <summary>
    /// Tiles that share one mesh must merge into a single draw call although they use two
    /// materials; with a mesh per tile nothing merges, and 6 * 8 tiles cost 48 calls.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 48)]
    public void A_floor_of_tiles_of_the_shared_cube_draws_in_one_instanced_batch(bool shared, int drawCalls)
    {
        using var player = new HeadlessPlayer();
        OrthoCamera(new Color(0, 0, 0));
        // Full white ambient shows the material colours unchanged without a light.
        RenderSettings.AmbientLight = new Color(1, 1, 1);
        Material light = new() { Color = new Color(0.8f, 0.66f, 0.5f) }, dark = new() { Color = new Color(0.7f, 0.55f, 0.4f) };
        for (var x = 0; x < 6; x++)
            for (var y = 0; y < 8; y++)
            {
                var tile = new SceneObject("Tile");
                // The offsets centre the grid on the origin, with tile centres from -2.5 to 2.5
                // across and from -3.5 to 3.5 up.
                tile.Transform.Position = new Vector3(x - 2.5f, y - 3.5f, 0);
                tile.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.1f);
                MeshRenderer.AddTo(tile, shared ? Mesh.Primitive(PrimitiveShape.Cube) : Mesh.Cube(), ((x + y) & 1) == 0 ? light : dark);
            }
        using var shot = window.Capture("scene-tiles");
        // Capture runs several frames, so the expected number is a count per frame and not a
        // running sum.
        Assert.Equal(drawCalls, window.Host.Renderer.Scene.MeshDrawCalls);
        // Pixel (212, 288) is world (0.5, 0.5), the tile x = 3, y = 4; the sum 7 is odd, so it is
        // dark, and 0.7 * 255 gives the 179.
        Assert.True(shot.Near(212, 288, 179, 140, 102), shot.Describe(212, 288)); // the dark tile right above the middle
    }
}
