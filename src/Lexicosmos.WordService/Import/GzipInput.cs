using System.IO.Compression;

namespace Lexicosmos.WordService.Import;

/// <summary>
/// Decompresses a ".gz" vector file and says plainly when the data is cut short, damaged, or followed
/// by bytes that are not gzip data, whatever the runtime's switches. The runtime's decompressor checks
/// each member's checksum once it reaches the member's end, but it takes running out of input
/// before that end for the end of the data, and it ignores what follows the last member unless that
/// starts like a gzip header. So this reads the file followed by one more gzip member of its own,
/// whose contents must come out last: they do only when every member of the file ended properly and
/// nothing but gzip members came after them. Those contents are held back from the reader.
/// </summary>
sealed class GzipInput : ReadOnlyStream
{
    static readonly byte[] MarkContents = "\0lexicosmos: end of the gzip file\0"u8.ToArray();
    static readonly byte[] MarkMember = Compress(MarkContents);

    readonly GZipStream _inner;
    readonly byte[] _held = new byte[MarkContents.Length];
    readonly byte[] _scratch = new byte[1 << 16];
    int _heldCount;
    bool _ended;

    public GzipInput(Stream compressed)
    {
        _inner = new GZipStream(new MarkedStream(compressed, MarkMember), CompressionMode.Decompress);
    }

    public override int Read(Span<byte> buffer)
    {
        if (_ended || buffer.IsEmpty) return 0;

        // The last bytes read so far may be the mark: they are handed on only once more data follows them.
        while (true)
        {
            _held.AsSpan(0, _heldCount).CopyTo(_scratch);
            var room = Math.Min(_scratch.Length - _heldCount, buffer.Length + _held.Length - _heldCount);
            var n = ReadInner(_scratch.AsSpan(_heldCount, room));
            var total = _heldCount + n;
            if (n == 0)
            {
                if (!_scratch.AsSpan(0, total).SequenceEqual(MarkContents))
                    throw new InvalidDataException("the gzip data is cut short or damaged, or followed by other data; download the file again.");

                _ended = true;
                return 0;
            }

            var ready = total - _held.Length;
            _heldCount = Math.Min(total, _held.Length);
            if (ready <= 0)
            {
                _scratch.AsSpan(0, total).CopyTo(_held);
                continue;
            }

            _scratch.AsSpan(0, ready).CopyTo(buffer);
            _scratch.AsSpan(ready, _held.Length).CopyTo(_held);
            return ready;
        }
    }

    int ReadInner(Span<byte> buffer)
    {
        try
        {
            return _inner.Read(buffer);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException("the gzip data is cut short or damaged; download the file again.", e);
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) _inner.Dispose();

        base.Dispose(disposing);
    }

    static byte[] Compress(byte[] contents)
    {
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.NoCompression, leaveOpen: true)) gzip.Write(contents);

        return buffer.ToArray();
    }

    /// <summary>The compressed file, then the mark's gzip member.</summary>
    sealed class MarkedStream(Stream file, byte[] mark) : ReadOnlyStream
    {
        int _markRead;

        public override int Read(Span<byte> buffer)
        {
            if (_markRead == 0)
            {
                var n = file.Read(buffer);
                if (n > 0 || buffer.IsEmpty) return n;
            }

            var rest = mark.AsSpan(_markRead);
            var count = Math.Min(rest.Length, buffer.Length);
            rest[..count].CopyTo(buffer);
            _markRead += count;
            return count;
        }
    }
}

/// <summary>A stream that is only read, front to back: what every such stream must say about the rest.</summary>
abstract class ReadOnlyStream : Stream
{
    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public abstract override int Read(Span<byte> buffer);

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
