using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Simmer.Engine.Raylib;

/// <summary>How batched geometry is drawn; a change of shader or blending flushes the batch.</summary>
internal enum BatchMode
{
    Default,
    Additive,
    Grey,
    Sdf,
    Glow,
    Silhouette,
    UvShine,
}

/// <summary>
/// Textured quads through raylib's render batch. The vertex normal carries an extra
/// value per vertex (the text outline) so texts of different outlines share one draw call.
/// </summary>
internal sealed class Batch
{
    private readonly Shaders _shaders;
    private BatchMode _mode = BatchMode.Default;

    public Batch(Shaders shaders) => _shaders = shaders;

    public void Begin() => _mode = BatchMode.Default;

    public void SetMode(BatchMode mode)
    {
        if (mode == _mode) return;
        Rlgl.DrawRenderBatchActive();
        if (mode == BatchMode.Glow) _glow = new Vector3(-1);
        if (mode == BatchMode.UvShine) _shine = (new Vector4(-1), -1);
        if (_mode is BatchMode.Grey or BatchMode.Sdf or BatchMode.Glow or BatchMode.Silhouette or BatchMode.UvShine) EndShaderMode();
        if (_mode == BatchMode.Additive) EndBlendMode();
        _mode = mode;
        switch (mode)
        {
            case BatchMode.Additive: BeginBlendMode(Raylib_cs.BlendMode.Additive); break;
            case BatchMode.Grey: BeginShaderMode(_shaders.Grey); break;
            case BatchMode.Sdf: BeginShaderMode(_shaders.Sdf); break;
            case BatchMode.Glow: BeginShaderMode(_shaders.Glow); break;
            case BatchMode.Silhouette: BeginShaderMode(_shaders.Silhouette); break;
            case BatchMode.UvShine: BeginShaderMode(_shaders.UvShine); break;
        }
    }

    public void End() => SetMode(BatchMode.Default);

    private Vector3 _glow = new(-1);
    private (Vector4 Rect, float Value) _shine = (new Vector4(-1), -1);

    /// <summary>Draws the following geometry with a shine band at <paramref name="value"/> across the sprite rectangle.</summary>
    public unsafe void SetUvShine(Vector4 rect, float value)
    {
        SetMode(BatchMode.UvShine);
        if (_shine == (rect, value)) return;
        Rlgl.DrawRenderBatchActive();
        _shine = (rect, value);
        SetShaderValue(_shaders.UvShine, _shaders.UvShineRect, &rect, ShaderUniformDataType.Vec4);
        SetShaderValue(_shaders.UvShine, _shaders.UvShineValue, &value, ShaderUniformDataType.Float);
    }

    /// <summary>Draws the following geometry in the glow mode with this emission colour (a new colour flushes the batch).</summary>
    public unsafe void SetGlow(Vector3 emission)
    {
        SetMode(BatchMode.Glow);
        if (emission == _glow) return;
        Rlgl.DrawRenderBatchActive();
        _glow = emission;
        SetShaderValue(_shaders.Glow, _shaders.GlowEmission, &emission, ShaderUniformDataType.Vec3);
    }

    /// <summary>A quad of four corners in 3D (bottom-left, top-left, top-right, bottom-right order around).</summary>
    public void Quad3(uint texture, Vector3 a, Vector3 b, Vector3 cc, Vector3 d, Vector4 uv, RlColor c) =>
        Quad4(texture, a, b, cc, d, new Vector2(uv.X, uv.Y), new Vector2(uv.X, uv.W), new Vector2(uv.Z, uv.W), new Vector2(uv.Z, uv.Y), c);

    /// <summary>A quad of four corners with their own texture coordinates (any winding; culling is off for it).</summary>
    public void Quad4(uint texture, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, RlColor c, Vector3 extra = default)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(extra.X, extra.Y, extra.Z);
        Rlgl.TexCoord2f(t0.X, t0.Y); Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
        Rlgl.TexCoord2f(t1.X, t1.Y); Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
        Rlgl.TexCoord2f(t2.X, t2.Y); Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
        Rlgl.TexCoord2f(t3.X, t3.Y); Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
