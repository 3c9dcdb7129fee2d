/*
 * Draws UI canvases in a real window and checks pixels of the captured frame. Each test builds its
 * scene inside a HeadlessPlayer, calls window.Capture, and probes the Shot at coordinates worked
 * out from the layout, with y counted down from the top. Layout counts y up from the bottom, so At
 * converts between the two with the window height H. The window comes from a shared fixture, and
 * the probes rely on it being 360x640. Quadrants and Frame supply sprites whose regions differ in
 * colour, while CountNear and Differing compare areas where single probes would not do.
 */
using System.Numerics;
using Simmer.Engine.UI;

namespace Simmer.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class InterfaceDrawingTests(WindowFixture window)
{
    /// <summary>
    /// Window height in pixels, used to turn a y measured from the top into one measured from the
    /// bottom. With a window of another height, what At places would miss its probes.
    /// </summary>
    private const int H = 640;

    /// <summary>Places a node by its top-left corner in window pixels (y down), as the checks read them.</summary>
    private static Action<UiBuilder> At(float x, float yTop, float w, float h, Action<UiBuilder>? more = null) => b =>
    {
        // With anchors and pivot at the bottom-left, the y given is that of the lower edge: yTop
        // 10 and h 60 become 640 - 10 - 60 = 570. The extra step runs last, so it can adjust the
        // placement or reach components already on the node.
        b.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).At(x, H - yTop - h).Size(w, h);
        more?.Invoke(b);
    };

    /// <summary>A 64x64 texture in quadrants: red top-left, green top-right, blue bottom-left, white bottom-right.</summary>
    private static Sprite Quadrants()
    {
        // Point filtering keeps the edges between quadrants hard, so a probe near one does not
        // read a blend.
        var t = new Texture2D(64, 64, "quadrants") { FilterMode = FilterMode.Point };
        // Row 0 is the top of the sprite, so y < 32 selects the red and green half.
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
                t.SetPixel(x, y, (x < 32, y < 32) switch
                {
                    (true, true) => Color.Red,
                    (false, true) => Color.Green,
                    (true, false) => Color.Blue,
                    _ => Color.White,
                });
        t.Apply();
        return Sprite.Create(t);
    }

    /// <summary>A 48x48 frame: a 12-pixel red border around green, with nine-slice borders of 12.</summary>
    private static Sprite Frame()
    {
        var t = new Texture2D(48, 48, "frame") { FilterMode = FilterMode.Point };
        // Columns and rows 0 to 11 and 36 to 47 are red, matching the four borders of 12 passed to
        // the Sprite below.
        for (var y = 0; y < 48; y++)
            for (var x = 0; x < 48; x++)
                t.SetPixel(x, y, x < 12 || y < 12 || x >= 36 || y >= 36 ? Color.Red : Color.Green);
        t.Apply();
        return new Sprite(t, new Rect(0, 0, 48, 48), new Vector2(0.5f, 0.5f), 100f, new Vector4(12, 12, 12, 12));
    }

    /// <summary>An orthographic main camera ten units back, clearing to dark grey (25, 25, 25).</summary>
    private static Camera MainCamera()
    {
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        // This is half the view height, so 640 pixels span 10 units, or 64 pixels to a unit.
        // Changing it moves what the tests place in world units away from their probes.
        cam.OrthographicSize = 5;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.1f, 0.1f, 0.1f);
        camObj.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    /// <summary>
    /// One capture covers three canvas kinds and the 3D scene. World positions map to pixels as 180
    /// + 64x and 320 - 64y, so the cube at (0, -3.5) is centred on (180, 544).
    /// </summary>
    [Fact]
    public void Every_widget_kind_draws_in_its_place_over_the_scene_with_masks_clipping()
    {
        using var player = new HeadlessPlayer();
        var cam = MainCamera();
        new SceneObject("Light").AddComponent<Light>();
        RenderSettings.AmbientLight = new Color(0, 0, 0);
        var cube = new SceneObject("Cube");
        cube.Transform.Position = new Vector3(0, -3.5f, 0);
        MeshRenderer.AddTo(cube, Mesh.Cube(1.5f), new Material { Color = new Color(1, 0, 1) });

        // x = -2.2 lands at 180 - 2.2 * 64 = 39, the column probed for the particles at the end.
        SceneDrawingTests.Sparks(new Vector3(-2.2f, -3.5f, 0), 1f, 3);

        var quads = Quadrants();
        var frame = Frame();
        // Blending is the material's setting; its shader and name say nothing.
        var grey = new Material("UI/Default") { Blend = BlendMode.Grey };
        var additive = new Material("UI/Default") { Blend = BlendMode.Additive };
        var outline = new Material("TextMeshPro/Distance Field");
        outline.SetColor(Text.OutlineColorId, new Color(1, 0, 1));
        outline.SetFloat(Text.OutlineWidthId, 0.8f);

        // A camera canvas under the overlay: a cyan strip along the bottom.
        var camCanvas = UiBuilder.Canvas("CameraCanvas", 0, mode: RenderMode.ScreenSpaceCamera);
        camCanvas.Object.GetComponent<Canvas>()!.WorldCamera = cam;
        camCanvas.Object.GetComponent<Canvas>()!.PlaneDistance = 5;
        camCanvas.Image("Strip", new Color(0, 1, 1), build: b => b.Anchors(new Vector2(0, 0), new Vector2(1, 0)).Pivot(0.5f, 0).At(0, 0).Size(0, 20));

        // A world canvas in the scene: 100 x 100 units at a hundredth of a unit each, right of the cube.
        var world = UiBuilder.Canvas("WorldCanvas", 0, mode: RenderMode.WorldSpace);
        world.Object.GetComponent<Canvas>()!.WorldCamera = cam;
        world.Size(100, 100);
        world.Object.Transform.Position = new Vector3(2.5f, -3.5f, 0);
        world.Object.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        world.Image("Sign", new Color(1, 1, 0), build: b => b.Stretch());

        // Siblings draw in the order they are added. The Additive image depends on this: it lies
        // exactly on Under and must come after it for the sum of both to show.
        UiBuilder.Canvas("Overlay", 10)
            .Image("Plain", new Color(1, 0, 0), build: At(10, 10, 60, 60))
            .Image("Sprite", sprite: quads, build: At(80, 10, 64, 64))
            .Image("Tinted", new Color(0.5f, 0.5f, 0.5f), quads, At(154, 10, 64, 64))
            .Image("Sliced", sprite: frame, build: At(228, 10, 120, 60))
            .Image("FillH", build: At(10, 90, 100, 40, b => Fill(b, FillMethod.Horizontal, 0, 0.5f)))
            .Image("FillRadial", build: At(130, 90, 80, 80, b => Fill(b, FillMethod.Radial360, FillOrigin.Start360Top, 0.25f)))
            .Image("Grey", sprite: quads, build: At(230, 90, 64, 64, b => b.Object.GetComponent<Image>()!.Material = grey))
            .Image("Under", new Color(1, 0, 0), build: At(10, 190, 60, 40))
            .Image("Additive", new Color(0, 1, 0), build: At(10, 190, 60, 40, b => b.Object.GetComponent<Image>()!.Material = additive))
            .Child("Raw", At(90, 190, 40, 40, b => b.With<RawImage>(r => { r.Texture = quads.Texture; r.UvRect = new Rect(0.5f, 0.5f, 0.5f, 0.5f); })))
            .Child("Mask", At(150, 190, 100, 40, b => b
                .With<RectMask2D>()
                .Image("Big", new Color(0, 0, 1), build: c => c.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Size(300, 300))))
            .Text("Latin", "Simmer 123", 40, Color.White, TextAnchor.MiddleLeft, At(10, 250, 340, 50))
            .Text("Chinese", "你好世界 繁體中文", 40, Color.White, TextAnchor.MiddleLeft, At(10, 310, 340, 50))
            .Text("Outlined", "Outline", 48, Color.White, TextAnchor.MiddleLeft, At(10, 370, 340, 60, b => b.Object.GetComponent<Text>()!.FontMaterial = outline));

        using var shot = window.Capture("ui-widgets");
        void Expect(int x, int y, byte r, byte g, byte b, int tol = 24) => Assert.True(shot.Near(x, y, r, g, b, tol), shot.Describe(x, y));

        Expect(40, 40, 255, 0, 0);                                   // plain colour
        // The sprite starts at (80, 10) and is drawn at its own 64x64 size, so x 96 is 16 pixels
        // in, on the left half, and x 128 is 48 in, on the right.
        Expect(96, 26, 255, 0, 0); Expect(128, 26, 0, 255, 0);       // sprite quadrants, top row
        Expect(96, 58, 0, 0, 255); Expect(128, 58, 255, 255, 255);   // bottom row
        Expect(202, 58, 128, 128, 128);                              // tinted white quadrant
        Expect(233, 40, 255, 0, 0); Expect(288, 40, 0, 255, 0);      // nine-slice: border keeps 12 px
        // x 252 is 24 pixels into the 120-pixel image. A plain stretch would widen the border to
        // 12 * 120 / 48 = 30 pixels and make this point red; with slicing the border ends after
        // 12. Row 14 is 4 pixels below the top edge, inside the top border.
        Expect(252, 40, 0, 255, 0); Expect(288, 14, 255, 0, 0);
        // The image covers x 10 to 110, so a fill of 0.5 ends at 60, between the two probes.
        Expect(30, 110, 255, 255, 255); Expect(90, 110, 25, 25, 25); // horizontal fill to half
        // The centre is (170, 130). The filled quarter is the upper right, where (190, 110) lies;
        // (150, 150) is in the opposite quarter and shows the background.
        Expect(190, 110, 255, 255, 255); Expect(150, 150, 25, 25, 25); // radial quarter from the top, clockwise
        // Red has a weight of about 0.299 in the usual luma sum, and 0.299 * 255 is 76.
        Expect(246, 106, 76, 76, 76);                                // grey-scale red
        // The channels are summed, (0, 255, 0) + (255, 0, 0). Ordinary blending of an opaque green
        // would hide the red.
        Expect(40, 210, 255, 255, 0);                                // additive green over red
        // The uv rect starts at 0.5 in both directions, which with rows counted from the top picks
        // the bottom-right quadrant.
        Expect(110, 210, 255, 255, 255);                             // uv rect of the white quadrant
        // The mask covers x 150 to 250 and y 190 to 230. Its child is 300 pixels square around
        // (200, 210), so unclipped it would cover the three background probes here and on the next
        // line.
        Expect(200, 210, 0, 0, 255); Expect(200, 180, 25, 25, 25);   // mask clips the big image
        Expect(140, 210, 25, 25, 25); Expect(260, 210, 25, 25, 25);
        // Smoothed glyph edges give many shades while an empty strip has few, so the count tells
        // text from nothing without fixing exact glyph shapes.
        Assert.True(shot.DistinctColours(10, 250, 350, 300) > 20, "Latin text is blank");
        Assert.True(shot.DistinctColours(10, 310, 350, 360) > 20, "Chinese text is blank");
        // A thin magenta rim: not lost, not black, and not filling the glyphs' boxes.
        var rim = CountNear(shot, 10, 370, 350, 430, 255, 0, 255);
        // The white fill pixels of the same strip give the upper bound, so the limit follows the
        // size of the glyphs instead of being a fixed number.
        Assert.InRange(rim, 50, CountNear(shot, 10, 370, 350, 430, 255, 255, 255));
        Expect(180, 632, 0, 255, 255);                               // camera canvas strip
        // The cube's 1.5 units span y 496 to 592, so this point is on it. Lighting shifts its
        // shade, hence a tolerance of 60 in place of 24.
        Expect(180, 520, 255, 0, 255, 60);                           // the cube behind it all
        // The sign is centred on x = 180 + 2.5 * 64 = 340 and covers y 512 to 576, so row 500 is
        // just above it.
        Expect(340, 544, 255, 255, 0); Expect(340, 500, 25, 25, 25); // the world canvas, one unit wide
        Expect(39, 544, 255, 128, 0, 40);                            // particles
    }

    private sealed class ClickRecorder : Behaviour, IPointerClickHandler
    {
        /// <summary>
        /// Shared by both images' recorders, so the test reads one field to learn which took the
        /// click. It outlives a test case and has to be cleared before a press.
        /// </summary>
        public static string? Last;
        public void OnPointerClick(PointerEventData eventData) => Last = SceneObject.Name;
    }

    /// <summary>
    /// The higher order wins: first the camera canvas at 10 over the overlay at 5, then the
    /// reverse. The expected value is the name of the image, not of its canvas.
    /// </summary>
    [Theory]
    [InlineData(5, 10, "Camera")]
    [InlineData(10, 5, "Overlay")]
    public void Overlay_and_camera_canvases_draw_and_take_the_pointer_in_one_sort_order(int overlayOrder, int cameraOrder, string top)
    {
        using var player = new HeadlessPlayer();
        var cam = MainCamera();

        // The two images span (40, 100) to (240, 300) and (140, 200) to (340, 400). They share the
        // square from (140, 200) to (240, 300), whose centre (190, 250) is where the order shows.
        var camCanvas = UiBuilder.Canvas("CameraCanvas", cameraOrder, mode: RenderMode.ScreenSpaceCamera)
            .Image("Camera", new Color(0, 1, 0), build: At(40, 100, 200, 200, b => b.With<ClickRecorder>()));
        // Image hands back the canvas's own builder, not the image's, so the Canvas component can
        // still be reached after the chain.
        camCanvas.Object.GetComponent<Canvas>()!.WorldCamera = cam;
        camCanvas.Object.GetComponent<Canvas>()!.PlaneDistance = 5;
        UiBuilder.Canvas("Overlay", overlayOrder)
            .Image("Overlay", new Color(1, 0, 0), build: At(140, 200, 200, 200, b => b.With<ClickRecorder>()));

        // The real cursor sits on the overlap so the backend's own pointer moves agree with the scripted press.
        Raylib_cs.Raylib.SetMousePosition(190, 250);
        // These frames come before the press so that the canvases and the cursor move are already
        // in effect when it arrives.
        window.Host.RunFrames(2);
        // Pointer positions count y up from the bottom, giving 640 - 250 = 390, while the cursor
        // call above counts down from the top.
        var at = new Vector2(190, H - 250);
        ClickRecorder.Last = null;
        PointerInput.Press(at);
        window.Host.RunFrames(1);
        // Press and release fall in separate frames, so the release meets a press that has already
        // been handled.
        PointerInput.Release(at);
        window.Host.RunFrames(1);

        using var shot = window.Capture("ui-order-" + top.ToLowerInvariant());
        void Expect(int x, int y, byte r, byte g, byte b) => Assert.True(shot.Near(x, y, r, g, b), shot.Describe(x, y));
        Expect(90, 150, 0, 255, 0);                                   // camera canvas alone
        Expect(290, 350, 255, 0, 0);                                  // overlay alone
        if (top == "Camera") Expect(190, 250, 0, 255, 0); else Expect(190, 250, 255, 0, 0);
        // The drawn pixel, the click and the raycast are held to the same name, so what is seen on
        // top must also be what takes the pointer.
        Assert.Equal(top, ClickRecorder.Last);
        Assert.Equal(top, EventSystem.RaycastInterface(at).SceneObject?.Name);
    }

    [Fact]
    public void A_camera_canvas_stays_inside_its_cameras_viewport_and_later_canvases_are_not_clipped_by_it()
    {
        using var player = new HeadlessPlayer();
        var cam = MainCamera();
        // The view is the left half, x 0 to 180, and the image stretches on to 280. The probe at x
        // 220 lies between, where only clipping keeps the green away.
        cam.Rect = new Rect(0, 0, 0.5f, 1);
        var camCanvas = UiBuilder.Canvas("CameraCanvas", 0, mode: RenderMode.ScreenSpaceCamera)
            .Image("Wide", new Color(0, 1, 0), build: b => b.Stretch(right: -100));   // reaches 100 px past the view
        camCanvas.Object.GetComponent<Canvas>()!.WorldCamera = cam;
        camCanvas.Object.GetComponent<Canvas>()!.PlaneDistance = 5;
        UiBuilder.Canvas("Overlay", 1).Image("Right", new Color(1, 0, 0), build: At(300, 300, 40, 40));

        using var shot = window.Capture("ui-camera-viewport");
        Assert.True(shot.Near(90, 320, 0, 255, 0), shot.Describe(90, 320));
        Assert.True(shot.Near(220, 320, 31, 31, 36, 12), shot.Describe(220, 320));
        // The overlay square spans x 300 to 340, wholly right of the camera's view. If the
        // camera's clip were still set when this canvas draws, the square would be missing.
        Assert.True(shot.Near(320, 320, 255, 0, 0), shot.Describe(320, 320));
    }

    [Fact]
    public void A_language_font_by_path_draws_latin_from_the_latin_face_and_chinese_glyphs()
    {
        using var player = new HeadlessPlayer();
        MainCamera();
        var cn = Resources.Load<Font>("Font/CN/CN SDF")!;
        void WithCn(UiBuilder b) => b.Object.GetComponent<Text>()!.Font = cn;
        UiBuilder.Canvas("Overlay")
            .Text("Default", "Simmer 123", 40, Color.White, TextAnchor.MiddleLeft, At(10, 100, 340, 50))
            .Text("Latin", "Simmer 123", 40, Color.White, TextAnchor.MiddleLeft, At(10, 200, 340, 50, WithCn))
            .Text("Chinese", "餐廳你好們", 40, Color.White, TextAnchor.MiddleLeft, At(10, 300, 340, 50, WithCn));

        using var shot = window.Capture("ui-language-font");
        // Two blank lines would also match pixel for pixel, so the comparison further down means
        // nothing without this check.
        Assert.True(shot.DistinctColours(10, 200, 350, 250) > 20, "Latin text is blank");
        Assert.True(shot.DistinctColours(10, 300, 350, 350) > 20, "Chinese text is blank");
        // Both lines have the same string, size and x and lie exactly 100 pixels apart, so they
        // match only if the CN font draws Latin glyphs as the default font does.
        var differing = Differing(shot, 10, 100, 200, 340, 50);
        Assert.True(differing == 0, $"{differing} pixels of the Latin line differ from the Latin face's");
    }

    // Pixels of the w x h block at (x, top) that differ from the block at (x, otherTop).
    private static int Differing(Shot shot, int x0, int top, int otherTop, int w, int h)
    {
        // The tolerance of 8 per channel forgives small rounding differences. Both blocks need the
        // same background, since the pixels around the glyphs are compared too.
        var differing = 0;
        for (var y = 0; y < h; y++)
            for (var x = x0; x < x0 + w; x++)
                if (!shot.Near(x, otherTop + y, shot.At(x, top + y).R, shot.At(x, top + y).G, shot.At(x, top + y).B, 8)) differing++;
        return differing;
    }

    [Fact]
    public void A_text_set_from_characters_draws_as_the_same_text_set_from_a_string()
    {
        using var player = new HeadlessPlayer();
        MainCamera();
        var outline = new Material("UI/Font");
        outline.SetColor(Text.OutlineColorId, new Color(0.3f, 0.1f, 0));
        outline.SetFloat(Text.OutlineWidthId, 0.3f);
        Text fromString = null!, fromChars = null!;
        // The texts start empty and share one outline material. The callbacks keep hold of the two
        // components so that the loop can change their content between captures.
        UiBuilder.Canvas("Overlay")
            .Text("String", "", 40, Color.White, TextAnchor.MiddleCenter, At(10, 100, 340, 50, b => (fromString = b.Object.GetComponent<Text>()!).FontMaterial = outline))
            .Text("Chars", "", 40, Color.White, TextAnchor.MiddleCenter, At(10, 200, 340, 50, b => (fromChars = b.Object.GetComponent<Text>()!).FontMaterial = outline));
        // The second text has five characters after the first one's six, so a character left over
        // from the first would show up as differing pixels.
        foreach (var content in new[] { "1.23aq", "45.6K" })
        {
            fromString.Content = content;
            fromChars.SetContent(content.ToCharArray());
            using var shot = window.Capture("ui-text-from-characters");
            Assert.True(shot.DistinctColours(10, 200, 350, 250) > 10, $"'{content}' from characters is blank");
            var differing = Differing(shot, 10, 100, 200, 340, 50);
            Assert.True(differing == 0, $"{differing} pixels of '{content}' from characters differ from the string's");
        }
    }

    private static void Fill(UiBuilder b, FillMethod method, int origin, float amount)
    {
        // The node must already carry an Image, or the first assignment throws. What origin means
        // depends on the method: with Horizontal, 0 fills from the left.
        var i = b.Object.GetComponent<Image>()!;
        i.Type = ImageType.Filled;
        i.FillMethod = method;
        i.FillOrigin = origin;
        i.FillAmount = amount;
    }

    private static int CountNear(Shot shot, int x0, int y0, int x1, int y1, byte r, byte g, byte b)
    {
        // The right and bottom bounds are exclusive. The tolerance of 40 takes in slightly blended
        // pixels but leaves out edges well on their way to another colour.
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (shot.Near(x, y, r, g, b, 40)) n++;
        return n;
    }

    /// <summary>
    /// A loading panel: a sky-blue back image, a cooker model (red pot, grey lid) scaled 690 in canvas
    /// units with its smoke scaled 0.2 above it, and a green bar in front across the pot's lower half.
    /// </summary>
    private static void LoadingPanel(UiBuilder canvas)
    {
        // Set by the Panel callback while the chain below is evaluated, so it is filled in before
        // Build needs it as the parent.
        SceneObject holder = null!;
        // Back, Holder and Front are siblings in drawing order. The cooker is built later but
        // beneath Holder, so it keeps Holder's place between the two images.
        canvas.Image("Back", new Color(0.55f, 0.8f, 1f), build: b => b.Stretch())
            .Panel("Holder", b => holder = b.At(0, 150).Size(300, 300).Object)
            .Image("Front", new Color(0, 0.8f, 0), build: b => b.Anchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f)).At(0, 60).Size(0, 60));
        var cooker = new ModelBuilder("Cooker")
            .Part("pot", PrimitiveShape.Cylinder, new Material { Color = new Color(0.9f, 0.15f, 0.1f) }, Vector3.Zero, new Vector3(0.4f, 0.15f, 0.4f))
            .Part("lid", Mesh.SharedRoundedBox(0.25f), new Material { Color = new Color(0.7f, 0.7f, 0.75f) }, new Vector3(0, 0.17f, 0), new Vector3(0.44f, 0.05f, 0.44f))
            .Build(holder.Transform);
        cooker.Transform.LocalScale = new Vector3(690);
        cooker.Transform.LocalEulerAngles = new Vector3(-20, 30, 0);
        var smoke = new SceneObject("Smoke", rect: false, cooker.Transform).AddComponent<ParticleSystem>();
        // The offset passes through the cooker's scale and rotation: 0.45 * 690 is about 310
        // canvas units, or 104 pixels at a third. Tilted by 20 and turned by 30 degrees, it ends
        // about 97 pixels above and 18 left of the holder's centre at (180, 270), which is the
        // probe at (162, 172).
        smoke.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        smoke.Transform.LocalScale = new Vector3(0.2f);
        // No speed, no spread, no ongoing emission and a long lifetime keep the two emitted
        // particles in one spot, so the probe does not depend on which frame is captured.
        smoke.StartSpeed = 0;
        smoke.StartLifetime = 100;
        smoke.StartColor = new Color(0.95f, 0.95f, 0.95f);
        smoke.RateOverTime = 0;
        smoke.Shape = ParticleShape.Sphere;
        smoke.ShapeRadius = 0;
        smoke.Emit(2);
    }

    [Fact]
    public void A_glowing_image_adds_its_emission_a_silhouette_takes_its_material_colour_and_a_shine_crosses_its_sprite()
    {
        using var player = new HeadlessPlayer();
        MainCamera();
        var emission = Shader.PropertyToID("_Emission");
        // The channel ids are static, so they are saved here and put back in the finally block
        // even when a check fails. Otherwise they would carry over into later tests.
        var before = (MaterialChannels.Emission, MaterialChannels.UvRect, MaterialChannels.Shine);
        MaterialChannels.Emission = emission;
        MaterialChannels.UvRect = Shader.PropertyToID("_UVRect");
        MaterialChannels.Shine = Shader.PropertyToID("_MoveValue");
        try
        {
            Material Glow(Color c)
            {
                var m = new Material("UI/Default") { Blend = BlendMode.Transparent };
                m.SetColor(emission, c);
                return m;
            }
            var shape = new Material("UI/Default") { Blend = BlendMode.Silhouette, Color = new Color(1, 1, 0) };
            var shine = new Material("UI/Default");
            shine.SetVector(MaterialChannels.UvRect, new Vector4(0, 1, 0, 1));
            shine.SetFloat(MaterialChannels.Shine, 3);
            UiBuilder.Canvas("Overlay", 10)
                .Image("AtRest", new Color(0, 0, 1), build: At(10, 10, 60, 60, b => b.Object.GetComponent<Image>()!.Material = Glow(Color.Black)))
                .Image("Lit", new Color(0, 0, 1), build: At(80, 10, 60, 60, b => b.Object.GetComponent<Image>()!.Material = Glow(new Color(0.5f, 0, 0))))
                .Image("Shape", sprite: Quadrants(), build: At(150, 10, 64, 64, b => b.Object.GetComponent<Image>()!.Material = shape))
                .Image("Shine", new Color(0, 0, 0.5f), build: At(230, 10, 80, 80, b => b.Object.GetComponent<Image>()!.Material = shine));
            using var shot = window.Capture("ui-glow");
            void Expect(int x, int y, byte r, byte g, byte b) => Assert.True(shot.Near(x, y, r, g, b, 24), shot.Describe(x, y));
            Expect(40, 40, 0, 0, 255);
            // Emission is added to the image's own colour: (0, 0, 255) plus half red gives (128,
            // 0, 255).
            Expect(110, 40, 128, 0, 255);
            Expect(166, 26, 255, 255, 0);
            // This probe hits the white quadrant and the one before it the red. Both read yellow,
            // so the sprite gives only the shape.
            Expect(198, 58, 255, 255, 0);
            // The centre is 153 brighter per channel than the base (0, 0, 128); blue would reach
            // 281 and is capped at 255.
            Expect(270, 50, 153, 153, 255);   // the band runs through the middle of the sprite...
            Expect(234, 14, 0, 0, 128);       // ...and leaves its corners
        }
        finally
        {
            (MaterialChannels.Emission, MaterialChannels.UvRect, MaterialChannels.Shine) = before;
        }
    }

    /// <summary>
    /// Both modes are held to the same probes, so the model has to land on the same pixels
    /// whichever way the canvas is drawn.
    /// </summary>
    [Theory]
    [InlineData(RenderMode.ScreenSpaceOverlay)]
    [InlineData(RenderMode.ScreenSpaceCamera)]
    public void A_cooker_with_its_smoke_draws_inside_a_screen_canvas_between_its_images(RenderMode mode)
    {
        using var player = new HeadlessPlayer();
        var cam = MainCamera();
        var light = new SceneObject("Light").AddComponent<Light>();
        light.Transform.EulerAngles = new Vector3(30, 20, 0);
        RenderSettings.AmbientLight = new Color(0.4f, 0.4f, 0.4f);
        var canvas = UiBuilder.Canvas("Loading", 10, new Vector2(1080, 1920), mode);
        canvas.Object.GetComponent<Canvas>()!.WorldCamera = cam;
        canvas.Object.GetComponent<Canvas>()!.PlaneDistance = 5;
        LoadingPanel(canvas);

        using var shot = window.Capture("canvas-cooker-" + mode);
        // 360x640 at a third of the reference: the holder's centre 50 px above the middle, the bar 20 px above it.
        var pot = shot.At(180, 280);
        // This point is 10 pixels below the holder's centre at y 270 and just above the bar, which
        // spans 290 to 310. Shading varies the red, so ranges are checked, not one colour.
        Assert.True(pot.R > 120 && pot.G < 90 && pot.B < 90, "the pot over the back image: " + shot.Describe(180, 280));
        Assert.True(shot.Near(180, 300, 0, 204, 0), "the bar over the pot: " + shot.Describe(180, 300));
        Assert.True(shot.Near(162, 172, 242, 242, 242, 30), "the smoke above the lid: " + shot.Describe(162, 172));
        Assert.True(shot.Near(40, 120, 140, 204, 255), "the back image around it: " + shot.Describe(40, 120));
    }
}
