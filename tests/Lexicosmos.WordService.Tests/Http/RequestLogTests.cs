using Lexicosmos.WordService.Http;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Http;

public sealed class RequestLogTests
{
    const string Category = "Lexicosmos.WordService.Http.RequestLogMiddleware";

    [Fact]
    public async Task One_line_per_request_with_path_status_and_latency_and_never_the_id()
    {
        await using var service = await TestService.StartAsync($"--Logging:LogLevel:{Category}=Debug");
        service.Logs.MinimumLevel = Microsoft.Extensions.Logging.LogLevel.Debug;
        var id = await service.Client.InitializeAsync();

        await service.Client.PostFormAsync("/neighbours", ("id", id), ("word", "king"), ("amount", "3"));
        await service.Client.PostFormAsync("/analogy", ("id", id), ("worda", "a"), ("wordb", "b"), ("wordc", "c"), ("amount", "0"));
        await service.Client.GetAsync("/missing");

        var lines = service.Logs.Lines.Where(l => l.Category == Category).Select(l => l.Message).ToArray();
        Assert.Equal(4, lines.Length);
        Assert.Matches(@"^POST /initialize 200 \d+\.\d\d ms$", lines[0]);
        Assert.Matches(@"^POST /neighbours 200 \d+\.\d\d ms$", lines[1]);
        Assert.Matches(@"^POST /analogy 400 \d+\.\d\d ms$", lines[2]);
        Assert.Matches(@"^GET /missing 404 \d+\.\d\d ms$", lines[3]);
        var signature = id[(id.IndexOf('.') + 1)..];
        Assert.DoesNotContain(service.Logs.Lines, l => l.Message.Contains(id) || l.Message.Contains(signature) || l.Message.Contains(id[..12]));
    }

    [Fact]
    public async Task Request_lines_cost_nothing_unless_asked_for()
    {
        await using var service = await TestService.StartAsync();

        await service.Client.PostFormAsync("/neighbours", ("id", ""), ("word", "king"), ("amount", "3"));

        Assert.DoesNotContain(service.Logs.Lines, l => l.Category == Category);
    }

    [Theory]
    [InlineData("/ok", "/ok")]
    [InlineData("/a\nforged line", "/a?forged line")]
    [InlineData(null, "/")]
    public void Logged_paths_cannot_inject_lines(string? path, string expected) =>
        Assert.Equal(expected, RequestLogMiddleware.SafePath(path));
}
