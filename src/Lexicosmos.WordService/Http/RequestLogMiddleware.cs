using System.Diagnostics;

namespace Lexicosmos.WordService.Http;

/// <summary>
/// Writes exactly one line per request: method, path, status and latency. Nothing from the body
/// is logged — in particular never the client id — and the path is cut short and stripped of
/// control characters, since it is whatever the caller sent. The line is at Debug level, so a
/// busy service pays nothing for it unless it is asked for (Logging:LogLevel:Lexicosmos.WordService.Http=Debug).
/// </summary>
sealed partial class RequestLogMiddleware(RequestDelegate next, ILogger<RequestLogMiddleware> logger)
{
    const int MaxPathLength = 120;

    public async Task InvokeAsync(HttpContext context)
    {
        var start = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            if (logger.IsEnabled(LogLevel.Debug))
            {
                var status = context.RequestAborted.IsCancellationRequested && !context.Response.HasStarted ? 499 : context.Response.StatusCode;
                LogRequest(context.Request.Method, SafePath(context.Request.Path.Value), status, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
    }

    internal static string SafePath(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "/";

        var cut = path.Length > MaxPathLength ? path[..MaxPathLength] + "…" : path;
        return cut.Any(char.IsControl) ? new string(cut.Select(c => char.IsControl(c) ? '?' : c).ToArray()) : cut;
    }

    [LoggerMessage(Level = LogLevel.Debug, Message = "{Method} {Path} {Status} {ElapsedMs:F2} ms")]
    private partial void LogRequest(string method, string path, int status, double elapsedMs);
}
