using System.Numerics;
using Raylib_cs;
using Simmer.Engine.UI;
using EngineCamera = Simmer.Engine.Camera;
using RlColor = Raylib_cs.Color;
using Font = Simmer.Engine.UI.Font;

namespace Simmer.Engine.Raylib;

/// <summary>
/// Draws the canvases in their order: world and camera canvases inside the pass of the camera that
/// sees them, overlay canvases on top of everything. Graphics draw their quads with tint, group alpha
/// and material (grey-scale, additive); texts draw their runs from SDF fonts with the outline of the
/// font material; masks clip by scissor.
/// </summary>
internal sealed class UiRenderer
{
    private readonly GpuCache _cache;
    private readonly Batch _batch;
    private readonly FontLibrary _fonts;
    private bool _clipping;
    private Rect _clip;

    public UiRenderer(GpuCache cache, Batch batch, FontLibrary fonts)
    {
        _cache = cache;
        _batch = batch;
        _fonts = fonts;
    }

    /// <summary>Brings canvases, layout and draw lists up to date with this frame's changes.</summary>
    public void Prepare() => UiSystem.Prepare();

    /// <summary>The world-space and camera canvases this camera shows (called inside its 3D pass).</summary>
    public void DrawForCamera(EngineCamera cam)
    {
        var canvases = UiSystem.Canvases;
        for (var i = 0; i < canvases.Length; i++)
        {
            var c = canvases[i];
            var mode = c.RootCanvas.RenderMode;
            if (mode == RenderMode.ScreenSpaceOverlay || !ReferenceEquals(c.EventCamera, cam)) continue;
            if (mode == RenderMode.ScreenSpaceCamera) Rlgl.DrawRenderBatchActive();
            if (mode == RenderMode.ScreenSpaceCamera) Rlgl.DisableDepthTest();
            DrawCanvas(c);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }
    }

    /// <summary>The overlay canvases (and camera canvases without a camera), in screen pixels with y up.</summary>
    public void DrawOverlay(int width, int height)
    {
        var canvases = UiSystem.Canvases;
        var any = false;
        for (var i = 0; i < canvases.Length && !any; i++) any = IsOverlay(canvases[i]);
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, 0, height, -100000, 100000));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        for (var i = 0; i < canvases.Length; i++)
            if (IsOverlay(canvases[i])) DrawCanvas(canvases[i]);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
    }

    private static bool IsOverlay(Canvas c) => c.RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay || c.EventCamera is null;

    private void DrawCanvas(Canvas canvas)
    {
        var items = canvas.DrawItems;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (!item.Visible || item.Alpha <= 0) continue;
            SetClip(item.Clipped, item.ClipRect);
            if (item.Graphic is Text text) DrawText(text, item.Alpha);
            else DrawGraphic(item.Graphic, item.Alpha);
        }
        SetClip(false, default);
        _batch.SetMode(BatchMode.Default);
    }

    private void SetClip(bool clipped, Rect rect)
    {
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

    /// <summary>Interface materials: "Grey"/"Gray" in the shader or material name draws grey-scale, "Additive" adds light.</summary>
    internal static BatchMode ModeOf(Material? m)
    {
        if (m is null) return BatchMode.Default;
        if (Has(m, "Grey") || Has(m, "Gray")) return BatchMode.Grey;
        if (Has(m, "Additive")) return BatchMode.Additive;
        return BatchMode.Default;

        static bool Has(Material m, string word) =>
            m.ShaderName.Contains(word, StringComparison.OrdinalIgnoreCase) || m.Name.Contains(word, StringComparison.OrdinalIgnoreCase);
    }

    private void DrawGraphic(Graphic g, float alpha)
    {
        var quads = g.Quads;
        if (quads.Length == 0) return;
        var colour = g.DrawColor;
        colour = colour with { A = colour.A * alpha };
        if (colour.A <= 0.002f) return;
        var mode = ModeOf(g.Material);
        if (mode == BatchMode.Additive && g.Material!.HasProperty("_Emission")) colour *= g.Material.GetColor("_Emission") with { A = 1 };
        _batch.SetMode(mode);
        var tex = _cache.Texture(g.MainTexture).Id;
        var c = Convert.ToRl(colour);
        var m = g.Transform.LocalToWorldMatrix;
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
        var pad = (RaylibTextMeasurer.LineHeightFactor - 1f) * size * 0.5f;
        var m = t.Transform.LocalToWorldMatrix;
        var plain = t.PlainText;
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
            var text = plain.AsSpan(run.Start, run.Length);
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

/// <summary>Text widths and line heights from the SDF fonts, for the interface's layout.</summary>
internal sealed class RaylibTextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    public const float LineHeightFactor = 1.2f;

    public float MeasureWidth(Font? font, ReadOnlySpan<char> text, float fontSize) =>
        SdfText.MeasureLine(fonts.Get(font?.SourcePath), text, fontSize);

    public float LineHeight(Font? font, float fontSize) => fontSize * LineHeightFactor;
}
