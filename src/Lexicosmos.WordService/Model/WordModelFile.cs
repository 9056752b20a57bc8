using System.Buffers.Binary;
using System.IO.Hashing;
using System.IO.MemoryMappedFiles;
using System.Numerics.Tensors;
using System.Runtime.InteropServices;
using System.Text;
using Lexicosmos.WordService.Layout.Universe;

namespace Lexicosmos.WordService.Model;

/// <summary>
/// The compact binary model format, little-endian:
/// <code>
/// 0   "LEXM"            magic
/// 4   u16 version       (3; versions 1 and 2 still load, unchecked)
/// 6   u16 element type  (1 = float16, 2 = float32)
/// 8   u32 dimensions
/// 12  u32 count
/// 16  u32 word bytes    length of the word block
/// 20  u16 post-processing method (0 = none, 1 = all-but-the-top); reserved (0) in version 1
/// 22  u16 post-processing parameter (directions removed; 0 for none)
/// 24  u32 flags         a bit says an optional part follows the vectors; a reader refuses a file
///                       with a bit it does not know. Absent before version 3.
///                       bit 0: a universe map follows the vectors
/// 28  u32 map words     N, the words of the universe map (the first N); 0 without the map
/// 32  u64 checksum      XxHash3 (64-bit, seed 0) of the whole file, these 8 bytes counted as zeros
/// 40  word block        UTF-8 words in frequency order, each ended by '\n' (at 24 before version 3)
///     zero padding      to a multiple of 8 bytes
///     vectors           count × dimensions elements, row after row
/// with bit 0:
///     zero padding      to a multiple of 8 bytes
///     map identity      32 bytes, the settings and vectors it was made from (see <see cref="UniverseMap.IdentityOf"/>)
///     coordinates       N × 3 float32, x, y, z per word
/// </code>
/// Readers before the map was defined refuse a file that holds one (an unknown flag bit).
/// The whole file is read in one go, checked against its checksum and converted straight into the
/// model's padded float array, so the bundled model loads in tens of milliseconds. A memory-mapped
/// model is not read at open; <see cref="Verify"/> checks it, in the background.
/// </summary>
public static class WordModelFile
{
    public const int Version = 3;

    /// <summary>The first format, whose header bytes 20–23 are reserved: its vectors count as not post-processed.</summary>
    const int FirstVersion = 1;

    /// <summary>The last format without flags and checksum, whose header ends at byte 24.</summary>
    const int UncheckedVersion = 2;
    const int UncheckedHeaderSize = 24;
    const int HeaderSize = 40;
    const int ChecksumOffset = 32;
    const int MapWordsOffset = 28;

    /// <summary>Flag bit: a universe map follows the vectors.</summary>
    const uint UniverseFlag = 1;
    const uint KnownFlags = UniverseFlag;
    static ReadOnlySpan<byte> Magic => "LEXM"u8;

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
            throw new PlatformNotSupportedException("Model files are little-endian; big-endian hosts are not supported.");

        var layout = ReadLayout(bytes, bytes.Length);
        if (layout.Checksum is { } stored) EnsureMatches(stored, ComputeChecksum(bytes));

