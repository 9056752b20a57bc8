using System.Diagnostics;
using System.Text;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Options;
using Microsoft.Extensions.Options;

namespace Lexicosmos.WordService.Hosting;

/// <summary>
/// Sends neighbours and analogy requests through the service's own endpoint handlers (form
/// parsing, search, layout, JSON writing) before the service reports itself ready, until the
/// request path runs at its steady speed: at least the configured number of queries, and then
/// on until the JIT compiler has had nothing more to compile for a while, which is when the
/// tiered compiler has promoted the hot methods to their optimised code (a method is promoted
/// after some 30 calls, in the background, and with dynamic PGO twice). Bounded by a time limit
/// past the least number (WordService:WarmUpSeconds).
/// The answers are dropped from the neighbour cache afterwards, and while it runs, so that every
/// query runs the search. Nothing leaves the process, and no id, rate limit or request log is involved.
/// </summary>
sealed partial class WarmUp(EndpointDataSource endpoints, IServiceProvider services, WordQueryService queries, IOptions<WordServiceOptions> options, ILogger<WarmUp> logger)
{
    /// <summary>How long the compiler must have compiled nothing, with queries running, for the path to count as steady.</summary>
    internal static readonly TimeSpan QuietPeriod = TimeSpan.FromMilliseconds(300);

    /// <summary>The most the warm-up goes on past its least number of queries, unless set otherwise.</summary>
    internal const double DefaultSeconds = 20;

    const int Batch = 25;

    public async Task RunAsync(WordModel model, int rounds, CancellationToken ct)
    {
        if (rounds <= 0) return;

        var neighbours = Find("/neighbours");
        var analogy = Find("/analogy");
        if (neighbours is null || analogy is null) return;

        var limit = TimeSpan.FromSeconds(Math.Clamp(options.Value.WarmUpSeconds ?? DefaultSeconds, 0, 3600));
        var watch = Stopwatch.StartNew();
        // Words from all over the searchable vocabulary, as real traffic asks for them.
        var searchable = model.RepresentableCount;
        var count = Math.Min(searchable, 2000);
        var words = Enumerable.Range(0, count).Select(i => Uri.EscapeDataString(model.Words[(int)((long)i * searchable / count)])).ToArray();
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        var lastCompile = TimeSpan.Zero;
        var sent = 0;
        try
        {
            for (var i = 0; ; i++)
            {
                ct.ThrowIfCancellationRequested();
                var w = words[i % words.Length];
                await Send(neighbours, $"id=&word={w}&amount={((i / words.Length) % 2 == 0 ? 50 : 20)}", ct);
                if (i % 8 == 0)
                    await Send(analogy, $"id=&worda={w}&wordb={words[(i + 1) % words.Length]}&wordc={words[(i + 2) % words.Length]}&amount=10", ct);

                sent = i + 1;
                if (sent % Batch != 0) continue;

                var now = System.Runtime.JitInfo.GetCompiledMethodCount();
                if (now != compiled)
                {
                    compiled = now;
                    lastCompile = watch.Elapsed;
                }
                else if (sent >= rounds && watch.Elapsed - lastCompile >= QuietPeriod)
                {
                    break;
                }

                if (sent >= rounds && watch.Elapsed >= limit)
                {
                    if (limit > TimeSpan.Zero) LogTimeLimit(limit.TotalSeconds);

                    break;
                }

                // Every query a search: what is cached would be answered without one.
                queries.ForgetCached(model);
            }
        }
        finally
        {
            queries.ForgetCached(model);
        }

        LogWarmedUp(sent, watch.Elapsed.TotalMilliseconds);
    }

    RouteEndpoint? Find(string path) =>
        endpoints.Endpoints.OfType<RouteEndpoint>().FirstOrDefault(e => string.Equals(e.RoutePattern.RawText, path, StringComparison.Ordinal));

    async Task Send(RouteEndpoint endpoint, string form, CancellationToken ct)
    {
        await using var scope = services.CreateAsyncScope();
        var context = new DefaultHttpContext { RequestServices = scope.ServiceProvider, RequestAborted = ct };
        var body = Encoding.UTF8.GetBytes(form);
        context.Request.Method = HttpMethods.Post;
        context.Request.Path = endpoint.RoutePattern.RawText;
        context.Request.ContentType = "application/x-www-form-urlencoded";
        context.Request.ContentLength = body.Length;
        context.Request.Body = new MemoryStream(body);
        context.Response.Body = Stream.Null;
        await context.Request.ReadFormAsync(ct);
        await endpoint.RequestDelegate!(context);
        if (context.Response.StatusCode != StatusCodes.Status200OK)
            throw new InvalidOperationException($"the warm-up request to {endpoint.RoutePattern.RawText} was answered {context.Response.StatusCode}.");
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Warmed up with {Rounds} queries through the handlers in {Milliseconds:F0} ms")]
    private partial void LogWarmedUp(int rounds, double milliseconds);

    [LoggerMessage(Level = LogLevel.Information, Message = "The warm-up stopped at its time limit of {Seconds:F0} s with the compiler still busy; the first requests may be slower")]
    private partial void LogTimeLimit(double seconds);
}
