using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Lexicosmos.WordService.Layout.Universe;

/// <summary>
/// A universe map kept beside its model as MODEL.lexmodel.universe. Little-endian:
/// "LXUV", version (u16), reserved (u16), word count (u32), axes (u32, 3), the model identity
/// (32 bytes, see <see cref="UniverseMap.IdentityOf"/>), count × 3 float32 coordinates, and a
/// SHA-256 of everything before it. A file that is cut short, damaged, of another version or made
/// from another model is not used: the map is made again.
/// </summary>
static class UniverseFile
{
    public const string Extension = ".universe";

    public const ushort Version = 1;

    static ReadOnlySpan<byte> Magic => "LXUV"u8;

    const int HeaderBytes = 16 + UniverseMap.IdentityBytes;

    const int ChecksumBytes = 32;

    public static string PathFor(string modelPath) => modelPath + Extension;

    public static byte[] Serialise(UniverseMap map)
    {
        var bytes = new byte[HeaderBytes + 12L * map.Count + ChecksumBytes];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], Version);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], (uint)map.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(span[12..], 3);
        map.Identity.CopyTo(span[16..]);
        var body = span[HeaderBytes..^ChecksumBytes];
        for (var e = 0; e < map.Positions.Length; e++)
            BinaryPrimitives.WriteSingleLittleEndian(body[(4 * e)..], map.Positions[e]);

        SHA256.HashData(span[..^ChecksumBytes], span[^ChecksumBytes..]);
        return bytes;
    }

    /// <summary>The map in <paramref name="bytes"/>, or null (with the reason) when it is not a sound map file.</summary>
    public static UniverseMap? Parse(ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        if (bytes.Length < HeaderBytes + ChecksumBytes || !bytes[..4].SequenceEqual(Magic))
        {
            problem = "not a universe map file";
            return null;
        }

        var version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version != Version)
        {
            problem = $"version {version}, expected {Version}";
            return null;
        }

        var count = BinaryPrimitives.ReadUInt32LittleEndian(bytes[8..]);
        var axes = BinaryPrimitives.ReadUInt32LittleEndian(bytes[12..]);
        if (axes != 3 || count == 0 || count > int.MaxValue / 12 || bytes.Length != HeaderBytes + 12L * count + ChecksumBytes)
        {
            problem = "the size does not match the header";
            return null;
        }

        Span<byte> checksum = stackalloc byte[ChecksumBytes];
        SHA256.HashData(bytes[..^ChecksumBytes], checksum);
        if (!checksum.SequenceEqual(bytes[^ChecksumBytes..]))
        {
            problem = "the checksum does not match";
            return null;
        }

        var positions = new float[3 * count];
        var body = bytes[HeaderBytes..^ChecksumBytes];
        for (var e = 0; e < positions.Length; e++)
        {
            positions[e] = BinaryPrimitives.ReadSingleLittleEndian(body[(4 * e)..]);
            if (!float.IsFinite(positions[e]))
            {
                problem = "a coordinate is not finite";
                return null;
            }
        }

        return new UniverseMap((int)count, positions, bytes.Slice(16, UniverseMap.IdentityBytes).ToArray());
    }

    /// <summary>
    /// Writes through a temporary file of its own, so a half-written map never sits in place, and
    /// two processes making the same map at once do not write into one file.
    /// </summary>
    public static void Write(string path, UniverseMap map)
    {
        var temp = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            File.WriteAllBytes(temp, Serialise(map));
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            File.Delete(temp);
        }
    }

    /// <summary>The map kept at <paramref name="path"/> when it was made from the model with <paramref name="identity"/>; null otherwise.</summary>
    public static UniverseMap? TryRead(string path, ReadOnlySpan<byte> identity, out string? problem)
    {
        problem = null;
        if (!File.Exists(path))
        {
            problem = "none kept";
            return null;
        }

        var map = Parse(File.ReadAllBytes(path), out problem);
        if (map is not null && !identity.SequenceEqual(map.Identity))
        {
            problem = "made from another model or with other settings";
            return null;
        }

        return map;
    }
}
