using System.Numerics;
using Raylib_cs;
using Simmer.Engine.UI;
using EngineCamera = Simmer.Engine.Camera;
using Font = Simmer.Engine.UI.Font;
using RlColor = Raylib_cs.Color;

namespace Simmer.Engine.Raylib;

/// <summary>
/// Draws the canvases in their order. World canvases draw inside the 3D pass of the camera that sees
/// them; overlay and camera canvases draw together after every camera, in one screen pass in
/// <see cref="UiSystem.Canvases"/> order, so what is on top is what the pointer hits. A camera canvas
/// of a perspective camera has no flat screen map and stays in its camera's pass. Graphics draw their
/// quads with tint, group alpha and material (grey-scale, additive); texts draw their runs from SDF
/// fonts with the outline of the font material; masks clip by scissor.
/// </summary>
internal sealed class UiRenderer
{
    private readonly GpuCache _cache;
    private readonly Batch _batch;
    private readonly FontLibrary _fonts;
    private readonly SceneRenderer _scene;
    private bool _clipping;
    private Rect _clip;
    // The canvas being drawn: its world-to-pixel map in the screen pass, and its camera's pixel rect.
    private bool _toScreen;
    private Matrix4x4 _worldToScreen;
    private bool _bounded;
    private Rect _bounds;

    public UiRenderer(GpuCache cache, Batch batch, FontLibrary fonts, SceneRenderer scene)
    {
        _scene = scene;
        _cache = cache;
        _batch = batch;
        _fonts = fonts;
    }

    /// <summary>Brings canvases, layout and draw lists up to date with this frame's changes.</summary>
    public void Prepare() => UiSystem.Prepare();

    /// <summary>The world canvases this camera shows, and its perspective camera canvases (called inside its 3D pass).</summary>
    public void DrawForCamera(EngineCamera cam)
    {
        var canvases = UiSystem.Canvases;
        for (var i = 0; i < canvases.Length; i++)
        {
            var c = canvases[i];
            var mode = c.RootCanvas.RenderMode;
            if (mode == RenderMode.ScreenSpaceOverlay || !ReferenceEquals(c.EventCamera, cam)) continue;
            if (mode == RenderMode.ScreenSpaceCamera)
            {
                if (c.TryGetWorldToScreenMatrix(out _)) continue;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
            }
            DrawCanvas(c);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }
    }

