/*
 * Drives a running test service over HTTP and reads back the lines captured under one log
 * category, checking what a request writes to the log and what it must keep out. Each service test
 * starts its own service, since the level of that category is set on the command line. The theory
 * calls SafePath directly, as it needs no server.
 */
using System.Text.RegularExpressions;
using Lexicosmos.WordService.Http;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Http;

public sealed class RequestLogTests
{
    const string Category = "Lexicosmos.WordService.Http.RequestLogMiddleware";

    [Fact]
    public async Task One_line_per_request_with_path_status_and_latency_and_never_the_id()
    {
        // Two levels must both let Debug through: the service's filter for this category, set
        // here, and the capture's own minimum, set on the next line.
        await using var service = await TestService.StartAsync($"--Logging:LogLevel:{Category}=Debug");
        service.Logs.MinimumLevel = Microsoft.Extensions.Logging.LogLevel.Debug;
        var id = await service.Client.InitializeAsync();

        await service.Client.PostFormAsync("/neighbours", ("id", id), ("word", "king"), ("amount", "3"));
        await service.Client.PostFormAsync("/analogy", ("id", id), ("worda", "a"), ("wordb", "b"), ("wordc", "c"), ("amount", "0"));
        await service.Client.GetAsync("/missing");

        // A request's line is written once its reply has gone: the last may come a moment after the client has it,
        // and one may come after the next request's.
        string[] Logged() => service.Logs.Lines.Where(l => l.Category == Category).Select(l => l.Message).ToArray();
        // The registration counts too, so four lines are due. After ten seconds the loop gives up
        // and the count below reports the shortfall.
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); Logged().Length < 4 && waited.Elapsed < TimeSpan.FromSeconds(10);)
            await Task.Delay(20);
        var lines = Logged();
        Assert.Equal(4, lines.Length);
        // Each line is matched on its own, not by position, because the lines may be written out
        // of request order.
        Assert.Single(lines, l => Regex.IsMatch(l, @"^POST /initialize 200 \d+\.\d\d ms$"));
        Assert.Single(lines, l => Regex.IsMatch(l, @"^POST /neighbours 200 \d+\.\d\d ms$"));
        Assert.Single(lines, l => Regex.IsMatch(l, @"^POST /analogy 400 \d+\.\d\d ms$"));
        Assert.Single(lines, l => Regex.IsMatch(l, @"^GET /missing 404 \d+\.\d\d ms$"));
        var signature = id[(id.IndexOf('.') + 1)..];
        // Searches the lines of every category, for the whole id, for the part after its first dot
        // and for its first 12 characters, so a shortened id would be caught as well.
        Assert.DoesNotContain(service.Logs.Lines, l => l.Message.Contains(id) || l.Message.Contains(signature) || l.Message.Contains(id[..12]));
    }

    [Fact]
    public async Task Request_lines_cost_nothing_unless_asked_for()
    {
        await using var service = await TestService.StartAsync();

        await service.Client.PostFormAsync("/neighbours", ("id", ""), ("word", "king"), ("amount", "3"));

        Assert.DoesNotContain(service.Logs.Lines, l => l.Category == Category);
    }

    /// <summary>
    /// A line feed becomes a question mark, so one request cannot pose as two log lines, and a null
    /// path is logged as the root.
    /// </summary>
    [Theory]
    [InlineData("/ok", "/ok")]
    [InlineData("/a\nforged line", "/a?forged line")]
    [InlineData(null, "/")]
    public void Logged_paths_cannot_inject_lines(string? path, string expected) =>
        Assert.Equal(expected, RequestLogMiddleware.SafePath(path));
}
