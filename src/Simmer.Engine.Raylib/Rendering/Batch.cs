using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;
using RlColor = Raylib_cs.Color;

namespace Simmer.Engine.Raylib;

/// <summary>How batched geometry is drawn; a change of shader or blending flushes the batch.</summary>
internal enum BatchMode
{
    Default,
    Additive,
    Grey,
    Sdf,
}

/// <summary>
/// Textured quads and triangles through raylib's render batch. The vertex normal carries an extra
/// value per vertex (the text outline) so texts of different outlines share one draw call.
/// </summary>
internal sealed class Batch
{
    private readonly Shaders _shaders;
    private BatchMode _mode = BatchMode.Default;
    private RlTexture _white;

    public Batch(Shaders shaders, RlTexture white)
    {
        _shaders = shaders;
        _white = white;
    }

    public RlTexture White => _white;

    public void Begin() => _mode = BatchMode.Default;

    public void SetMode(BatchMode mode)
    {
        if (mode == _mode) return;
        Rlgl.DrawRenderBatchActive();
        if (_mode is BatchMode.Grey or BatchMode.Sdf) EndShaderMode();
        if (_mode == BatchMode.Additive) EndBlendMode();
        _mode = mode;
        switch (mode)
        {
            case BatchMode.Additive: BeginBlendMode(BlendMode.Additive); break;
            case BatchMode.Grey: BeginShaderMode(_shaders.Grey); break;
            case BatchMode.Sdf: BeginShaderMode(_shaders.Sdf); break;
        }
    }

    public void End() => SetMode(BatchMode.Default);

    /// <summary>An axis-aligned quad: <paramref name="r"/> in pixels (y down), <paramref name="uv"/> as (u0, v0, u1, v1).</summary>
    public void Quad(uint texture, Vector4 r, Vector4 uv, RlColor c, Vector3 extra = default)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(extra.X, extra.Y, extra.Z);
        Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex2f(r.X, r.Y);
        Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex2f(r.X, r.W);
        Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex2f(r.Z, r.W);
        Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex2f(r.Z, r.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A quad of four corners in 3D (bottom-left, top-left, top-right, bottom-right order around).</summary>
    public void Quad3(uint texture, Vector3 a, Vector3 b, Vector3 cc, Vector3 d, Vector4 uv, RlColor c)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 0);
        Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex3f(cc.X, cc.Y, cc.Z);
        Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Triangles from position/uv/colour arrays (three vertices per triangle).</summary>
    public void Triangles(uint texture, ReadOnlySpan<Vector2> pos, ReadOnlySpan<Vector2> uv, RlColor c)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 0);
        for (var i = 0; i + 2 < pos.Length; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                Rlgl.TexCoord2f(uv[i + k].X, uv[i + k].Y);
                Rlgl.Vertex2f(pos[i + k].X, pos[i + k].Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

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
