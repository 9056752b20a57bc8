using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Lexicosmos.WordService.Tests.Hosting;

public sealed class WarmUpTests
{
    [Theory]
    [InlineData(40, "2")]
    [InlineData(50, "0")] // no time past the queries asked for: just those
    [InlineData(0, "")]
    public async Task The_service_is_warmed_up_through_its_handlers_before_it_reports_ready(int rounds, string seconds)
    {
        await using var service = await TestService.StartAsync($"--WordService:WarmUpQueries={rounds}", $"--WordService:WarmUpSeconds={seconds}", "--Logging:LogLevel:Lexicosmos.WordService.Http.RequestLogMiddleware=Debug");
        service.Logs.MinimumLevel = Microsoft.Extensions.Logging.LogLevel.Debug;

        using var health = await service.Client.GetAsync("/health");

        Assert.Equal(200, (int)health.StatusCode);
        var warmed = service.Logs.Lines.Where(l => l.Message.StartsWith("Warmed up with", StringComparison.Ordinal)).ToArray();
        Assert.Equal(rounds > 0 ? 1 : 0, warmed.Length);
        if (rounds > 0)
        {
            // At least the queries asked for, and on until the compiler has nothing more to do.
            var sent = int.Parse(warmed[0].Message.Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(sent, rounds, seconds == "0" ? rounds : int.MaxValue);
        }

        // Its answers are not left in the neighbour cache, where they would crowd out real ones.
        Assert.Equal(0, service.Services.GetRequiredService<WordQueryService>().CachedCount);

        // The warm-up goes round the network and the request log: only the health check was logged. The
        // request log writes its line once the reply has gone, so the client may have it a moment before.
        string[] Logged() => service.Logs.Lines.Where(l => l.Category.EndsWith("RequestLogMiddleware", StringComparison.Ordinal))
            .Select(l => l.Message[..l.Message.LastIndexOf(' ', l.Message.Length - 4)]).ToArray();
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); Logged().Length == 0 && waited.Elapsed < TimeSpan.FromSeconds(10);)
            await Task.Delay(20);
        Assert.Equal(["GET /health 200"], Logged());
    }
}
