using System.IO.Compression;
using System.Text;

namespace Lexicosmos.WordService.Import;

/// <summary>
/// The format of a published vector file, for a user who gives only the file: ".bin" is word2vec binary,
/// ".vec" fastText; otherwise a first line of two numbers ("count dims") is word2vec text and anything
/// else GloVe. A ".gz" ending, or gzip data, is looked through.
/// </summary>
public static class VectorFormatGuess
{
    public static VectorFormat Guess(string path)
    {
        string name = Path.GetFileName(path).ToLowerInvariant();
        if (name.EndsWith(".gz", StringComparison.Ordinal)) name = name[..^3];
        if (name.EndsWith(".bin", StringComparison.Ordinal)) return VectorFormat.Word2VecBinary;
        if (name.EndsWith(".vec", StringComparison.Ordinal)) return VectorFormat.FastText;
        return HasCountHeader(FirstLine(path)) ? VectorFormat.Word2VecText : VectorFormat.Glove;
    }

    static string FirstLine(string path)
    {
        using var file = File.OpenRead(path);
        Span<byte> magic = stackalloc byte[2];
        bool gzip = file.Read(magic) == 2 && magic[0] == 0x1f && magic[1] == 0x8b;
        file.Position = 0;
        using Stream data = gzip ? new GZipStream(file, CompressionMode.Decompress) : file;
        var buffer = new byte[4096];
        int filled = 0;
        while (filled < buffer.Length)
        {
            int read = data.Read(buffer, filled, buffer.Length - filled);
            if (read == 0) break;
            filled += read;
            int end = Array.IndexOf(buffer, (byte)'\n', 0, filled);
            if (end >= 0) return Encoding.UTF8.GetString(buffer, 0, end);
        }
        return Encoding.UTF8.GetString(buffer, 0, filled);
    }

    static bool HasCountHeader(string line)
    {
        var parts = line.Trim().Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        return parts.Length == 2 && parts.All(p => p.All(char.IsAsciiDigit));
    }
}
