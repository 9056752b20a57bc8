using Lexicosmos.WordService.Hosting;

namespace Lexicosmos.WordService.Http;

/// <summary>
/// First in the pipeline: decides whether a request may stay on the socket's I/O thread (see
/// <see cref="IoThreads"/>). It stays only when the service is serving one client alone: no
/// other request in flight, and no request from another connection in the last few
/// milliseconds. Otherwise it moves to the thread pool before anything else runs, so under load
/// requests spread over the pool as they always did and none waits behind another on a shared
/// I/O thread. (Without the second condition a busy service could fall into answering one
/// request at a time: an I/O thread busy with a request lets no other request in, so each next
/// one again finds nothing in flight.)
/// </summary>
sealed class RequestSchedulingMiddleware(RequestDelegate next, TimeProvider time)
{
    readonly long _window = time.TimestampFrequency / 100; // 10 ms

    int _inFlight;
    string? _lastConnection;
    long _lastStart;

    public async Task InvokeAsync(HttpContext context)
    {
        var others = Interlocked.Increment(ref _inFlight) - 1;
        try
        {
            var now = time.GetTimestamp();
            var connection = context.Connection.Id;
            var last = Volatile.Read(ref _lastConnection);
            var alone = others == 0 && (last is null || string.Equals(last, connection, StringComparison.Ordinal) || now - Volatile.Read(ref _lastStart) > _window);
            Volatile.Write(ref _lastConnection, connection);
            Volatile.Write(ref _lastStart, now);
            if (!alone) await IoThreads.LeaveAsync();

            await next(context);
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }
}
