/*
 * Finds which codepoints a TrueType font can draw by walking its raw bytes. Read owns the result
 * set and the failure handling, while ReadInto locates the cmap table, picks one Unicode subtable
 * and expands its ranges into the set. Both go through U16 and U32, whose bounds failures end the
 * walk when an offset points outside the data.
 */
using System.Buffers.Binary;

namespace Simmer.Engine.Raylib;

/// <summary>The codepoints a TrueType face maps to glyphs, read from its character map (formats 4 and 12).</summary>
internal static class TtfCmap
{
    /// <summary>Every codepoint with a glyph; empty for a file that is not a readable TrueType face.</summary>
    public static HashSet<int> Read(ReadOnlySpan<byte> ttf)
    {
        var set = new HashSet<int>();
        // A span index and a Slice fail with different exceptions, so both are caught; clearing
        // drops codepoints gathered before the failure.
        try { ReadInto(ttf, set); }
        catch (IndexOutOfRangeException) { set.Clear(); }
        catch (ArgumentOutOfRangeException) { set.Clear(); }
        return set;
    }

    private static void ReadInto(ReadOnlySpan<byte> f, HashSet<int> set)
    {
        var tables = U16(f, 4);
        var cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            var rec = 12 + i * 16;
            if (f[rec] == 'c' && f[rec + 1] == 'm' && f[rec + 2] == 'a' && f[rec + 3] == 'p') { cmap = (int)U32(f, rec + 8); break; }
        }
        if (cmap < 0) return;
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
            // Format 12 beats 4 because it reaches past 0xFFFF; among equals the first stays.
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
                // Glyph 0 means "no glyph", so a codepoint landing on it is left out.
                for (var c = start; c <= end && c <= 0x10FFFF; c++) if (glyph + (c - start) != 0) set.Add(c);
            }
            return;
        }
        var segX2 = U16(f, best + 6);
        var ends = best + 14;
        // The extra 2 skips a padding word: with segX2 = 8, ends start at best + 14 and starts at
        // best + 24.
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
                // The mask makes delta wrap like a signed value: 0x41 + 0xFFE3 = 0x10024, which
                // becomes glyph 0x24.
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own position in the table, hence the
                    // base of rangeOffsets + s * 2.
                    var at = rangeOffsets + s * 2 + ro + (c - start) * 2;
                    glyph = U16(f, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) set.Add(c);
            }
        }
    }

    private static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
}
