using System.Globalization;
using System.Text;

namespace Lexicosmos.WordService.Import;

/// <summary>One entry of a vector file.</summary>
public readonly record struct VectorEntry(string Word, float[] Vector, long Line);

/// <summary>
/// Streams the entries of a vector file in file order (which is frequency order for the
/// published sets), transparently un-gzipping ".gz" input. Reports how far through the file it
/// is, measured on the bytes read from disk, so progress is right for compressed files too.
/// </summary>
public sealed class VectorFileReader : IDisposable
{
    readonly FileStream _file;
    readonly Stream _stream;
    readonly VectorFormat _format;

    public VectorFileReader(string path, VectorFormat format)
    {
        _file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        _format = format;
        _stream = IsGzip(_file) ? new GzipInput(_file) : _file;
    }

    /// <summary>Size of the file on disk, in bytes.</summary>
    public long Length => _file.Length;

    /// <summary>Bytes consumed from disk so far.</summary>
    public long Position => _file.Position;

    /// <summary>Dimensions, known after the header (or for GloVe, after the first line).</summary>
    public int Dimensions { get; private set; }

    /// <summary>The entry count that a word2vec or fastText header announces; null for GloVe.</summary>
    public long? DeclaredCount { get; private set; }

    public IEnumerable<VectorEntry> ReadEntries() =>
        _format == VectorFormat.Word2VecBinary ? ReadBinary() : ReadText(hasHeader: _format != VectorFormat.Glove);

    public void Dispose()
    {
        _stream.Dispose();
        _file.Dispose();
    }

    static bool IsGzip(FileStream file)
    {
        Span<byte> magic = stackalloc byte[2];
        var read = file.Read(magic);
        file.Position = 0;
        return read == 2 && magic[0] == 0x1f && magic[1] == 0x8b;
    }

