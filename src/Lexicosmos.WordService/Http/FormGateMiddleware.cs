using Lexicosmos.WordService.Ids;
using Lexicosmos.WordService.Model;
using Microsoft.AspNetCore.Connections;
using Microsoft.Net.Http.Headers;

namespace Lexicosmos.WordService.Http;

/// <summary>
/// For form endpoints: refuses other content types and charsets, reads the (size-limited) form
/// before the rate limiter runs, and verifies the client id, so the limiter can tell registered
/// clients (own bucket) from everyone else (a bucket per remote address). Endpoints then read the
/// already parsed form. A form that cannot be read is answered with a 4xx, or, when the client
/// has gone, the connection is dropped without a word: never a 5xx, never a stack trace.
/// </summary>
sealed partial class FormGateMiddleware(RequestDelegate next, ClientIdService ids, ModelRegistry models, RequestCosts costs, ILogger<FormGateMiddleware> logger)
{
    const string FormType = "application/x-www-form-urlencoded";

    public async Task InvokeAsync(HttpContext context)
    {
        var endpoint = context.GetEndpoint()?.Metadata.GetMetadata<FormEndpointMetadata>();
        if (endpoint is null)
        {
            await next(context);
            return;
        }

        if (!models.IsReady)
        {
            await ModelUnavailable.WriteAsync(context, models);
            return;
        }

        if (ContentTypeProblem(context.Request.ContentType) is { } problem)
        {
            await context.WriteProblemAsync(StatusCodes.Status415UnsupportedMediaType, "Unsupported content type", problem);
            return;
        }

        var form = await ReadFormAsync(context);
        if (form is null) return;

        var id = form.TryGetValue("id", out var values) && values.Count == 1 ? values[0] : null;
        var client = ids.TryVerify(id, out var identity)
            ? new ClientContext(identity, "id:" + identity.ClientKey, false)
            : ClientContext.Anonymous(context);
        (client with { Cost = costs.Of(endpoint.Cost, form) }).Attach(context);
        await next(context);
    }

    /// <summary>Why the content type is refused, or null when it is a URL-encoded form in UTF-8.</summary>
    internal static string? ContentTypeProblem(string? contentType)
    {
        const string sendForm = "Send the fields as an application/x-www-form-urlencoded form.";
        if (!MediaTypeHeaderValue.TryParse(contentType, out var type) || !type.MediaType.Equals(FormType, StringComparison.OrdinalIgnoreCase))
            return sendForm;

        var charset = HeaderUtilities.RemoveQuotes(type.Charset);
        if (charset.HasValue && !(charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase) || charset.Equals("utf8", StringComparison.OrdinalIgnoreCase)))
            return $"The charset \"{Shorten(charset.Value ?? "")}\" is not supported; send the form in UTF-8.";

        return null;
    }

    /// <returns>The form, or null once the request has been answered or dropped.</returns>
    async Task<IFormCollection?> ReadFormAsync(HttpContext context)
    {
        try
        {
            // No cancellation token: when the client goes, the body read itself fails, and a read
            // cancelled from outside would leave the server a read in progress to trip over.
            if (await NotUtf8FieldAsync(context.Request.BodyReader) is { } field)
            {
                // One line for it is the request log's; a client's bad text is not the service's news.
                await context.WriteProblemAsync(StatusCodes.Status400BadRequest, "Invalid request", $"The field \"{Shorten(field)}\" is not UTF-8 text; send the form in UTF-8.");
                return null;
            }

            return await context.Request.ReadFormAsync();
        }
        catch (Exception e) when (context.RequestAborted.IsCancellationRequested || e is OperationCanceledException or ConnectionResetException)
        {
            LogDropped(e.GetType().Name, e.Message);
            // Aborted rather than ended: the server would otherwise try to drain the rest of a
            // body from a reader its failed read left busy, and log that as an error.
            context.Abort();
            return null;
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            await Answer(context, e, StatusCodes.Status413PayloadTooLarge, "Request body too large", e.Message);
        }
        catch (BadHttpRequestException e)
        {
            await Answer(context, e, StatusCodes.Status400BadRequest, "Malformed request", e.Message);
        }
        catch (InvalidDataException e)
        {
            await Answer(context, e, StatusCodes.Status400BadRequest, "Malformed form", e.Message);
        }
        catch (Exception e) when (e is NotSupportedException or ArgumentException or System.Text.DecoderFallbackException)
        {
            // An encoding the body cannot be read in; the content-type check lets only UTF-8 through,
            // so this is a last line of defence.
            await Answer(context, e, StatusCodes.Status415UnsupportedMediaType, "Unsupported content type", "Send the form in UTF-8.");
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or FormatException)
        {
            await Answer(context, e, StatusCodes.Status400BadRequest, "Malformed request", "The request body could not be read as a form.");
        }

        return null;
    }

    /// <summary>
    /// Reads the whole body without consuming it, so that the form reader then reads the same
    /// bytes, and names the first field that is not UTF-8 (null when all are). The server's body
    /// limit (WordService:MaxRequestBodyBytes) bounds what is held, far below its request buffer.
    /// </summary>
    static async Task<string?> NotUtf8FieldAsync(System.IO.Pipelines.PipeReader body)
    {
        while (true)
        {
            var read = await body.ReadAsync();
            if (read.IsCompleted || read.IsCanceled)
            {
                var field = FormUtf8.FirstInvalidField(read.Buffer);
                body.AdvanceTo(read.Buffer.Start);
                return field;
            }

            body.AdvanceTo(read.Buffer.Start, read.Buffer.End);
        }
    }

    async Task Answer(HttpContext context, Exception e, int status, string title, string detail)
    {
        LogRefused(status, e.GetType().Name, e.Message);
        if (context.Response.HasStarted)
        {
            context.Abort();
            return;
        }

        // The rest of a body that could not be read is not worth reading: close after replying.
        await context.WriteProblemAsync(status, title, detail, close: true);
    }

    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    [LoggerMessage(Level = LogLevel.Debug, Message = "Form not read, client gone: {Type}: {Reason}")]
    private partial void LogDropped(string type, string reason);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Form refused with {Status}: {Type}: {Reason}")]
    private partial void LogRefused(int status, string type, string reason);
}
