/*
 * Holds a colour as four floats, with arithmetic, blending and conversion to and from text.
 * Components are not clamped on construction or by the operators, so sums and products may leave
 * 0..1; ToHtml clamps when it writes. Both parsers end in FromBytes, which maps 0..255 onto 0..1,
 * and TryParseRichText tries the hex form before the name table.
 */
using System.Globalization;
using System.Numerics;

namespace Simmer.Engine;

/// <summary>A linear RGBA colour with components in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    /// <summary>
    /// Equal to default(Color), whose alpha is 0; the constructor's default alpha of 1 does not
    /// apply there.
    /// </summary>
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathUtil.Clamp01(t);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>
    /// A t outside 0..1 extrapolates: from 0 to 1 with t = 1.5 a component becomes 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales alpha along with the colour; follow with WithAlpha to keep the opacity.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    // The colour names rich text accepts besides hex values.
    private static readonly Dictionary<string, uint> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = 0x00ffff,
        ["black"] = 0x000000,
        ["blue"] = 0x0000ff,
        ["brown"] = 0xa52a2a,
        ["cyan"] = 0x00ffff,
        ["darkblue"] = 0x0000a0,
        ["fuchsia"] = 0xff00ff,
        ["green"] = 0x008000,
        ["grey"] = 0x808080,
        ["gray"] = 0x808080,
        ["lightblue"] = 0xadd8e6,
        ["lime"] = 0x00ff00,
        ["magenta"] = 0xff00ff,
        ["maroon"] = 0x800000,
        ["navy"] = 0x000080,
        ["olive"] = 0x808000,
        ["orange"] = 0xffa500,
        ["purple"] = 0x800080,
        ["red"] = 0xff0000,
        ["silver"] = 0xc0c0c0,
        ["teal"] = 0x008080,
        ["white"] = 0xffffff,
        ["yellow"] = 0xffff00,
    };

    /// <summary>A rich-text colour: a hex value as <see cref="TryParseHtml"/> reads it, or a colour name such as "Green" (any case).</summary>
    public static bool TryParseRichText(string? text, out Color color)
    {
        // A failed hex parse leaves white in the result, which is also what the caller sees when
        // the name is unknown.
        if (TryParseHtml(text, out color)) return true;
        if (text is null || !s_names.TryGetValue(text.Trim(), out var rgb)) return false;
        // Table values are 0xRRGGBB and each cast keeps the low eight bits: teal, 0x008080, gives
        // 0, 128, 128 with full alpha. Names follow the table and not the static fields, so
        // "green" has G = 128 / 255, about 0.5, while Green has 1.
        color = FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        return true;
    }

    /// <summary>Parses "#rgb", "#rrggbb" or "#rrggbbaa" (the '#' is optional).</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = White;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim().TrimStart('#');
        // Doubles each digit, so "f80" becomes "ff8800".
        if (s.Length == 3) s = string.Concat(s[0], s[0], s[1], s[1], s[2], s[2]);
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Appends an opaque alpha byte so both lengths share the layout 0xRRGGBBAA: 0xFF8800
        // becomes 0xFF8800FF.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Writes all eight digits, alpha included. Clamping first keeps each component within two hex
    /// digits, and rounding rather than truncating brings byte values back unchanged through
    /// TryParseHtml. Grey gives 0.5 * 255 = 127.5, rounded to 128, hence "#808080FF".
    /// </summary>
    public string ToHtml() => string.Create(CultureInfo.InvariantCulture,
        $"#{(int)MathF.Round(MathUtil.Clamp01(R) * 255):X2}{(int)MathF.Round(MathUtil.Clamp01(G) * 255):X2}{(int)MathF.Round(MathUtil.Clamp01(B) * 255):X2}{(int)MathF.Round(MathUtil.Clamp01(A) * 255):X2}");
}
