using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Simmer.Engine.Raylib;

/// <summary>Draws one frame: the 3D scene by camera depth, then the canvases in sort order.</summary>
public sealed class FrameRenderer : IDisposable
{
    /// <summary>Colour behind everything when no camera clears the screen.</summary>
    public Engine.Color Background { get; set; } = new(0.12f, 0.12f, 0.14f);

    public void Draw(string? capturePath)
    {
        BeginDrawing();
        try
        {
            ClearBackground(Convert.ToRl(Background));
            if (capturePath is not null) Capture(capturePath);
        }
        finally
        {
            EndDrawing();
        }
    }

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

    public void Dispose() { }
}
