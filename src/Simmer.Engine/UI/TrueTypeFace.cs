using System.Buffers.Binary;

namespace Simmer.Engine.UI;

/// <summary>
/// The metrics of a TrueType or OpenType face read from its file: the codepoints it maps to glyphs
/// (character map formats 4 and 12), each glyph's advance width, whether it has an outline, and the
/// face's height (ascender to descender), in font units. A file that is not a readable face has no
/// codepoints.
/// </summary>
public sealed class TrueTypeFace
{
    private readonly Dictionary<int, int> _glyphs = new();
    private ushort[] _advances = Array.Empty<ushort>();
    private bool[]? _outlines;

    private TrueTypeFace() { }

    /// <summary>Ascender minus descender (font units): a face drawn at a pixel height is scaled by that height over this.</summary>
    public int Height { get; private set; }

    /// <summary>Every codepoint with a glyph.</summary>
    public IReadOnlyCollection<int> Codepoints => _glyphs.Keys;

    public static TrueTypeFace Read(ReadOnlySpan<byte> file)
    {
        var face = new TrueTypeFace();
        try { face.Parse(file); }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            face._glyphs.Clear();
            face._advances = Array.Empty<ushort>();
        }
        return face;
    }

    public bool Contains(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>The advance width of a codepoint in font units; 0 for one the face lacks.</summary>
    public int AdvanceWidth(int codepoint)
    {
        if (!_glyphs.TryGetValue(codepoint, out var g) || _advances.Length == 0) return 0;
        return _advances[Math.Min(g, _advances.Length - 1)];
    }

    /// <summary>False for a glyph without an outline (a space of any kind); true when the face does not say.</summary>
    public bool HasOutline(int codepoint) =>
        _glyphs.TryGetValue(codepoint, out var g) && (_outlines is null || (g < _outlines.Length && _outlines[g]));

    private void Parse(ReadOnlySpan<byte> f)
    {
        int cmap = -1, hhea = -1, hmtx = -1, maxp = -1, head = -1, loca = -1, glyf = -1;
        var tables = U16(f, 4);
        for (var i = 0; i < tables; i++)
        {
            var rec = 12 + i * 16;
            var offset = (int)U32(f, rec + 8);
            switch (System.Text.Encoding.ASCII.GetString(f.Slice(rec, 4)))
            {
                case "cmap": cmap = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "maxp": maxp = offset; break;
                case "head": head = offset; break;
                case "loca": loca = offset; break;
                case "glyf": glyf = offset; break;
            }
        }
        if (cmap < 0) return;
        ReadCharacterMap(f, cmap);
        if (hhea < 0 || hmtx < 0) return;
        Height = (short)U16(f, hhea + 4) - (short)U16(f, hhea + 6);
        var metrics = U16(f, hhea + 34);
        _advances = new ushort[Math.Max(1, metrics)];
        for (var g = 0; g < metrics; g++) _advances[g] = (ushort)U16(f, hmtx + g * 4);
        if (maxp < 0 || head < 0 || loca < 0 || glyf < 0) return;
        var count = U16(f, maxp + 4);
        var longOffsets = U16(f, head + 50) != 0;
        _outlines = new bool[count];
        for (var g = 0; g < count; g++)
        {
            long from = longOffsets ? U32(f, loca + g * 4) : U16(f, loca + g * 2) * 2L;
            long to = longOffsets ? U32(f, loca + (g + 1) * 4) : U16(f, loca + (g + 1) * 2) * 2L;
            _outlines[g] = to > from;
        }
    }

    private void ReadCharacterMap(ReadOnlySpan<byte> f, int cmap)
    {
        int best = -1, bestFormat = 0;
        var count = U16(f, cmap + 2);
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            var platform = U16(f, rec);
            var encoding = U16(f, rec + 2);
            var offset = cmap + (int)U32(f, rec + 4);
            var format = U16(f, offset);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || (format != 4 && format != 12)) continue;
            if (format > bestFormat) { best = offset; bestFormat = format; }
        }
        if (best < 0) return;
        if (bestFormat == 12)
        {
            var groups = (int)U32(f, best + 12);
            for (var g = 0; g < groups; g++)
            {
                var at = best + 16 + g * 12;
                var start = (int)U32(f, at);
                var end = (int)U32(f, at + 4);
                var glyph = (int)U32(f, at + 8);
                for (var c = start; c <= end && c <= 0x10FFFF; c++) if (glyph + (c - start) != 0) _glyphs[c] = glyph + (c - start);
            }
            return;
        }
        var segX2 = U16(f, best + 6);
        var ends = best + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var rangeOffsets = deltas + segX2;
        for (var s = 0; s < segX2 / 2; s++)
        {
            var end = U16(f, ends + s * 2);
            var start = U16(f, starts + s * 2);
            var delta = U16(f, deltas + s * 2);
            var ro = U16(f, rangeOffsets + s * 2);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = U16(f, rangeOffsets + s * 2 + ro + (c - start) * 2);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) _glyphs[c] = glyph;
            }
        }
    }

    private static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
}
