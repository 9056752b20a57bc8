using System.Buffers;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Http.Metadata;
using Microsoft.Extensions.Options;

namespace Lexicosmos.WordService.Http;

/// <summary>
/// A 200 reply with a JSON body, serialised whole before anything is sent, so the reply goes out
/// with its Content-Length in one write (head and body together) instead of as chunks, where the
/// closing chunk is a second write the client waits for. The bytes are those the framework's own
/// JSON result writes: the same serializer options and the same source-generated contract. As a
/// typed result it documents itself in the endpoint's metadata: 200, <typeparamref name="T"/>, JSON.
/// </summary>
sealed class JsonWhole<T>(T value) : IResult, IEndpointMetadataProvider, IStatusCodeHttpResult, IValueHttpResult, IValueHttpResult<T>, IContentTypeHttpResult
{
    const string JsonContentType = "application/json; charset=utf-8";

    public T Value { get; } = value;

    object? IValueHttpResult.Value => Value;

    public int StatusCode => StatusCodes.Status200OK;

    int? IStatusCodeHttpResult.StatusCode => StatusCode;

    public string ContentType => JsonContentType;

    public Task ExecuteAsync(HttpContext httpContext)
    {
        if (JsonWhole.Writing == JsonReplyWriting.Framework) return TypedResults.Ok(Value).ExecuteAsync(httpContext);

        var options = httpContext.RequestServices.GetRequiredService<IOptions<Microsoft.AspNetCore.Http.Json.JsonOptions>>().Value.SerializerOptions;
        var typeInfo = (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
        var buffer = new ArrayBufferWriter<byte>(8 * 1024);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions(options))) JsonSerializer.Serialize(writer, Value, typeInfo);

        var response = httpContext.Response;
        response.StatusCode = StatusCode;
        response.ContentType = JsonContentType;
        response.ContentLength = buffer.WrittenCount;
        // Copied into the server's own output buffer here; sent when the write is flushed.
        response.BodyWriter.Write(buffer.WrittenSpan);
        return response.BodyWriter.FlushAsync(httpContext.RequestAborted).AsTask();
    }

    /// <summary>Lists the reply in the endpoint's metadata as the framework's own Ok&lt;T&gt; does.</summary>
    public static void PopulateMetadata(MethodInfo method, EndpointBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.Metadata.Add(new ProducesResponseTypeMetadata(StatusCodes.Status200OK, typeof(T), ["application/json"]));
    }

    /// <summary>The writer settings the serializer itself derives from these options.</summary>
    static JsonWriterOptions WriterOptions(JsonSerializerOptions options) => new()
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

/// <summary>How replies are written; the framework's way only for a benchmark that holds the two against each other.</summary>
enum JsonReplyWriting
{
    /// <summary>Serialised whole, sent with its length.</summary>
    Whole,

    /// <summary>The framework's own JSON result (sent chunked).</summary>
    Framework,
}

static class JsonWhole
{
    internal static JsonReplyWriting Writing { get; set; } = JsonReplyWriting.Whole;

    /// <summary>200 with <paramref name="value"/> as JSON, sent with its length.</summary>
    public static JsonWhole<T> Ok<T>(T value) => new(value);
}