    /// <summary>The overlay and camera canvases in draw order, in screen pixels with y up (after every camera).</summary>
    public void DrawScreen(int width, int height)
    {
        var canvases = UiSystem.Canvases;
        var any = false;
        for (var i = 0; i < canvases.Length && !any; i++) any = OnScreen(canvases[i], out _);
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, 0, height, -100000, 100000));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var screen = new Rect(0, 0, width, height);
        for (var i = 0; i < canvases.Length; i++)
        {
            var c = canvases[i];
            if (!OnScreen(c, out _worldToScreen)) continue;
            var cam = c.EventCamera;
            var view = cam is null ? screen : cam.PixelRect;
            _bounded = view.XMin > 0 || view.YMin > 0 || view.XMax < width || view.YMax < height;
            _bounds = view;
            _toScreen = true;
            DrawCanvas(c);
        }
        _toScreen = _bounded = false;
        SetClip(false, default); // a camera's bounds may still be set from the last canvas
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
    }

    /// <summary>Overlay and camera canvases with a flat map to screen pixels (identity for an overlay).</summary>
    private static bool OnScreen(Canvas c, out Matrix4x4 worldToScreen)
    {
        worldToScreen = Matrix4x4.Identity;
        return c.RootCanvas.RenderMode != RenderMode.WorldSpace && c.TryGetWorldToScreenMatrix(out worldToScreen);
    }

    private void DrawCanvas(Canvas canvas)
    {
        var items = canvas.DrawItems;
        var models = _toScreen ? canvas.ModelItems : default;
        var next = 0;
        for (var i = 0; i < items.Length; i++)
        {
            if (next < models.Length && models[next].Before == i) next = DrawModels(canvas, models, next);
            ref readonly var item = ref items[i];
            if (!item.Visible || item.Alpha <= 0) continue;
            SetClip(item.Clipped, item.ClipRect);
            if (item.Graphic is Text text) DrawText(text, item.Alpha);
            else DrawGraphic(item.Graphic, item.Alpha);
        }
        if (next < models.Length) DrawModels(canvas, models, next);
        SetClip(false, default);
        _batch.SetMode(BatchMode.Default);
    }

    /// <summary>The run of 3D renderers that lie between the same two images, in one depth-tested pass; returns the next index.</summary>
    private int DrawModels(Canvas canvas, ReadOnlySpan<UiModelItem> models, int from)
    {
        var before = models[from].Before;
        var cam = canvas.EventCamera;
        Vector3 right = cam?.Transform.Right ?? Vector3.UnitX, up = cam?.Transform.Up ?? Vector3.UnitY;
        _batch.SetMode(BatchMode.Default);
        SetClip(false, default);
        _scene.BeginCanvasModels(_worldToScreen);
        var i = from;
        for (; i < models.Length && models[i].Before == before; i++)
        {
            SetClip(models[i].Clipped, models[i].ClipRect);
            _scene.DrawCanvasModel(models[i].Renderer, right, up);
        }
        _scene.EndCanvasModels();
        return i;
    }

    /// <summary>Where the graphic's local points land: world space in a camera pass, pixels in the screen pass.</summary>
    private Matrix4x4 ToTarget(Transform t) => _toScreen ? t.LocalToWorldMatrix * _worldToScreen : t.LocalToWorldMatrix;

    private void SetClip(bool clipped, Rect rect)
    {
        if (_bounded)
        {
            rect = clipped ? Rect.MinMax(MathF.Max(rect.XMin, _bounds.XMin), MathF.Max(rect.YMin, _bounds.YMin),
                MathF.Min(rect.XMax, _bounds.XMax), MathF.Min(rect.YMax, _bounds.YMax)) : _bounds;
            clipped = true;
        }
        if (clipped == _clipping && (!clipped || rect == _clip)) return;
        Rlgl.DrawRenderBatchActive();
        _clipping = clipped;
        _clip = rect;
        if (!clipped) { Rlgl.DisableScissorTest(); return; }
        Rlgl.EnableScissorTest();
        var x = (int)MathF.Floor(rect.XMin);
        var y = (int)MathF.Floor(rect.YMin);
        Rlgl.Scissor(x, y, Math.Max(0, (int)MathF.Ceiling(rect.XMax) - x), Math.Max(0, (int)MathF.Ceiling(rect.YMax) - y));
    }

    /// <summary>
    /// The batch mode of an interface material's blending (transparent is the interface's default); an
    /// alpha-blended material with an emission colour adds that colour (a glow), one told its sprite's
    /// rectangle draws the shine band across it.
    /// </summary>
    internal static BatchMode ModeOf(Material? m) => m?.Blend switch
    {
        null => BatchMode.Default,
        BlendMode.Grey => BatchMode.Grey,
        BlendMode.Additive => BatchMode.Additive,
        BlendMode.Silhouette => BatchMode.Silhouette,
        _ => m.HasProperty(MaterialChannels.UvRect) ? BatchMode.UvShine : m.HasProperty(MaterialChannels.Emission) ? BatchMode.Glow : BatchMode.Default,
    };

    private void DrawGraphic(Graphic g, float alpha)
    {
        var quads = g.Quads;
        if (quads.Length == 0) return;
        var colour = g.DrawColor;
        colour = colour with { A = colour.A * alpha };
        if (colour.A <= 0.002f) return;
        var mode = ModeOf(g.Material);
        if (mode == BatchMode.Additive && g.Material!.HasProperty(MaterialChannels.Emission)) colour *= g.Material.GetColor(MaterialChannels.Emission) with { A = 1 };
        else if (mode == BatchMode.Silhouette) colour = g.Material!.Color with { A = g.Material.Color.A * colour.A };
        if (mode == BatchMode.Glow) _batch.SetGlow(g.Material!.GetColor(MaterialChannels.Emission).ToVector4().AsVector3());
        else if (mode == BatchMode.UvShine) _batch.SetUvShine(g.Material!.GetVector(MaterialChannels.UvRect), g.Material.GetFloat(MaterialChannels.Shine));
        else _batch.SetMode(mode);
        var tex = _cache.Texture(g.MainTexture).Id;
        var c = Convert.ToRl(colour);
        var m = ToTarget(g.Transform);
        for (var i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            _batch.Quad4(tex, P(q.P0, m), P(q.P1, m), P(q.P2, m), P(q.P3, m), q.Uv0, q.Uv1, q.Uv2, q.Uv3, c);
        }
    }

    private static Vector3 P(Vector2 local, in Matrix4x4 m) => Vector3.Transform(new Vector3(local, 0), m);

    private void DrawText(Text t, float alpha)
    {
        var runs = t.Runs;
        if (runs.Length == 0) return;
        var font = _fonts.Get(t.Font?.SourcePath);
        var size = (float)t.AppliedFontSize;
        if (size <= 0) return;
        var scale = size / SdfFont.BaseSize;
        var face = t.FaceColor * t.TintColor;
        var extra = SdfText.PackOutline(t.OutlineColor, t.OutlineWidth);
        var pad = (FontMeasurer.LineHeightFactor - 1f) * size * 0.5f;
        var m = ToTarget(t.Transform);
        _batch.SetMode(BatchMode.Sdf);
        float pw = SdfFont.PageWidthPixels;
        foreach (ref readonly var run in runs)
        {
            var colour = run.Color * face;
            colour = colour with { A = colour.A * alpha };
            if (colour.A <= 0.002f) continue;
            var c = Convert.ToRl(colour);
            var x = run.Position.X;
            var top = run.Position.Y - pad;
            var text = t.GetRunText(run);
            for (var i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
                if (!font.TryGetGlyph(cp, out var g) && !font.TryGetGlyph('?', out g)) continue;
                if (g.HasImage)
                {
                    var tex = font.Texture(g.Page).Id;
                    var ph = (float)font.PageHeight(g.Page);
                    float x0 = x + g.OffsetX * scale, x1 = x0 + g.Width * scale;
                    float y1 = top - g.OffsetY * scale, y0 = y1 - g.Height * scale;
                    float u0 = g.X / pw, u1 = (g.X + g.Width) / pw, vt = g.Y / ph, vb = (g.Y + g.Height) / ph;
                    _batch.Quad4(tex,
                        P(new Vector2(x0, y0), m), P(new Vector2(x0, y1), m), P(new Vector2(x1, y1), m), P(new Vector2(x1, y0), m),
                        new Vector2(u0, vb), new Vector2(u0, vt), new Vector2(u1, vt), new Vector2(u1, vb), c, extra);
                }
                x += g.Advance * scale;
            }
        }
    }
}
