/*
 * Turns a colour text into a Color: a leading '#' selects hex parsing by digit count, and other
 * text is looked up in a fixed name table.
 */
using System.Globalization;
using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>Colours from HTML colour texts.</summary>
public static class ColorUtil
{
    /// <summary>
    /// Lookup ignores case, so "Red" finds "red". Full green is "lime"; "green" is the darker
    /// 0x008000.
    /// </summary>
    private static readonly Dictionary<string, Color> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new Color(1, 0, 0),
        ["cyan"] = new Color(0, 1, 1),
        ["blue"] = new Color(0, 0, 1),
        ["darkblue"] = FromRgb(0x0000A0),
        ["lightblue"] = FromRgb(0xADD8E6),
        ["purple"] = FromRgb(0x800080),
        ["yellow"] = new Color(1, 1, 0),
        ["lime"] = new Color(0, 1, 0),
        ["fuchsia"] = new Color(1, 0, 1),
        ["magenta"] = new Color(1, 0, 1),
        ["white"] = new Color(1, 1, 1),
        ["silver"] = FromRgb(0xC0C0C0),
        ["grey"] = FromRgb(0x808080),
        ["gray"] = FromRgb(0x808080),
        ["black"] = new Color(0, 0, 0),
        ["orange"] = FromRgb(0xFFA500),
        ["brown"] = FromRgb(0xA52A2A),
        ["maroon"] = FromRgb(0x800000),
        ["green"] = FromRgb(0x008000),
        ["olive"] = FromRgb(0x808000),
        ["navy"] = FromRgb(0x000080),
        ["teal"] = FromRgb(0x008080),
        ["aqua"] = new Color(0, 1, 1),
    };

    /// <summary>
    /// The colour of "#rgb", "#rgba", "#rrggbb", "#rrggbbaa" or a colour name; transparent black
    /// (0, 0, 0, 0) when the text does not parse.
    /// </summary>
    public static Color HexToColor(string? hexColor)
    {
        if (string.IsNullOrEmpty(hexColor)) return Color.Clear;
        // Hex digits without '#' are taken as a name, so "ff0000" gives Color.Clear.
        if (hexColor[0] != '#') return s_names.TryGetValue(hexColor, out var named) ? named : Color.Clear;
        var digits = hexColor.AsSpan(1);
        // This style accepts no sign, blank or "0x" prefix, and a value beyond 32 bits fails.
        if (!uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return Color.Clear;
        // The digit count decides the layout, as "#123" and "#000123" parse to the same number.
        // Five digits parse but match no layout, so they give Color.Clear.
        return digits.Length switch
        {
            3 => Color.FromBytes(Twice(v >> 8), Twice(v >> 4), Twice(v)),
            4 => Color.FromBytes(Twice(v >> 12), Twice(v >> 8), Twice(v >> 4), Twice(v)),
            6 => Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v),
            8 => Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v),
            _ => Color.Clear,
        };
    }

    /// <summary>
    /// Doubles one hex digit: for "#f80", v &gt;&gt; 4 is 0xF8, the mask leaves 8, and 8 * 0x11 =
    /// 0x88. Without the mask the higher digits would leak in.
    /// </summary>
    private static byte Twice(uint nibble) => (byte)((nibble & 0xF) * 0x11);

    private static Color FromRgb(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
