/*
 * Builds a PNG in memory: the rows are compressed into one buffer first, then the signature and
 * the header, data and end chunks are written in that order. Chunk frames each block with its
 * length and a checksum looked up in CrcTable.
 */
using System.IO.Compression;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Content;

/// <summary>Writes an engine texture as an RGBA PNG, for looking at generated content outside the app.</summary>
public static class PngEncoder
{
    /// <summary>
    /// Each entry is the CRC-32 remainder of one byte value, so the checksum can advance a byte at
    /// a time.
    /// </summary>
    static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    public static void Save(Texture texture, string path) => File.WriteAllBytes(path, Encode(texture));

    public static byte[] Encode(Texture t)
    {
        using var raw = new MemoryStream();
        // The inner block must close before raw is read, as disposing the stream writes the last
        // compressed data.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < t.Height; y++)
            {
                z.WriteByte(0); // no row filter
                z.Write(t.Pixels, y * t.Width * 4, t.Width * 4);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay 0: standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)t.Width);
        WriteBigEndian(header, 4, (uint)t.Height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length.
        uint crc = 0xFFFFFFFFu;
        foreach (var b in typeBytes.Concat(data)) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        var c = new byte[4];
        WriteBigEndian(c, 0, crc ^ 0xFFFFFFFFu);
        s.Write(c);
    }

    static void WriteBigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }
}
