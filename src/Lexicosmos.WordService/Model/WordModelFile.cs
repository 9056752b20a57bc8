using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;
using System.Numerics.Tensors;
using System.Runtime.InteropServices;
using System.Text;

namespace Lexicosmos.WordService.Model;

/// <summary>
/// The compact binary model format, little-endian:
/// <code>
/// 0   "LEXM"            magic
/// 4   u16 version       (2; version 1 files still load)
/// 6   u16 element type  (1 = float16, 2 = float32)
/// 8   u32 dimensions
/// 12  u32 count
/// 16  u32 word bytes    length of the word block
/// 20  u16 post-processing method (0 = none, 1 = all-but-the-top); reserved (0) in version 1
/// 22  u16 post-processing parameter (directions removed; 0 for none)
/// 24  word block        UTF-8 words in frequency order, each ended by '\n'
///     zero padding      to a multiple of 8 bytes
///     vectors           count × dimensions elements, row after row
/// </code>
/// The whole file is read in one go and converted straight into the model's padded float array,
/// so the bundled model loads in tens of milliseconds.
/// </summary>
public static class WordModelFile
{
    public const int Version = 2;

    /// <summary>The first format, whose header bytes 20–23 are reserved: its vectors count as not post-processed.</summary>
    private const int FirstVersion = 1;
    private const int HeaderSize = 24;
    private static ReadOnlySpan<byte> Magic => "LEXM"u8;