        var (elementType, d, count) = (layout.Precision, layout.Dimensions, layout.Count);
        var words = ReadWords(bytes.Slice(layout.HeaderSize, layout.WordBytes), count);
        var stride = WordModel.StrideFor(d);
        var padded = new float[(long)count * stride];
        var data = bytes[(int)layout.VectorsOffset..];
        var universe = layout.HasUniverse ? ReadUniverse(bytes.Slice((int)layout.UniverseOffset, UniversePartBytes(layout.UniverseCount)), layout.UniverseCount) : null;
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
        return WordModel.FromPadded(words, padded, d, layout.Postprocessing, universe);
    }

    /// <summary>
    /// Opens a model file memory-mapped: only the header and the words are read now, vectors come
    /// from the file as searches touch them. The importer writes unit vectors, so rows are used as stored.
    /// </summary>
    public static unsafe WordModel Map(string path)
    {
        if (!BitConverter.IsLittleEndian)
            throw new PlatformNotSupportedException("Model files are little-endian; big-endian hosts are not supported.");

        MemoryMappedFile? file = null;
        MemoryMappedViewAccessor? view = null;
        try
        {
            var length = new FileInfo(path).Length;
            if (length < UncheckedHeaderSize)
                throw new InvalidDataException($"Model file '{path}': not a word model file (bad magic).");

            file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
            byte* p = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
            try
            {
                var start = p + view.PointerOffset;
                Layout layout;
                string[] words;
                UniverseMap? universe;
                try
                {
                    layout = ReadLayout(new ReadOnlySpan<byte>(start, (int)Math.Min(HeaderSize, length)), length);
                    words = ReadWords(new ReadOnlySpan<byte>(start + layout.HeaderSize, layout.WordBytes), layout.Count);
                    universe = layout.HasUniverse
                        ? ReadUniverse(new ReadOnlySpan<byte>(start + layout.UniverseOffset, UniversePartBytes(layout.UniverseCount)), layout.UniverseCount)
                        : null;
                }
                catch (InvalidDataException e)
                {
                    throw new InvalidDataException($"Model file '{path}': {e.Message}", e);
                }

                var rows = new MappedRows(file, view, layout.VectorsOffset, layout.Count, layout.Dimensions, layout.Precision);
                return WordModel.FromRows(words, rows, layout.Postprocessing, universe);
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
    public static int PeekCount(string path) => PeekLayout(path).Count;

    /// <summary>The shape of a model file, from its header alone.</summary>
    public static Layout PeekLayout(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            Span<byte> header = stackalloc byte[HeaderSize];
            var read = stream.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false);
            return ReadLayout(header[..read], stream.Length);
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

    /// <summary>
    /// Reads the whole file and compares it with its checksum: for a memory-mapped model, whose vectors
    /// are not read at open. A file of a format without a checksum passes unchecked.
    /// </summary>
    /// <exception cref="InvalidDataException">The file does not match its checksum, or cannot be read; the message names it.</exception>
    public static void Verify(string path, CancellationToken ct = default)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var buffer = new byte[1 << 20];
            var first = stream.ReadAtLeast(buffer, HeaderSize, throwOnEndOfStream: false);
            var layout = ReadLayout(buffer.AsSpan(0, first), stream.Length);
            if (layout.Checksum is not { } stored) return;

            var hash = new XxHash3();
            AppendZeroingChecksum(hash, buffer.AsSpan(0, first));
            int n;
            while ((n = stream.Read(buffer)) > 0)
            {
                ct.ThrowIfCancellationRequested();
                hash.Append(buffer.AsSpan(0, n));
            }

            EnsureMatches(stored, hash.GetCurrentHashAsUInt64());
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

    /// <summary>XxHash3 of a whole model file as it is in memory, its checksum field counted as zeros.</summary>
    static ulong ComputeChecksum(ReadOnlySpan<byte> file)
    {
        var hash = new XxHash3();
        AppendZeroingChecksum(hash, file);
        return hash.GetCurrentHashAsUInt64();
    }

    /// <summary>Adds the file's first bytes (at least the header) to the hash, with the checksum field as zeros.</summary>
    static void AppendZeroingChecksum(XxHash3 hash, ReadOnlySpan<byte> start)
    {
        hash.Append(start[..ChecksumOffset]);
        hash.Append(stackalloc byte[sizeof(ulong)]);
        hash.Append(start[(ChecksumOffset + sizeof(ulong))..]);
    }

    static void EnsureMatches(ulong stored, ulong computed)
    {
        if (stored != computed)
            throw new InvalidDataException("the contents do not match the checksum in its header: the file is damaged; import it again or restore a good copy.");
    }

    /// <summary>Reads the shape of a model file from its first bytes and checks it against the file's length.</summary>
    public static Layout ReadLayout(ReadOnlySpan<byte> bytes, long fileLength)
    {
        if (bytes.Length < UncheckedHeaderSize || !bytes[..4].SequenceEqual(Magic))
            throw new InvalidDataException("not a word model file (bad magic).");

        var version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        var elementType = (ModelPrecision)BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]);
        var dims = BinaryPrimitives.ReadUInt32LittleEndian(bytes[8..]);
        var count = BinaryPrimitives.ReadUInt32LittleEndian(bytes[12..]);
        var wordBytes = BinaryPrimitives.ReadUInt32LittleEndian(bytes[16..]);
        if (version is < FirstVersion or > Version)
            throw new InvalidDataException($"unsupported version {version} (this build reads versions {FirstVersion} to {Version}).");

        var postprocessing = version == FirstVersion ? VectorPostprocessing.None : ReadPostprocessing(bytes[20..]);
        var headerSize = UncheckedHeaderSize;
        ulong? checksum = null;
        var mapWords = 0u;
        if (version > UncheckedVersion)
        {
            if (bytes.Length < HeaderSize)
                throw new InvalidDataException($"length {fileLength} is shorter than its header; the file is truncated or corrupt.");

            var flags = BinaryPrimitives.ReadUInt32LittleEndian(bytes[24..]);
            if ((flags & ~KnownFlags) != 0)
                throw new InvalidDataException($"it has parts this build does not know (flags {flags:x8}); it was written by a newer version.");

            if ((flags & UniverseFlag) != 0)
            {
                mapWords = BinaryPrimitives.ReadUInt32LittleEndian(bytes[MapWordsOffset..]);
                if (mapWords == 0 || mapWords > count)
                    throw new InvalidDataException($"its universe map claims {mapWords} words of {count}; the file is corrupt.");
            }

            headerSize = HeaderSize;
            checksum = BinaryPrimitives.ReadUInt64LittleEndian(bytes[ChecksumOffset..]);
        }

        if (elementType is not (ModelPrecision.Float16 or ModelPrecision.Float32))
            throw new InvalidDataException($"unknown element type {(int)elementType}.");

        if (dims is 0 or > MaxDimensions || count is 0 or > 50_000_000 || wordBytes > int.MaxValue - HeaderSize)
            throw new InvalidDataException($"implausible shape {count} × {dims}.");

        var elementSize = elementType == ModelPrecision.Float16 ? 2 : 4;
        var vectorsOffset = Align8(headerSize + (long)wordBytes);
        var vectorsEnd = vectorsOffset + (long)count * dims * elementSize;
        var universeOffset = mapWords == 0 ? 0 : Align8(vectorsEnd);
        var expected = mapWords == 0 ? vectorsEnd : universeOffset + UniversePartBytes((int)mapWords);
        if (fileLength != expected)
            throw new InvalidDataException($"length {fileLength} does not match its header (expected {expected}); the file is truncated or corrupt.");

        return new Layout(elementType, (int)dims, (int)count, (int)wordBytes, vectorsOffset, postprocessing, version, headerSize, checksum)
        {
            UniverseCount = (int)mapWords,
            UniverseOffset = universeOffset,
        };
    }

    static int UniversePartBytes(int words) => UniverseMap.IdentityBytes + 12 * words;

    static UniverseMap ReadUniverse(ReadOnlySpan<byte> part, int words)
    {
        var identity = part[..UniverseMap.IdentityBytes].ToArray();
        var body = part[UniverseMap.IdentityBytes..];
        var positions = new float[3 * words];
        for (var e = 0; e < positions.Length; e++)
        {
            positions[e] = BinaryPrimitives.ReadSingleLittleEndian(body[(4 * e)..]);
            if (!float.IsFinite(positions[e]))
                throw new InvalidDataException("its universe map holds a coordinate that is not finite; the file is corrupt.");
        }

        return new UniverseMap(words, positions, identity);
    }

    static VectorPostprocessing ReadPostprocessing(ReadOnlySpan<byte> field)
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

    /// <summary>Most dimensions a model file may have; the importer refuses input with more.</summary>
    public const int MaxDimensions = 4096;

    /// <summary>The shape of a model file: element type, row length, words, where the vectors start, and its checksum (null in formats without one).</summary>
    public readonly record struct Layout(
        ModelPrecision Precision, int Dimensions, int Count, int WordBytes, long VectorsOffset, VectorPostprocessing Postprocessing,
        int Version, int HeaderSize, ulong? Checksum)
    {
        public bool IsChecked => Checksum is not null;

        /// <summary>Words of the universe map stored after the vectors; 0 when the file holds none.</summary>
        public int UniverseCount { get; init; }

        /// <summary>Where the stored universe map starts; 0 when the file holds none.</summary>
        public long UniverseOffset { get; init; }

        public bool HasUniverse => UniverseCount > 0;
    }

    /// <summary>
    /// Writes the model; float16 halves the size at a precision far below what neighbour ranks notice.
    /// The file is written under a temporary name beside the target and renamed over it only once it is
    /// whole, so an interrupted or failed write never leaves a half model in place, nor the temporary file.
    /// </summary>
    public static void Write(string path, WordModel model, ModelPrecision precision = ModelPrecision.Float16)
    {
        var wordBlock = new MemoryStream();
        foreach (var w in model.Words)
        {
            if (w.Contains('\n'))
                throw new ArgumentException($"Word '{w.ReplaceLineEndings(" ")}' contains a line break, which the model format uses to separate words.", nameof(model));

            var encoded = Encoding.UTF8.GetBytes(w);
            wordBlock.Write(encoded);
            wordBlock.WriteByte((byte)'\n');
        }

        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);

        var temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                var hash = new XxHash3();
                void Put(ReadOnlySpan<byte> bytes)
                {
                    hash.Append(bytes);
                    stream.Write(bytes);
                }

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
                Put(header);
                Put(wordBlock.GetBuffer().AsSpan(0, (int)wordBlock.Length));
                var padding = (int)(Align8(HeaderSize + wordBlock.Length) - (HeaderSize + wordBlock.Length));
                Put(stackalloc byte[padding]);

                var d = model.Dimensions;
                var halves = new Half[d];
                for (var i = 0; i < model.Count; i++)
                {
                    var row = model.Vector(i);
                    if (precision == ModelPrecision.Float16)
                    {
                        TensorPrimitives.ConvertToHalf(row, halves);
                        Put(MemoryMarshal.AsBytes(halves.AsSpan()));
                    }
                    else
                    {
                        Put(MemoryMarshal.AsBytes(row));
                    }
                }

                // The checksum field was hashed as zeros; now it gets the hash of everything.
                Span<byte> checksum = stackalloc byte[sizeof(ulong)];
                BinaryPrimitives.WriteUInt64LittleEndian(checksum, hash.GetCurrentHashAsUInt64());
                stream.Position = ChecksumOffset;
                stream.Write(checksum);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Stores a universe map in a model file of this version that holds none: the words and vectors are
    /// copied byte for byte, the map follows them, and the checksum covers it. Written under a temporary
    /// name and renamed over the file once whole, as <see cref="Write"/> does.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not of this version, already holds a map, or does not match its checksum.</exception>
    internal static void AddUniverse(string path, UniverseMap map)
    {
        var temp = path + ".tmp";
        try
        {
            using (var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan))
            using (var target = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                var buffer = new byte[1 << 20];
                var first = source.ReadAtLeast(buffer, HeaderSize, throwOnEndOfStream: false);
                var layout = ReadLayout(buffer.AsSpan(0, first), source.Length);
                if (layout.Version != Version || layout.HasUniverse)
                    throw new InvalidDataException($"Model file '{path}': a universe map can only be added to a version {Version} file without one.");

                if (map.Count > layout.Count) throw new ArgumentException("The map has more words than the model.", nameof(map));

                var stored = layout.Checksum!.Value;
                var old = new XxHash3();
                AppendZeroingChecksum(old, buffer.AsSpan(0, first));
                var hash = new XxHash3();
                BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(24), UniverseFlag);
                BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(MapWordsOffset), (uint)map.Count);
                buffer.AsSpan(ChecksumOffset, sizeof(ulong)).Clear();
                hash.Append(buffer.AsSpan(0, first));
                target.Write(buffer, 0, first);
                int n;
                while ((n = source.Read(buffer)) > 0)
                {
                    old.Append(buffer.AsSpan(0, n));
                    hash.Append(buffer.AsSpan(0, n));
                    target.Write(buffer, 0, n);
                }

                try
                {
                    EnsureMatches(stored, old.GetCurrentHashAsUInt64());
                }
                catch (InvalidDataException e)
                {
                    throw new InvalidDataException($"Model file '{path}': {e.Message}", e);
                }

                var part = new byte[(int)(Align8(source.Length) - source.Length) + UniversePartBytes(map.Count)];
                var body = part.AsSpan(part.Length - UniversePartBytes(map.Count));
                map.Identity.CopyTo(body);
                for (var e = 0; e < map.Positions.Length; e++)
                    BinaryPrimitives.WriteSingleLittleEndian(body[(UniverseMap.IdentityBytes + 4 * e)..], map.Positions[e]);

                hash.Append(part);
                target.Write(part);
                Span<byte> checksum = stackalloc byte[sizeof(ulong)];
                BinaryPrimitives.WriteUInt64LittleEndian(checksum, hash.GetCurrentHashAsUInt64());
                target.Position = ChecksumOffset;
                target.Write(checksum);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the failure being reported matters more.
        }
    }

    static string[] ReadWords(ReadOnlySpan<byte> block, int count)
    {
        var words = new string[count];
        var start = 0;
        for (var i = 0; i < count; i++)
        {
            var end = block[start..].IndexOf((byte)'\n');
            if (end < 0) throw new InvalidDataException($"word block ends after {i} of {count} words.");

            words[i] = Encoding.UTF8.GetString(block.Slice(start, end));
            start += end + 1;
        }

        if (start != block.Length) throw new InvalidDataException("word block holds more words than the header says.");

        return words;
    }

    static long Align8(long n) => (n + 7) & ~7L;
}

public enum ModelPrecision : ushort
{
    Float16 = 1,
    Float32 = 2,
}