    IEnumerable<VectorEntry> ReadText(bool hasHeader)
    {
        using var reader = new StreamReader(_stream, new UTF8Encoding(false, throwOnInvalidBytes: true), false, 1 << 16, leaveOpen: true);
        long lineNumber = 0;
        long entries = 0;
        var separators = new[] { ' ', '\t' };
        while (true)
        {
            string? line;
            try
            {
                line = reader.ReadLine();
            }
            catch (DecoderFallbackException)
            {
                throw new VectorFormatException("the text is not valid UTF-8", lineNumber + 1);
            }

            if (line is null)
            {
                CheckCount(entries);
                yield break;
            }

            lineNumber++;
            if (lineNumber == 1 && line.StartsWith('\uFEFF'))
            {
                // A byte-order mark is no part of the first word (or of the header).
                line = line[1..];
            }

            if (hasHeader && lineNumber == 1)
            {
                ParseHeader(line, lineNumber);
                continue;
            }

            var parts = line.Split(separators, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                // Blank lines (a trailing one, or between sections) carry no entry.
                continue;
            }

            entries++;

            if (Dimensions == 0)
            {
                if (parts.Length < 2) throw new VectorFormatException("expected a word followed by its values", lineNumber);

                if (parts.Length - 1 > Model.WordModelFile.MaxDimensions)
                {
                    throw new VectorFormatException(
                        $"the entry has {parts.Length - 1:N0} values, more than the {Model.WordModelFile.MaxDimensions:N0} dimensions a model can have (is this a vector file with one entry per line?)", lineNumber);
                }

                Dimensions = parts.Length - 1;
            }

            if (parts.Length != Dimensions + 1)
                throw new VectorFormatException($"expected a word and {Dimensions} values, found {parts.Length - 1} values", lineNumber);

            var vector = new float[Dimensions];
            for (var k = 0; k < Dimensions; k++)
            {
                // NaN, infinities and values beyond float's range parse; the importer drops such entries.
                if (!float.TryParse(parts[k + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out vector[k]) && !TryParseInf(parts[k + 1], out vector[k]))
                    throw new VectorFormatException($"value {k + 1} ('{Truncate(parts[k + 1])}') is not a number", lineNumber);
            }

            yield return new VectorEntry(parts[0], vector, lineNumber);
        }
    }

    /// <summary>"inf", as C's printf writes infinity, with a sign or none and in any case; the runtime reads only "Infinity".</summary>
    static bool TryParseInf(string text, out float value)
    {
        var sign = text.Length > 0 && text[0] is '+' or '-' ? text[0] : '+';
        var rest = text.AsSpan(text.Length > 0 && text[0] is '+' or '-' ? 1 : 0);
        value = sign == '-' ? float.NegativeInfinity : float.PositiveInfinity;
        return rest.Equals("inf", StringComparison.OrdinalIgnoreCase);
    }

    IEnumerable<VectorEntry> ReadBinary()
    {
        var buffered = new BufferedStream(_stream, 1 << 16);
        var headerBytes = new List<byte>();
        int b;
        while ((b = buffered.ReadByte()) != '\n')
        {
            if (b < 0 || headerBytes.Count > 256) throw new VectorFormatException("missing \"count dims\" header", 1);

            headerBytes.Add((byte)b);
        }

        var header = headerBytes.ToArray().AsSpan();
        if (header.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) header = header[3..];

        ParseHeader(Encoding.ASCII.GetString(header), 1);
        var raw = new byte[Dimensions * 4];
        var wordBytes = new List<byte>(64);
        for (long entry = 1; ; entry++)
        {
            wordBytes.Clear();
            while (true)
            {
                b = buffered.ReadByte();
                if (b < 0)
                {
                    if (wordBytes.Count == 0)
                    {
                        CheckCount(entry - 1);
                        yield break;
                    }

                    throw new VectorFormatException("file ends inside a word", entry);
                }

                if (b == ' ') break;

                // Some writers end each vector with a newline; it belongs to no word.
                if (b == '\n' && wordBytes.Count == 0) continue;

                if (wordBytes.Count > 1000)
                    throw new VectorFormatException("word longer than 1000 bytes (is this really a binary word2vec file?)", entry);

                wordBytes.Add((byte)b);
            }

            var read = 0;
            while (read < raw.Length)
            {
                var n = buffered.Read(raw, read, raw.Length - read);
                if (n == 0)
                    throw new VectorFormatException($"file ends inside the vector of '{Truncate(Encoding.UTF8.GetString(wordBytes.ToArray()))}'", entry);

                read += n;
            }

            var vector = new float[Dimensions];
            for (var k = 0; k < Dimensions; k++) vector[k] = BitConverter.ToSingle(raw, k * 4);

            string word;
            try
            {
                word = new UTF8Encoding(false, true).GetString(wordBytes.ToArray());
            }
            catch (DecoderFallbackException)
            {
                throw new VectorFormatException("the word is not valid UTF-8", entry);
            }

            yield return new VectorEntry(word, vector, entry);
        }
    }

    /// <summary>
    /// How big the file is once decompressed, and how many lines it has: bounds on the entries
    /// it can hold, read in a quick pass so the importer can size its vector array once. Lines end
    /// as the text reader ends them: at "\n", "\r\n" or a lone "\r".
    /// </summary>
    public static (long Bytes, long Lines) Measure(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        using var stream = IsGzip(file) ? new GzipInput(file) : (Stream)file;
        var buffer = new byte[1 << 20];
        long bytes = 0, lines = 0;
        var last = (byte)'\n';
        int n;
        while ((n = stream.Read(buffer)) > 0)
        {
            var chunk = buffer.AsSpan(0, n);
            var crlf = chunk.IndexOf((byte)'\r') < 0 ? 0 : CountCrLf(chunk);
            if (last == '\r' && chunk[0] == '\n') crlf++;

            lines += chunk.Count((byte)'\n') + chunk.Count((byte)'\r') - crlf;
            last = chunk[^1];
            bytes += n;
        }

        return (bytes, last is (byte)'\n' or (byte)'\r' ? lines : lines + 1);
    }

    static int CountCrLf(ReadOnlySpan<byte> chunk)
    {
        var pairs = 0;
        for (var i = chunk.IndexOf("\r\n"u8); i >= 0; i = chunk.IndexOf("\r\n"u8))
        {
            pairs++;
            chunk = chunk[(i + 2)..];
        }

        return pairs;
    }

    /// <summary>A file read to its end must hold as many entries as its header announced.</summary>
    void CheckCount(long entries)
    {
        if (DeclaredCount is { } declared && declared != entries)
            throw new InvalidDataException($"the header announces {declared} entries but the file holds {entries}; is it cut short or were entries added?");
    }

    void ParseHeader(string line, long lineNumber)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2 ||
            !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var count) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var dims) ||
            dims <= 0)
        {
            throw new VectorFormatException($"expected a \"count dims\" header, found '{Truncate(line)}'", lineNumber);
        }

        if (dims > Model.WordModelFile.MaxDimensions)
            throw new VectorFormatException($"the header announces {dims:N0} dimensions, more than the {Model.WordModelFile.MaxDimensions:N0} a model can have", lineNumber);

        DeclaredCount = count;
        Dimensions = dims;
    }

    static string Truncate(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
