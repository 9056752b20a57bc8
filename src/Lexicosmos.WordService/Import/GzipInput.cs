using System.IO.Compression;

namespace Lexicosmos.WordService.Import;

/// <summary>
/// Decompresses a ".gz" vector file and says plainly when the data is cut short or damaged.
/// The truncation check needs the runtime's strict decompression switch
/// (System.IO.Compression.UseStrictValidation, set in the project files); without it a file
/// missing its last bytes would read as complete.
/// </summary>
internal sealed class GzipInput(Stream compressed) : Stream
{
    private readonly GZipStream _inner = new(compressed, CompressionMode.Decompress);

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        try
        {
            return _inner.Read(buffer);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"the gzip data is cut short or damaged ({e.Message}); download the file again.", e);
        }
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _inner.Dispose();
        }

        base.Dispose(disposing);
    }
}
