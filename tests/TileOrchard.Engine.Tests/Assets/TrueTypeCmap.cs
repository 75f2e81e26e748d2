/*
 * Works out which characters a TrueType font can draw by reading its cmap table from the raw
 * big-endian bytes. It finds the table through the font's directory, then adds the characters of
 * each format 4 or 12 subtable to one set, passing over other formats. Characters mapped to glyph
 * 0, the missing glyph, are left out.
 */
using System.Buffers.Binary;
using System.Text;

namespace TileOrchard.Engine.Tests.Assets;

internal static class TrueTypeCmap
{
    /// <summary>Code points mapped by a TrueType cmap (formats 4 and 12, the ones subsetters write).</summary>
    public static HashSet<int> Read(byte[] font)
    {
        var f = font.AsSpan();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(f[4..]);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // Directory records start after the 12-byte header; the table's offset from the start
            // of the file is at byte 8 of each.
            var rec = f.Slice(12 + 16 * i, 16);
            if (Encoding.ASCII.GetString(rec[..4]) == "cmap") cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
        }
        if (cmap < 0) throw new InvalidDataException("font has no cmap table");
        var result = new HashSet<int>();
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(f[(cmap + 2)..]);
        for (int s = 0; s < subtables; s++)
        {
            // Subtable offsets count from the start of cmap, not of the file.
            int at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f[(cmap + 4 + 8 * s + 4)..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(f[at..]);
            if (format == 4)
            {
                int segX2 = BinaryPrimitives.ReadUInt16BigEndian(f[(at + 6)..]);
                // segX2 is twice the segment count, so it is the byte length of each array; the
                // extra 2 skips a padding field. With segX2 = 6 the arrays start at 14, 22, 28 and
                // 34.
                int ends = at + 14, starts = ends + segX2 + 2, deltas = starts + segX2, offsets = deltas + segX2;
                for (int i = 0; i < segX2; i += 2)
                {
                    int end = BinaryPrimitives.ReadUInt16BigEndian(f[(ends + i)..]);
                    int start = BinaryPrimitives.ReadUInt16BigEndian(f[(starts + i)..]);
                    int delta = BinaryPrimitives.ReadInt16BigEndian(f[(deltas + i)..]);
                    int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(f[(offsets + i)..]);
                    for (int c = start; c <= end && c != 0xFFFF; c++)
                    {
                        // A non-zero rangeOffset counts from its own position in the offsets
                        // array. Otherwise the sum wraps at 16 bits: 0x41 with delta -29 gives
                        // glyph 36.
                        int glyph = rangeOffset == 0
                            ? (c + delta) & 0xFFFF
                            : BinaryPrimitives.ReadUInt16BigEndian(f[(offsets + i + rangeOffset + 2 * (c - start))..]);
                        if (glyph != 0) result.Add(c);
                    }
                }
            }
            else if (format == 12)
            {
                uint groups = BinaryPrimitives.ReadUInt32BigEndian(f[(at + 12)..]);
                for (int g = 0; g < groups; g++)
                {
                    var grp = f.Slice(at + 16 + 12 * g, 12);
                    uint first = BinaryPrimitives.ReadUInt32BigEndian(grp), last = BinaryPrimitives.ReadUInt32BigEndian(grp[4..]);
                    uint glyph = BinaryPrimitives.ReadUInt32BigEndian(grp[8..]);
                    // Glyphs run in step with characters: first 0x4E00 with glyph 10 puts 0x4E02
                    // at 12.
                    for (uint c = first; c <= last; c++) if (glyph + (c - first) != 0) result.Add((int)c);
                }
            }
        }
        return result;
    }
}
