using System.Buffers.Binary;

namespace Lexicosmos.Engine.Raylib.Text;

/// <summary>
/// Turns one face of a TrueType/OpenType collection (.ttc, as CJK fonts ship) into a standalone font file
/// in memory, since the glyph loader reads only single fonts: the face's table directory is written anew
/// with its tables copied after it. A file that is not a collection is returned as it is.
/// </summary>
static class FontCollection
{
    public static byte[] Face(byte[] data, int index)
    {
        if (data.Length < 12 || BinaryPrimitives.ReadUInt32BigEndian(data) != 0x74746366) return data; // "ttcf"
        int count = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        if (index < 0 || index >= count || 12 + 4 * count > data.Length) throw new InvalidDataException($"The font collection has no face {index}.");
        int at = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 4 * index));
        if (at < 0 || at + 12 > data.Length) throw new InvalidDataException("The font collection's face lies outside the file.");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at + 4));
        int directory = 12 + 16 * tables;
        if (at + directory > data.Length) throw new InvalidDataException("The font collection's table directory is cut short.");

        long size = directory;
        for (int t = 0; t < tables; t++)
        {
            var record = data.AsSpan(at + 12 + 16 * t, 16);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]), length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + (long)length > data.Length) throw new InvalidDataException("A table of the font collection lies outside the file.");
            size += (length + 3) & ~3u;
        }

        var face = new byte[size];
        data.AsSpan(at, 12).CopyTo(face);
        int next = directory;
        for (int t = 0; t < tables; t++)
        {
            var record = data.AsSpan(at + 12 + 16 * t, 16);
            var copy = face.AsSpan(12 + 16 * t, 16);
            record.CopyTo(copy);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]), length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            BinaryPrimitives.WriteUInt32BigEndian(copy[8..], (uint)next);
            data.AsSpan(offset, length).CopyTo(face.AsSpan(next));
            next += (length + 3) & ~3;
        }
        return face;
    }
}

/// <summary>
/// What the glyph loader needs to match a fallback face to the bundled one: the em, the line's ascent and
/// descent (hhea) and whether the outlines are cubic (CFF), which the distance-field maker cannot follow.
/// </summary>
readonly record struct FaceMetrics(int UnitsPerEm, int Ascent, int Descent, bool Cubic)
{
    /// <summary>Ascent to descent in ems: a face is sized by it when loaded at a pixel height.</summary>
    public float LineEms => UnitsPerEm <= 0 ? 1f : (Ascent - Descent) / (float)UnitsPerEm;

    public float AscentEms => UnitsPerEm <= 0 ? 1f : Ascent / (float)UnitsPerEm;

    /// <summary>Reads a standalone font's head and hhea tables; null when they are missing or cut short.</summary>
    public static FaceMetrics? Read(byte[] font)
    {
        if (font.Length < 12) return null;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        int upm = 0, ascent = 0, descent = 0;
        bool head = false, hhea = false, cubic = false;
        for (int t = 0; t < tables && 12 + 16 * (t + 1) <= font.Length; t++)
        {
            var record = font.AsSpan(12 + 16 * t, 16);
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(record);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            if (tag == 0x68656164 && offset + 20 <= font.Length) // "head"
            {
                upm = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(offset + 18));
                head = true;
            }
            else if (tag == 0x68686561 && offset + 8 <= font.Length) // "hhea"
            {
                ascent = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(offset + 4));
                descent = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(offset + 6));
                hhea = true;
            }
            else if (tag is 0x43464620 or 0x43464632)
            {
                cubic = true; // "CFF ", "CFF2"
            }
        }
        return head && hhea && upm > 0 && ascent > descent ? new FaceMetrics(upm, ascent, descent, cubic) : null;
    }
}
