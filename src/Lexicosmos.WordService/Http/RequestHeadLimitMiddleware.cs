using Lexicosmos.WordService.Options;
using Microsoft.Extensions.Options;

namespace Lexicosmos.WordService.Http;

/// <summary>
/// Answers an overlong request target with 414 and overlong headers with 431, each with a
/// problem-details body. The server refuses still larger heads itself, before any middleware
/// runs, and with an empty body; these limits sit below its own so most callers get the reason.
/// </summary>
sealed class RequestHeadLimitMiddleware(RequestDelegate next, IOptions<ConnectionLimitOptions> options)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var o = options.Value;
        var request = context.Request;
        var target = (request.PathBase.Value?.Length ?? 0) + (request.Path.Value?.Length ?? 0) + (request.QueryString.Value?.Length ?? 0);
        if (target > o.MaxRequestTargetLength)
        {
            await context.WriteProblemAsync(StatusCodes.Status414UriTooLong, "Request target too long", $"Path and query may hold at most {o.MaxRequestTargetLength} characters.", close: true);
            return;
        }

        long headers = 0;
        foreach (var (name, values) in request.Headers)
        {
            headers += name.Length + 4;
            foreach (var value in values) headers += value?.Length ?? 0;
        }

        if (headers > o.MaxRequestHeadersBytes)
        {
            await context.WriteProblemAsync(StatusCodes.Status431RequestHeaderFieldsTooLarge, "Request headers too large", $"Headers may hold at most {o.MaxRequestHeadersBytes} bytes in all.", close: true);
            return;
        }

        await next(context);
    }
}
