using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Simmer.Engine.Raylib;

/// <summary>Draws runs of text from an <see cref="SdfFont"/> into the batch.</summary>
internal static class SdfText
{
    /// <summary>Largest outline, in field units below the edge value, that the generated fields hold.</summary>
    public const float MaxOutline = 0.45f;

    /// <summary>Packs an outline colour and width (0..1 of the largest) into the per-vertex extra value.</summary>
    public static Vector3 PackOutline(Engine.Color outline, float width)
    {
        if (width <= 0 || outline.A <= 0) return default;
        var w = Math.Clamp(width, 0f, 1f) * MaxOutline;
        var b = MathF.Floor(Math.Clamp(outline.B, 0f, 1f) * 255f);
        return new Vector3(outline.R, outline.G, b + Math.Clamp(w, 0.001f, 0.999f));
    }

    /// <summary>Draws one line of text with its baseline box's top-left at <paramref name="origin"/>; returns the width drawn.</summary>
    public static float DrawLine(Batch batch, SdfFont font, ReadOnlySpan<char> text, Vector2 origin, float size, RlColor color, Vector3 extra)
    {
        var s = size / SdfFont.BaseSize;
        var x = origin.X;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            if (!font.TryGetGlyph(cp, out var g) && !font.TryGetGlyph('?', out g)) continue;
            if (g.HasImage)
            {
                var tex = font.Texture(g.Page);
                float pw = SdfFont.PageWidthPixels, ph = font.PageHeight(g.Page);
                var r = new Vector4(x + g.OffsetX * s, origin.Y + g.OffsetY * s, x + (g.OffsetX + g.Width) * s, origin.Y + (g.OffsetY + g.Height) * s);
                batch.Quad(tex.Id, r, new Vector4(g.X / pw, g.Y / ph, (g.X + g.Width) / pw, (g.Y + g.Height) / ph), color, extra);
            }
            x += g.Advance * s;
        }
        return x - origin.X;
    }

    public static float MeasureLine(SdfFont font, ReadOnlySpan<char> text, float size)
    {
        var w = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            w += font.Advance(cp);
        }
        return w * size / SdfFont.BaseSize;
    }
}
