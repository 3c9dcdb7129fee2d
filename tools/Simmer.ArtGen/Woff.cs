/*
 * Rebuilds a plain font file in memory in two passes. The first reads the WOFF directory and
 * inflates each table, and the second lays the tables out behind a fresh header and directory.
 * Between the passes the tables are sorted by tag, which fixes the order of both the directory and
 * the data.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Simmer.ArtGen;

/// <summary>Unpacks a WOFF (version 1) font into the plain TrueType file it wraps.</summary>
internal static class Woff
{
    public static byte[] ToTtf(byte[] woff)
    {
        var s = woff.AsSpan();
        // 44 bytes is the fixed WOFF header, so the reads of flavor and count below stay in range.
        if (s.Length < 44 || BinaryPrimitives.ReadUInt32BigEndian(s) != 0x774F4646) throw new InvalidDataException("Not a WOFF file.");
        var flavor = BinaryPrimitives.ReadUInt32BigEndian(s[4..]);
        var count = BinaryPrimitives.ReadUInt16BigEndian(s[12..]);
        var tables = new List<(uint Tag, uint Checksum, byte[] Data)>();
        for (var i = 0; i < count; i++)
        {
            // Directory entries of 20 bytes follow the header, so entry 2 starts at byte 84.
            var e = s.Slice(44 + i * 20, 20);
            var tag = BinaryPrimitives.ReadUInt32BigEndian(e);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(e[4..]);
            var compLength = (int)BinaryPrimitives.ReadUInt32BigEndian(e[8..]);
            var origLength = (int)BinaryPrimitives.ReadUInt32BigEndian(e[12..]);
            var checksum = BinaryPrimitives.ReadUInt32BigEndian(e[16..]);
            var raw = woff.AsSpan(offset, compLength).ToArray();
            byte[] data;
            // Equal lengths mean the table was stored uncompressed; running it through zlib would
            // fail.
            if (compLength == origLength) data = raw;
            else
            {
                using var z = new ZLibStream(new MemoryStream(raw), CompressionMode.Decompress);
                data = new byte[origLength];
                // Throws if the stream ends before origLength bytes, so a truncated table is not
                // passed on half filled.
                z.ReadExactly(data);
            }
            tables.Add((tag, checksum, data));
        }
        // The font format wants directory records in ascending tag order, which lets readers use a
        // binary search.
        tables.Sort((a, b) => a.Tag.CompareTo(b.Tag));

        var headerSize = 12 + 16 * tables.Count;
        // Each table is rounded up to a multiple of four bytes: 10 becomes 12, and 12 stays 12.
        // The gap stays zero because the array starts zeroed.
        var size = headerSize + tables.Sum(t => (t.Data.Length + 3) & ~3);
        var ttf = new byte[size];
        var o = ttf.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(o, flavor);
        BinaryPrimitives.WriteUInt16BigEndian(o[4..], (ushort)tables.Count);
        // These fields help a binary search over the records. With 12 tables, entrySelector is 3,
        // searchRange 128 and the last field 192 - 128 = 64.
        var entrySelector = (int)Math.Floor(Math.Log2(tables.Count));
        var searchRange = (1 << entrySelector) * 16;
        BinaryPrimitives.WriteUInt16BigEndian(o[6..], (ushort)searchRange);
        BinaryPrimitives.WriteUInt16BigEndian(o[8..], (ushort)entrySelector);
        BinaryPrimitives.WriteUInt16BigEndian(o[10..], (ushort)(tables.Count * 16 - searchRange));
        var at = headerSize;
        for (var i = 0; i < tables.Count; i++)
        {
            var (tag, checksum, data) = tables[i];
            var rec = o.Slice(12 + i * 16, 16);
            BinaryPrimitives.WriteUInt32BigEndian(rec, tag);
            // The checksum is carried over from the WOFF entry, as the table bytes are unchanged.
            BinaryPrimitives.WriteUInt32BigEndian(rec[4..], checksum);
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)at);
            // The record holds the unpadded length, while the offset moves on by the padded one.
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)data.Length);
            data.CopyTo(o[at..]);
            at += (data.Length + 3) & ~3;
        }
        return ttf;
    }
}
