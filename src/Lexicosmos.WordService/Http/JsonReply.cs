using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.Extensions.Options;

namespace Lexicosmos.WordService.Http;

/// <summary>
/// A 200 reply with a JSON body, serialised whole before anything is sent, so the reply goes out
/// with its Content-Length in one write (head and body together) instead of as chunks. The bytes
/// are those the framework's own JSON result writes: the same serializer options and the same
/// source-generated contract.
/// </summary>
internal sealed class JsonReply<T>(T value) : IResult
{
    private const string ContentType = "application/json; charset=utf-8";

    // One buffer and writer per thread, kept between requests: a reply is serialised and copied
    // out without awaiting in between, so no other request on the thread can touch them meanwhile.
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? _buffer;

    [ThreadStatic]
    private static Utf8JsonWriter? _writer;

    // The options the thread's writer was made for (each host of the process has its own).
    [ThreadStatic]
    private static JsonSerializerOptions? _writerMadeFor;

    // Above this a buffer is not kept, so one large reply does not pin its memory to a thread.
    private const int KeptBufferBytes = 64 * 1024;

    public T Value { get; } = value;

    public Task ExecuteAsync(HttpContext httpContext)
    {
        if (JsonReply.Writing == JsonReplyWriting.Framework)
        {
            return TypedResults.Ok(Value).ExecuteAsync(httpContext);
        }

        var options = httpContext.RequestServices.GetRequiredService<IOptions<Microsoft.AspNetCore.Http.Json.JsonOptions>>().Value.SerializerOptions;
        var typeInfo = (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
        if (JsonReply.Writing == JsonReplyWriting.FreshBuffer)
        {
            _buffer = null;
            _writer = null;
            _writerMadeFor = null;
        }

        var buffer = _buffer ??= new ArrayBufferWriter<byte>(8 * 1024);
        var writer = _writer;
        if (writer is null || !ReferenceEquals(_writerMadeFor, options))
        {
            writer = new Utf8JsonWriter(buffer, WriterOptions(options));
            _writer = writer;
            _writerMadeFor = options;
        }
        else
        {
            writer.Reset(buffer);
        }

        try
        {
            JsonSerializer.Serialize(writer, Value, typeInfo);
            writer.Flush();

            var response = httpContext.Response;
            response.StatusCode = StatusCodes.Status200OK;
            response.ContentType = ContentType;
            response.ContentLength = buffer.WrittenCount;
            // Copied into the server's own output buffer here; sent when the write is flushed.
            response.BodyWriter.Write(buffer.WrittenSpan);
        }
        finally
        {
            if (buffer.Capacity > KeptBufferBytes)
            {
                _buffer = null;
                _writer = null;
                _writerMadeFor = null;
            }
            else
            {
                buffer.ResetWrittenCount();
            }
        }

        return httpContext.Response.BodyWriter.FlushAsync(httpContext.RequestAborted).AsTask();
    }

    /// <summary>The writer settings the serializer itself derives from these options.</summary>
    private static JsonWriterOptions WriterOptions(JsonSerializerOptions options) => new()
    {
        Encoder = options.Encoder,
        Indented = options.WriteIndented,
        IndentCharacter = options.IndentCharacter,
        IndentSize = options.IndentSize,
        NewLine = options.NewLine,
        MaxDepth = options.MaxDepth == 0 ? 64 : options.MaxDepth,
        SkipValidation = true,
    };
}

/// <summary>How replies are written; anything but the first only for a benchmark that holds the ways against each other.</summary>
internal enum JsonReplyWriting
{
    /// <summary>Serialised whole into the thread's kept buffer, sent with its length.</summary>
    ThreadBuffer,

    /// <summary>Serialised whole into a buffer made for the reply, sent with its length.</summary>
    FreshBuffer,

    /// <summary>The framework's own JSON result (sent chunked).</summary>
    Framework,
}

internal static class JsonReply
{
    internal static JsonReplyWriting Writing { get; set; } = JsonReplyWriting.ThreadBuffer;

    /// <summary>200 with <paramref name="value"/> as JSON, sent with its length.</summary>
    public static JsonReply<T> Ok<T>(T value) => new(value);
}
