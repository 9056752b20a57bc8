using System.Text;
using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Hosting;

/// <summary>
/// Sends a few hundred neighbours and analogy requests through the service's own endpoint
/// handlers (form parsing, search, layout, JSON writing) before the service reports itself
/// ready, so the first real requests find those paths already compiled and optimised.
/// Nothing leaves the process, and no id, rate limit or request log is involved.
/// </summary>
internal sealed partial class WarmUp(EndpointDataSource endpoints, IServiceProvider services, ILogger<WarmUp> logger)
{
    public async Task RunAsync(WordModel model, int rounds, CancellationToken ct)
    {
        if (rounds <= 0)
        {
            return;
        }

        var neighbours = Find("/neighbours");
        var analogy = Find("/analogy");
        if (neighbours is null || analogy is null)
        {
            return;
        }

        var watch = System.Diagnostics.Stopwatch.StartNew();
        var words = model.Words.Take(Math.Min(model.RepresentableCount, 200)).Select(Uri.EscapeDataString).ToArray();
        for (var i = 0; i < rounds; i++)
        {
            ct.ThrowIfCancellationRequested();
            // Each (word, amount) once in the first 2 × words.Length rounds, so none of them is
            // answered from the neighbour cache and every one runs the search and layout.
            var w = words[i % words.Length];
            await Send(neighbours, $"id=&word={w}&amount={((i / words.Length) % 2 == 0 ? 50 : 20)}", ct);
            if (i % 8 == 0)
            {
                await Send(analogy, $"id=&worda={w}&wordb={words[(i + 1) % words.Length]}&wordc={words[(i + 2) % words.Length]}&amount=10", ct);
            }
        }

        LogWarmedUp(rounds, watch.Elapsed.TotalMilliseconds);
    }

    private RouteEndpoint? Find(string path) =>
        endpoints.Endpoints.OfType<RouteEndpoint>().FirstOrDefault(e => string.Equals(e.RoutePattern.RawText, path, StringComparison.Ordinal));

    private async Task Send(RouteEndpoint endpoint, string form, CancellationToken ct)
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
        {
            throw new InvalidOperationException($"the warm-up request to {endpoint.RoutePattern.RawText} was answered {context.Response.StatusCode}.");
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Warmed up with {Rounds} queries through the handlers in {Milliseconds:F0} ms")]
    private partial void LogWarmedUp(int rounds, double milliseconds);
}
