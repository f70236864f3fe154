/*
 * Finds the character map through the font's table directory, then lets each Unicode subtable add
 * its characters to one shared set, so a character listed in several subtables counts once. The
 * subtable's format number picks the reader, and both readers leave out characters mapped to glyph
 * 0, the missing glyph. Numbers are read big-endian, and a read past the end of the array throws.
 */
using System.Buffers.Binary;

namespace Sizzle.Desktop.Tests;

/// <summary>
/// The characters a TrueType font has glyphs for, read from its character map ("cmap" table): the Unicode
/// subtables of formats 4 (the basic plane, by segments) and 12 (every plane, by groups).
/// </summary>
internal static class TrueTypeCmap
{
    public static HashSet<int> Characters(byte[] font)
    {
        var data = font.AsSpan();
        int tables = U16(data, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // The directory's 16-byte records follow a 12-byte header, so record 2 starts at byte
            // 44 and its table offset is at 52.
            int record = 12 + 16 * i;
            if (data.Slice(record, 4).SequenceEqual("cmap"u8))
            {
                cmap = (int)U32(data, record + 8);
            }
        }

        if (cmap < 0)
        {
            throw new InvalidDataException("the font has no character map");
        }

        var found = new HashSet<int>();
        int subtables = U16(data, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int platform = U16(data, cmap + 4 + 8 * i);
            int encoding = U16(data, cmap + 6 + 8 * i);
            int at = cmap + (int)U32(data, cmap + 8 + 8 * i);
            // Other encodings number characters differently, so their codes would be wrong in a
            // set of Unicode values.
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
            {
                continue;
            }

            switch (U16(data, at))
            {
                case 4:
                    ReadFormat4(data, at, found);
                    break;
                case 12:
                    ReadFormat12(data, at, found);
                    break;
            }
        }

        return found;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> data, int at, HashSet<int> found)
    {
        int segments = U16(data, at + 6) / 2;
        int ends = at + 14;
        // Two padding bytes separate the end codes from the start codes: with 3 segments they
        // begin at 14 and 22.
        int starts = ends + 2 * segments + 2;
        int deltas = starts + 2 * segments;
        int offsets = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(data, ends + 2 * s);
            int start = U16(data, starts + 2 * s);
            int delta = (short)U16(data, deltas + 2 * s);
            int offset = U16(data, offsets + 2 * s);
            // 0xFFFF closes the segment list and is no character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                // A nonzero offset counts bytes from its own place in the offsets array. A zero
                // read there stays missing, without the delta; otherwise the sum wraps at 16 bits.
                int glyph = offset == 0
                    ? (c + delta) & 0xFFFF
                    : U16(data, offsets + 2 * s + offset + 2 * (c - start)) is int g and not 0 ? (g + delta) & 0xFFFF : 0;
                if (glyph != 0)
                {
                    found.Add(c);
                }
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> data, int at, HashSet<int> found)
    {
        long groups = U32(data, at + 12);
        for (long g = 0; g < groups; g++)
        {
            int group = at + 16 + (int)(12 * g);
            long first = U32(data, group);
            long last = U32(data, group + 4);
            long glyph = U32(data, group + 8);
            for (long c = first; c <= last; c++)
            {
                // Only the first character of a group starting at glyph 0 is dropped.
                if (glyph + (c - first) != 0)
                {
                    found.Add((int)c);
                }
            }
        }
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);

    private static long U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
}
