/*
 * Times a full window frame drawn by the engine against one drawn by direct raylib calls. Each
 * benchmark has its own setup: the engine's builds a scene of objects and steps the host, while
 * the bare one opens the host only for its window, graphics context and font, then calls
 * Bare.Frame. Both take mesh positions, mesh colours, image positions and texts from the same
 * static helpers, so a change there reaches both sides. Other values, such as the camera, light
 * and text positions, are written out twice and have to be changed in pairs.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Simmer.Engine;
using Simmer.Engine.Raylib;
using Simmer.Engine.UI;
using static Raylib_cs.Raylib;
using EngineColor = Simmer.Engine.Color;
using EngineMesh = Simmer.Engine.Mesh;
using EngineTexture = Simmer.Engine.Texture2D;
using RlColor = Raylib_cs.Color;

namespace Simmer.Benchmarks;

/// <summary>
/// One whole window frame of a full scene (300 lit meshes, 200 particles, 400 images and 3,000 glyphs
/// in 100 texts) through the engine and its backend, against a bare raylib loop that draws the same
/// primitives with the same shaders (meshes as two instanced draws, as the backend groups them).
/// The bare loop is a plain raylib program, not the least work for the picture: raylib's instanced
/// draw uploads the instance transforms on every call and most of the bare frame goes there, so the
/// ratio says how the engine compares with writing the frame by hand in raylib; it is not a lower
/// bound of the engine's cost. Needs a display: run it under xvfb-run (see README).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class RenderFrameBenchmarks
{
    /// <summary>
    /// Meshes has to stay even: Bare splits it into two arrays of Meshes / 2, and with 301 the last
    /// cube would be written to index 150 of a 150-element array.
    /// </summary>
    public const int Meshes = 300, Particles = 200, Images = 400, Texts = 100, GlyphsPerText = 30;
    private const int Width = 540, Height = 960;

    /// <summary>
    /// Needs at least GlyphsPerText - 2 characters, 28 here, or Substring in TextOf throws.
    /// </summary>
    private const string Sample = "Simmer 厨房 营业中 繁體 Cook 3 12 餐厅收入 Chef";

    private HeadlessPlayer? _player;
    private RaylibHost? _host;
    private Bare? _bare;

    [GlobalSetup(Target = nameof(Engine))]
    public void SetupEngine()
    {
        Log.ToConsole = false;
        _player = new HeadlessPlayer();
        // The frame rate limit is off, as otherwise the benchmark would time the wait for the next
        // frame instead of the work.
        _host = new RaylibHost(new HostOptions { WindowSize = (Width, Height), LimitFrameRate = false });
        if (!_host.TryOpen(out var error)) throw new InvalidOperationException(error);
        BuildScene();
        // Ten frames run before timing, so that first-use work is not counted.
        _host.RunFrames(10);
        // What is measured, for a person to look at: beside the benchmark's build, not in the shared temp folder.
        _host.CaptureScreenshot(Path.Combine(AppContext.BaseDirectory, "render-benchmark.png"));
    }

    [GlobalSetup(Target = nameof(BareRaylib))]
    public void SetupBare()
    {
        Log.ToConsole = false;
        // This host is opened but never stepped. It must be open before Bare is made, because
        // Bare's field initialisers already create meshes and shaders, which need a graphics
        // context.
        _host = new RaylibHost(new HostOptions { WindowSize = (Width, Height), LimitFrameRate = false });
        if (!_host.TryOpen(out var error)) throw new InvalidOperationException(error);
        _bare = new Bare(_host.Renderer.Fonts.Default);
        for (var i = 0; i < 10; i++) _bare.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Bare goes first, since unloading its texture and shaders needs the window's graphics
        // context. Only one setup has run, so the fields it did not fill are null and skipped.
        _bare?.Dispose();
        _host?.Dispose();
        _player?.Dispose();
    }

    [Benchmark]
    public void Engine() => _host!.Step();

    [Benchmark(Baseline = true)]
    public void BareRaylib() => _bare!.Frame();

    /// <summary>
    /// Integer division gives a grid of 20 columns and 15 rows centred on the origin: mesh 0 lies
    /// at (-11.4, 0, -8.4) and mesh 299 at (11.4, 0, 8.4).
    /// </summary>
    internal static Vector3 MeshPosition(int i) => new((i % 20 - 9.5f) * 1.2f, 0, (i / 20 - 7f) * 1.2f);

    /// <summary>
    /// The remainder keeps each channel from 0 to 254/255; mesh 1 gets 37, 91 and 53 over 255.
    /// </summary>
    internal static EngineColor MeshColour(int i) => new((i * 37 % 255) / 255f, (i * 91 % 255) / 255f, (i * 53 % 255) / 255f);

    /// <summary>
    /// Top-left corner with y running down, 20 images a row. The step of 26 leaves 2 pixels between
    /// images of 24; image 399 starts at (504, 504).
    /// </summary>
    internal static (float X, float Y) ImagePosition(int i) => (10 + i % 20 * 26, 10 + i / 20 * 26);

    /// <summary>
    /// The number keeps two digits, so each text has 30 characters and the 100 texts differ: text 7
    /// ends in "07".
    /// </summary>
    internal static string TextOf(int i) => Sample.Substring(0, GlyphsPerText - 2) + (i % 100).ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    private static void BuildScene()
    {
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 12;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        camObj.Transform.Position = new Vector3(0, 20, -20);
        camObj.Transform.LookAt(Vector3.Zero);
        var light = new SceneObject("Light").AddComponent<Light>();
        light.Transform.LookAt(new Vector3(0.3f, -1, 0.5f));
        var cube = EngineMesh.Cube(1f);
        var sphere = EngineMesh.Sphere(0.5f);
        for (var i = 0; i < Meshes; i++)
        {
            var o = new SceneObject("Mesh " + i);
            o.Transform.Position = MeshPosition(i);
            MeshRenderer.AddTo(o, i % 2 == 0 ? cube : sphere, new Simmer.Engine.Material { Color = MeshColour(i) });
        }
        var fx = new SceneObject("Particles");
        var ps = fx.AddComponent<ParticleSystem>();
        ps.MaxParticles = Particles;
        // With this lifetime, no emission rate and a single Emit, the particle count stays at 200
        // throughout the measurement.
        ps.StartLifetime = 1_000_000f;
        ps.StartSpeed = 0.2f;
        ps.StartSize = 0.4f;
        ps.RateOverTime = 0;
        ps.Emit(Particles);

        var atlas = new EngineTexture(256, 256, "atlas");
        for (var y = 0; y < 256; y++)
            for (var x = 0; x < 256; x++) atlas.SetPixel(x, y, new EngineColor(x / 255f, y / 255f, 0.5f));
        atlas.Apply();
        // Cuts the atlas into 4 by 4 cells of 64 pixels; sprite 5 starts at (64, 64). The sprites
        // share one texture, so changing sprite does not change texture.
        var sprites = Enumerable.Range(0, 16).Select(k => new Sprite(atlas, new Rect(k % 4 * 64, k / 4 * 64, 64, 64), new Vector2(0.5f, 0.5f))).ToArray();
        var canvas = UiBuilder.Canvas("HUD");
        for (var i = 0; i < Images; i++)
        {
            var (x, y) = ImagePosition(i);
            // Anchored at the bottom left with y running up, so the shared top-down y is flipped:
            // y 10 becomes 960 - 10 - 24 = 926.
            canvas.Image("Image " + i, EngineColor.White, sprites[i % 16], b => b.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).At(x, Height - y - 24).Size(24, 24));
        }
        // Two columns of 50 rows. Rows are 8 units apart and the font size is 14, so neighbouring
        // lines overlap.
        for (var i = 0; i < Texts; i++)
            canvas.Text("Text " + i, TextOf(i), 14, EngineColor.White, TextAnchor.UpperLeft,
                b => b.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).At(10 + i % 2 * 265, Height - 560 - i / 2 * 8 - 18).Size(400, 20));
    }

    /// <summary>The same primitives drawn straight with raylib: meshes with the cartoon shader, quads, textured rects, SDF glyphs.</summary>
    private sealed class Bare : IDisposable
    {
        private readonly Shaders _shaders = new();
        private readonly Raylib_cs.Mesh _cube = GenMeshCube(1, 1, 1);
        private readonly Raylib_cs.Mesh _sphere = GenMeshSphere(0.5f, 16, 24);
        /// <summary>
        /// Not readonly, because the constructor assigns a field of this struct.
        /// </summary>
        private Raylib_cs.Material _material = LoadMaterialDefault();
        private readonly Raylib_cs.Texture2D _atlas;
        private readonly SdfFont _font;
        private readonly Matrix4x4[] _cubes = new Matrix4x4[Meshes / 2];
        private readonly Matrix4x4[] _spheres = new Matrix4x4[Meshes / 2];
        private readonly Vector3[] _particles = new Vector3[Particles];
        private readonly string[] _texts = Enumerable.Range(0, Texts).Select(TextOf).ToArray();
        private Camera3D _camera;

        public Bare(SdfFont font)
        {
            _font = font;
            _material.Shader = _shaders.MeshInstanced;
            // The image is only the source for the upload, so its memory is released once the
            // texture exists.
            var img = GenImageGradientLinear(256, 256, 0, new RlColor(0, 0, 128, 255), new RlColor(255, 255, 128, 255));
            _atlas = LoadTextureFromImage(img);
            UnloadImage(img);
            for (var i = 0; i < Meshes; i++)
            {
                // System.Numerics keeps the translation in the fourth row and raylib in the fourth
                // column, hence the transpose. That leaves M41 at zero, free to carry the colour.
                var m = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(MeshPosition(i)));
                var c = MeshColour(i);
                // Packs the colour into one number, 8 bits a channel: mesh 1 gives 37 * 65536 + 91
                // * 256 + 53 = 2448181. The largest value is below 2^24, so a float holds it
                // exactly.
                m.M41 = (int)(c.R * 255 + 0.5f) * 65536 + (int)(c.G * 255 + 0.5f) * 256 + (int)(c.B * 255 + 0.5f);
                (i % 2 == 0 ? _cubes : _spheres)[i / 2] = m;
            }
            // The fixed seed gives the same particles on each run, within 2 units of the origin on
            // each axis.
            var rng = new Random(1);
            for (var i = 0; i < Particles; i++) _particles[i] = new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 4;
            // Raylib takes the full height of an orthographic view, so 24 here stands against the
            // size of 12 set on the engine's camera.
            _camera = new Camera3D(new Vector3(0, 20, -20), Vector3.Zero, Vector3.UnitY, 24, CameraProjection.Orthographic);
            // Glyphs are added here so that this work stays out of the timed frames.
            foreach (var t in _texts) _font.AddText(t);
        }

        public unsafe void Frame()
        {
            BeginDrawing();
            ClearBackground(new RlColor(48, 77, 120, 255));
            BeginMode3D(_camera);
            // Same direction as the scene's light in BuildScene.
            var dir = Vector3.Normalize(new Vector3(0.3f, -1, 0.5f));
            var col = Vector3.One;
            var amb = new Vector3(0.21f, 0.23f, 0.26f);
            SetShaderValue(_shaders.MeshInstanced, _shaders.InstLightDir, &dir, ShaderUniformDataType.Vec3);
            SetShaderValue(_shaders.MeshInstanced, _shaders.InstLightColor, &col, ShaderUniformDataType.Vec3);
            SetShaderValue(_shaders.MeshInstanced, _shaders.InstAmbient, &amb, ShaderUniformDataType.Vec3);
            DrawMeshInstanced(_cube, _material, _cubes, _cubes.Length);
            DrawMeshInstanced(_sphere, _material, _spheres, _spheres.Length);
            Rlgl.DisableDepthMask();
            for (var i = 0; i < Particles; i++) DrawBillboard(_camera, _atlas, _particles[i], 0.4f, RlColor.White);
            // The depth mask must be on again before the next frame, because OpenGL's depth clear
            // obeys it too.
            Rlgl.EnableDepthMask();
            EndMode3D();
            var src = new Rectangle(0, 0, 64, 64);
            for (var i = 0; i < Images; i++)
            {
                var (x, y) = ImagePosition(i);
                DrawTexturePro(_atlas, src, new Rectangle(x, y, 24, 24), Vector2.Zero, 0, RlColor.White);
            }
            BeginShaderMode(_shaders.Sdf);
            var s = 14f / SdfFont.BaseSize;
            for (var i = 0; i < Texts; i++)
            {
                // Raylib's y runs down from the top, so the rows go from 560 to 952.
                float x = 10 + i % 2 * 265, y = 560 + i / 2 * 8;
                foreach (var ch in _texts[i])
                {
                    // A character without a glyph is skipped and x does not move; a glyph without
                    // an image draws nothing but still advances x.
                    if (!_font.TryGetGlyph(ch, out var g)) continue;
                    if (g.HasImage)
                        DrawTexturePro(_font.Texture(g.Page), new Rectangle(g.X, g.Y, g.Width, g.Height),
                            new Rectangle(x + g.OffsetX * s, y + g.OffsetY * s, g.Width * s, g.Height * s), Vector2.Zero, 0, RlColor.White);
                    x += g.Advance * s;
                }
            }
            EndShaderMode();
            // Flushes what is still batched and swaps the buffers, so both are part of the
            // measured time.
            EndDrawing();
        }

        /// <summary>
        /// The font is borrowed from the host's renderer and is therefore not released here.
        /// </summary>
        public void Dispose()
        {
            UnloadTexture(_atlas);
            _shaders.Dispose();
        }
    }
}
