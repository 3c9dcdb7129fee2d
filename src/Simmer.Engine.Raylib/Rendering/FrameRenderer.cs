using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Simmer.Engine.Raylib;

/// <summary>Draws one frame: the 3D scene by camera depth (world canvases within), then the screen canvases in sort order.</summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly Shaders _shaders;
    private readonly GpuCache _cache;
    private readonly Batch _batch;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private int _glyphFoldersDone;

    internal FrameRenderer()
    {
        _shaders = new Shaders();
        _cache = new GpuCache();
        _batch = new Batch(_shaders);
        _scene = new SceneRenderer(_shaders, _cache, _batch);
        Fonts = new FontLibrary();
        _ui = new UiRenderer(_cache, _batch, Fonts, _scene);
        _scene.DrawWorldExtras = (cam, _, _) => _ui.DrawForCamera(cam);
    }

    /// <summary>The SDF fonts; add codepoints here to have their glyphs ready before they are drawn.</summary>
    public FontLibrary Fonts { get; }

    /// <summary>Colour behind everything when no camera clears the screen.</summary>
    public Engine.Color Background { get; set; } = new(0.12f, 0.12f, 0.14f);

    internal Batch Batch => _batch;
    internal SceneRenderer Scene => _scene;
    internal GpuCache Cache => _cache;

    public void Draw(string? capturePath)
    {
        BeginDrawing();
        try
        {
            _cache.BeginFrame();
            PrepareGlyphs();
            int w = GetRenderWidth(), h = GetRenderHeight();
            _ui.Prepare();
            _batch.Begin();
            _scene.CollectCameras();
            // The first camera clears the screen itself when it covers all of it.
            if (_scene.Cameras.Count == 0 || !ClearsWholeScreen(_scene.Cameras[0])) ClearBackground(Convert.ToRl(Background));
            foreach (var cam in _scene.Cameras) _scene.DrawCamera(cam, w, h);
            _ui.DrawScreen(w, h);
            _batch.End();
            if (capturePath is not null) Capture(capturePath);
        }
        finally
        {
            EndDrawing();
        }
    }

    // The glyph set starts from the texts the program named; glyphs met later are added as they are drawn.
    private void PrepareGlyphs()
    {
        var folders = UI.Font.GlyphFolders;
        for (; _glyphFoldersDone < folders.Count; _glyphFoldersDone++) Fonts.AddTextsUnder(folders[_glyphFoldersDone]);
    }

    private static bool ClearsWholeScreen(Engine.Camera cam) =>
        cam.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox && cam.Rect.XMin <= 0 && cam.Rect.YMin <= 0 && cam.Rect.XMax >= 1 && cam.Rect.YMax >= 1;

    private static void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!ExportImage(image, path)) Log.Error($"Could not write the screenshot '{path}'.");
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public void Dispose()
    {
        Fonts.Dispose();
        _scene.Dispose();
        _cache.Dispose();
        _shaders.Dispose();
    }
}
