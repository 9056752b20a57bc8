using Lexicosmos.WordService.Ids;
using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Http;

/// <summary>
/// For form endpoints: refuses other content types, reads the (size-limited) form before the
/// rate limiter runs, and verifies the client id, so the limiter can tell registered clients
/// (own bucket) from everyone else (a bucket per remote address). Endpoints then read the
/// already parsed form.
/// </summary>
internal sealed class FormGateMiddleware(RequestDelegate next, ClientIdService ids, ModelRegistry models, IProblemDetailsService problems)
{
    public async Task InvokeAsync(HttpContext context)
    {
        if (context.GetEndpoint()?.Metadata.GetMetadata<FormEndpointMetadata>() is null)
        {
            await next(context);
            return;
        }

        if (!models.IsReady)
        {
            context.Response.Headers.RetryAfter = "1";
            await Problem(context, StatusCodes.Status503ServiceUnavailable, "Loading", "The word model is still loading.");
            return;
        }

        if (!context.Request.HasFormContentType)
        {
            await Problem(context, StatusCodes.Status415UnsupportedMediaType, "Unsupported content type", "Send the fields as an application/x-www-form-urlencoded form.");
            return;
        }

        IFormCollection form;
        try
        {
            form = await context.Request.ReadFormAsync(context.RequestAborted);
        }
        catch (BadHttpRequestException e)
        {
            var status = e.StatusCode == StatusCodes.Status413PayloadTooLarge ? e.StatusCode : StatusCodes.Status400BadRequest;
            await Problem(context, status, status == 413 ? "Request body too large" : "Malformed request", e.Message);
            return;
        }
        catch (InvalidDataException e)
        {
            await Problem(context, StatusCodes.Status400BadRequest, "Malformed form", e.Message);
            return;
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            return;
        }
        catch (IOException) when (context.RequestAborted.IsCancellationRequested)
        {
            return;
        }

        var id = form.TryGetValue("id", out var values) && values.Count == 1 ? values[0] : null;
        var client = ids.TryVerify(id, out var identity)
            ? new ClientContext(identity, "id:" + identity.ClientKey, false)
            : ClientContext.Anonymous(context);
        client.Attach(context);
        await next(context);
    }

    private async Task Problem(HttpContext context, int status, string title, string detail)
    {
        context.Response.StatusCode = status;
        if (status == StatusCodes.Status413PayloadTooLarge)
        {
            // The rest of an oversized body is not worth reading; close the connection after replying.
            context.Response.Headers.Connection = "close";
        }

        await problems.WriteAsync(new ProblemDetailsContext
        {
            HttpContext = context,
            ProblemDetails = { Status = status, Title = title, Detail = detail },
        });
    }
}