    public static WordModel Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Cannot read model file '{path}': {e.Message}", e);
        }

        try
        {
            return Parse(bytes);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Model file '{path}': {e.Message}", e);
        }
    }

    public static WordModel Parse(ReadOnlySpan<byte> bytes)
    {
        if (!BitConverter.IsLittleEndian)
        {
            throw new PlatformNotSupportedException("Model files are little-endian; big-endian hosts are not supported.");
        }

        var layout = ReadLayout(bytes, bytes.Length);
        var (elementType, d, count, wordBytes, vectorsOffset, postprocessing) = layout;
        var words = ReadWords(bytes.Slice(HeaderSize, wordBytes), count);
        var stride = WordModel.StrideFor(d);
        var padded = new float[(long)count * stride];
        var data = bytes[(int)vectorsOffset..];
        for (var i = 0; i < count; i++)
        {
            var target = padded.AsSpan(i * stride, d);
            if (elementType == ModelPrecision.Float16)
            {
                var halves = MemoryMarshal.Cast<byte, Half>(data.Slice(i * d * 2, d * 2));
                TensorPrimitives.ConvertToSingle(halves, target);
            }
            else
            {
                MemoryMarshal.Cast<byte, float>(data.Slice(i * d * 4, d * 4)).CopyTo(target);
            }
        }

        // Scanned as float32 even from a float16 file: measured side by side on the bundled model,
        // the float32 scan is faster (its loop does less per element than widening halves), and
        // this model fits in memory either way. Memory-mapped float16 files are scanned as halves.
        return WordModel.FromPadded(words, padded, d, postprocessing);
    }

    /// <summary>
    /// Opens a model file memory-mapped: only the header and the words are read now, vectors come
    /// from the file as searches touch them. The importer writes unit vectors, so rows are used as stored.
    /// </summary>
    public static unsafe WordModel Map(string path)
    {
        if (!BitConverter.IsLittleEndian)
        {
            throw new PlatformNotSupportedException("Model files are little-endian; big-endian hosts are not supported.");
        }

        MemoryMappedFile? file = null;
        MemoryMappedViewAccessor? view = null;
        try
        {
            var length = new FileInfo(path).Length;
            if (length < HeaderSize)
            {
                throw new InvalidDataException($"Model file '{path}': not a word model file (bad magic).");
            }

            file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
            byte* p = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
            try
            {
                var start = p + view.PointerOffset;
                Layout layout;
                string[] words;
                try
                {
                    layout = ReadLayout(new ReadOnlySpan<byte>(start, HeaderSize), length);
                    words = ReadWords(new ReadOnlySpan<byte>(start + HeaderSize, layout.WordBytes), layout.Count);
                }
                catch (InvalidDataException e)
                {
                    throw new InvalidDataException($"Model file '{path}': {e.Message}", e);
                }

                var rows = new MappedRows(file, view, layout.VectorsOffset, layout.Count, layout.Dimensions, layout.Precision);
                return WordModel.FromRows(words, rows, layout.Postprocessing);
            }
            finally
            {
                view.SafeMemoryMappedViewHandle.ReleasePointer();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            view?.Dispose();
            file?.Dispose();
            throw e is InvalidDataException ? e : new InvalidDataException($"Cannot read model file '{path}': {e.Message}", e);
        }
    }

    /// <summary>The number of words a model file holds, from its header alone.</summary>
    public static int PeekCount(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            Span<byte> header = stackalloc byte[HeaderSize];
            stream.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false);
            return ReadLayout(header, stream.Length).Count;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Cannot read model file '{path}': {e.Message}", e);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Model file '{path}': {e.Message}", e);
        }
    }

    /// <summary>Reads the shape of a model file from its first bytes and checks it against the file's length.</summary>
    public static Layout ReadLayout(ReadOnlySpan<byte> bytes, long fileLength)
    {
        if (bytes.Length < HeaderSize || !bytes[..4].SequenceEqual(Magic))
        {
            throw new InvalidDataException("not a word model file (bad magic).");
        }

        var version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        var elementType = (ModelPrecision)BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]);
        var dims = BinaryPrimitives.ReadUInt32LittleEndian(bytes[8..]);
        var count = BinaryPrimitives.ReadUInt32LittleEndian(bytes[12..]);
        var wordBytes = BinaryPrimitives.ReadUInt32LittleEndian(bytes[16..]);
        if (version is not (FirstVersion or Version))
        {
            throw new InvalidDataException($"unsupported version {version} (this build reads versions {FirstVersion} and {Version}).");
        }

        var postprocessing = version == FirstVersion ? VectorPostprocessing.None : ReadPostprocessing(bytes[20..]);

        if (elementType is not (ModelPrecision.Float16 or ModelPrecision.Float32))
        {
            throw new InvalidDataException($"unknown element type {(int)elementType}.");
        }

        if (dims is 0 or > 4096 || count is 0 or > 50_000_000 || wordBytes > int.MaxValue - HeaderSize)
        {
            throw new InvalidDataException($"implausible shape {count} × {dims}.");
        }

        var elementSize = elementType == ModelPrecision.Float16 ? 2 : 4;
        var vectorsOffset = Align8(HeaderSize + (long)wordBytes);
        var expected = vectorsOffset + (long)count * dims * elementSize;
        if (fileLength != expected)
        {
            throw new InvalidDataException($"length {fileLength} does not match its header (expected {expected}); the file is truncated or corrupt.");
        }

        return new Layout(elementType, (int)dims, (int)count, (int)wordBytes, vectorsOffset, postprocessing);
    }

    private static VectorPostprocessing ReadPostprocessing(ReadOnlySpan<byte> field)
    {
        var method = (PostprocessingMethod)BinaryPrimitives.ReadUInt16LittleEndian(field);
        var parameter = BinaryPrimitives.ReadUInt16LittleEndian(field[2..]);
        return method switch
        {
            PostprocessingMethod.None when parameter == 0 => VectorPostprocessing.None,
            PostprocessingMethod.AllButTheTop when parameter is >= 1 and <= VectorPostprocessing.MaxDirections => VectorPostprocessing.AllButTheTop(parameter),
            _ => throw new InvalidDataException($"unknown post-processing {(int)method} with parameter {parameter}."),
        };
    }

    /// <summary>The shape of a model file: element type, row length, words, and where the vectors start.</summary>
    public readonly record struct Layout(ModelPrecision Precision, int Dimensions, int Count, int WordBytes, long VectorsOffset, VectorPostprocessing Postprocessing);

    /// <summary>Writes the model; float16 halves the size at a precision far below what neighbour ranks notice.</summary>
    public static void Write(string path, WordModel model, ModelPrecision precision = ModelPrecision.Float16)
    {
        var wordBlock = new MemoryStream();
        foreach (var w in model.Words)
        {
            if (w.Contains('\n'))
            {
                throw new ArgumentException($"Word '{w.ReplaceLineEndings(" ")}' contains a line break, which the model format uses to separate words.", nameof(model));
            }

            var encoded = Encoding.UTF8.GetBytes(w);
            wordBlock.Write(encoded);
            wordBlock.WriteByte((byte)'\n');
        }

        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        // Write to a temporary file first, so an interrupted import never leaves a half model in place.
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
        {
            Span<byte> header = stackalloc byte[HeaderSize];
            header.Clear();
            Magic.CopyTo(header);
            BinaryPrimitives.WriteUInt16LittleEndian(header[4..], Version);
            BinaryPrimitives.WriteUInt16LittleEndian(header[6..], (ushort)precision);
            BinaryPrimitives.WriteUInt32LittleEndian(header[8..], (uint)model.Dimensions);
            BinaryPrimitives.WriteUInt32LittleEndian(header[12..], (uint)model.Count);
            BinaryPrimitives.WriteUInt32LittleEndian(header[16..], (uint)wordBlock.Length);
            BinaryPrimitives.WriteUInt16LittleEndian(header[20..], (ushort)model.Postprocessing.Method);
            BinaryPrimitives.WriteUInt16LittleEndian(header[22..], (ushort)model.Postprocessing.Directions);
            stream.Write(header);
            wordBlock.Position = 0;
            wordBlock.CopyTo(stream);
            var padding = Align8(HeaderSize + wordBlock.Length) - (HeaderSize + wordBlock.Length);
            for (var p = 0; p < padding; p++)
            {
                stream.WriteByte(0);
            }

            var d = model.Dimensions;
            var halves = new Half[d];
            for (var i = 0; i < model.Count; i++)
            {
                var row = model.Vector(i);
                if (precision == ModelPrecision.Float16)
                {
                    TensorPrimitives.ConvertToHalf(row, halves);
                    stream.Write(MemoryMarshal.AsBytes(halves.AsSpan()));
                }
                else
                {
                    stream.Write(MemoryMarshal.AsBytes(row));
                }
            }
        }

        File.Move(temp, path, overwrite: true);
    }

    private static string[] ReadWords(ReadOnlySpan<byte> block, int count)
    {
        var words = new string[count];
        var start = 0;
        for (var i = 0; i < count; i++)
        {
            var end = block[start..].IndexOf((byte)'\n');
            if (end < 0)
            {
                throw new InvalidDataException($"word block ends after {i} of {count} words.");
            }

            words[i] = Encoding.UTF8.GetString(block.Slice(start, end));
            start += end + 1;
        }

        if (start != block.Length)
        {
            throw new InvalidDataException("word block holds more words than the header says.");
        }

        return words;
    }

    private static long Align8(long n) => (n + 7) & ~7L;
}

public enum ModelPrecision : ushort
{
    Float16 = 1,
    Float32 = 2,
}
