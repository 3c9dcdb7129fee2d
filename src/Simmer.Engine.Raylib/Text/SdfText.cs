using System.Numerics;

namespace Simmer.Engine.Raylib;

/// <summary>Outline packing and line widths for text from an <see cref="SdfFont"/>.</summary>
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
