using System.Numerics;

namespace Simmer.Engine.Raylib;

/// <summary>Outline packing and line widths for text from an <see cref="SdfFont"/>.</summary>
internal static class SdfText
{
    /// <summary>Largest outline, in field units below the edge value, that the generated fields hold.</summary>
    public const float MaxOutline = 0.45f;

    /// <summary>
    /// Packs an outline colour and width (0..1 of the largest) into the per-vertex extra value. The render
    /// batch scales every normal to unit length, so the value travels as a direction: (a, b, 1) with
    /// a = red * 256 + green and b = blue * 256 + width, each a byte, which the shader reads back as x / z
    /// and y / z. No outline is the zero vector, which the batch leaves alone.
    /// </summary>
    public static Vector3 PackOutline(Engine.Color outline, float width)
    {
        if (width <= 0 || outline.A <= 0) return default;
        var w = MathF.Max(1f, MathF.Round(Math.Clamp(width, 0f, 1f) * 255f));
        return new Vector3(Byte(outline.R) * 256f + Byte(outline.G), Byte(outline.B) * 256f + w, 1f);

        static float Byte(float channel) => MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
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
