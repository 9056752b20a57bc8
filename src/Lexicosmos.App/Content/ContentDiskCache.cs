using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Content;

/// <summary>
/// Generated pictures kept on disk between runs, so a start reads them instead of generating them again.
/// A picture is found by its name (which names its style, and so its seed) and by the generator's
/// version: the build of the code that generates it, so a changed generator never serves an old
/// picture. Each version has a folder of its own; once the current version writes, the folders of
/// other versions unused for an hour are removed (a second build running beside this one, as while
/// developing, keeps its own). Files are written whole to a temporary name and renamed into place, so a
/// crash or a second instance never leaves half a picture; a file that does not read back as a whole
/// picture of the name asked for counts as missing. Nothing here throws: the cache can only save time.
/// </summary>
public sealed class ContentDiskCache
{
    const uint Magic = 0x5443584C; // "LXCT"
    const int FormatVersion = 1;
    const string Extension = ".picture";

    /// <summary>How long a folder of another version must have gone unwritten before it is removed.</summary>
    public static readonly TimeSpan OtherVersionsKeptFor = TimeSpan.FromHours(1);

    readonly string _root;
    readonly Action<string>? _log;
    int _prunedOthers;

    /// <param name="root">The cache's folder (made on first write).</param>
    /// <param name="generatorVersion">Anything that changes whenever the generators' output may change.</param>
    public ContentDiskCache(string root, string generatorVersion, Action<string>? log = null)
    {
        _root = root;
        _log = log;
        Folder = Path.Combine(root, Hash(generatorVersion + "\n" + FormatVersion)[..16]);
    }

    /// <summary>The folder of this generator version.</summary>
    public string Folder { get; }

    /// <summary>The app's cache: "content" under the system's cache folder, for the generators of this build.</summary>
    public static ContentDiskCache ForThisBuild(Action<string>? log = null) =>
        new(Path.Combine(AppFolders.Current.Cache, "content"), GeneratorBuild, log);

    /// <summary>The build of the generators (this assembly's module version id, new with every change of its code).</summary>
    public static string GeneratorBuild { get; } = typeof(ContentDiskCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>The picture kept under this name, or null when there is none (or it cannot be read whole).</summary>
    public Texture? TryLoad(string name)
    {
        string path = PathOf(name);
        try
        {
            if (!File.Exists(path)) return null;
            byte[] bytes = File.ReadAllBytes(path);
            return Decode(bytes, name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Invoke($"Cannot read the cached picture {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Keeps the picture under this name (replacing any other); a failure is logged, never thrown.</summary>
    public void Save(string name, Texture texture)
    {
        string path = PathOf(name);
        string temporary = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllBytes(temporary, Encode(name, texture));
            File.Move(temporary, path, overwrite: true);
            if (Interlocked.Exchange(ref _prunedOthers, 1) == 0) RemoveOtherVersions();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Invoke($"Cannot keep the generated picture {name} in {Folder}: {e.Message}");
            TryDelete(temporary);
        }
    }

    internal string PathOf(string name)
    {
        // Readable and short, with a hash so that names differing only in left-out characters stay apart.
        var stem = new StringBuilder();
        foreach (char c in name)
        {
            if (stem.Length >= 48) break;
            stem.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        }
        return Path.Combine(Folder, $"{stem}-{Hash(name)[..12]}{Extension}");
    }

    internal static byte[] Encode(string name, Texture t)
    {
        byte[] nameBytes = Encoding.UTF8.GetBytes(name);
        byte[] textureName = Encoding.UTF8.GetBytes(t.Name);
        int header = 4 * 6 + nameBytes.Length + textureName.Length;
        var bytes = new byte[header + t.Pixels.Length];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], t.Width);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], t.Height);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], nameBytes.Length);
        BinaryPrimitives.WriteInt32LittleEndian(span[20..], textureName.Length);
        nameBytes.CopyTo(span[24..]);
        textureName.CopyTo(span[(24 + nameBytes.Length)..]);
        t.Pixels.CopyTo(span[header..]);
        return bytes;
    }

    /// <summary>The picture in these bytes, or null unless they hold exactly one whole picture saved under <paramref name="name"/>.</summary>
    internal static Texture? Decode(byte[] bytes, string name)
    {
        var span = bytes.AsSpan();
        if (span.Length < 24 || BinaryPrimitives.ReadUInt32LittleEndian(span) != Magic || BinaryPrimitives.ReadInt32LittleEndian(span[4..]) != FormatVersion)
            return null;
        int width = BinaryPrimitives.ReadInt32LittleEndian(span[8..]);
        int height = BinaryPrimitives.ReadInt32LittleEndian(span[12..]);
        int nameLength = BinaryPrimitives.ReadInt32LittleEndian(span[16..]);
        int textureNameLength = BinaryPrimitives.ReadInt32LittleEndian(span[20..]);
        if (width is < 1 or > 16384 || height is < 1 or > 16384 || nameLength is < 0 or > 4096 || textureNameLength is < 0 or > 4096) return null;
        long header = 24L + nameLength + textureNameLength;
        if (span.Length != header + 4L * width * height) return null;
        if (!span.Slice(24, nameLength).SequenceEqual(Encoding.UTF8.GetBytes(name))) return null;
        string textureName = Encoding.UTF8.GetString(span.Slice(24 + nameLength, textureNameLength));
        return new Texture(textureName, width, height, span[(int)header..].ToArray());
    }

    void RemoveOtherVersions()
    {
        try
        {
            if (!Directory.Exists(_root)) return;
            foreach (var dir in Directory.EnumerateDirectories(_root))
            {
                if (!string.Equals(Path.GetFullPath(dir), Path.GetFullPath(Folder), StringComparison.Ordinal) &&
                    DateTime.UtcNow - Directory.GetLastWriteTimeUtc(dir) > OtherVersionsKeptFor)
                {
                    Directory.Delete(dir, recursive: true);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another instance may be using or removing them; the next start tries again.
            _log?.Invoke($"Cannot remove older cached pictures in {_root}: {e.Message}");
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
