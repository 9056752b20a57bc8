/*
 * Runs the word service inside the test process through EmbeddedWordService and checks its life
 * from start to disposal over real HTTP. One test gives it a loadable model and sees requests
 * answered until disposal closes the port; the other gives a path with no model and expects the
 * start itself to fail.
 */
using Lexicosmos.WordService.Hosting;
using Lexicosmos.WordService.Options;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Http;

public sealed class EmbeddedServiceTests
{
    [Fact]
    public async Task Starts_on_loopback_with_an_ephemeral_port_without_rate_limits_and_stops_on_dispose()
    {
        var options = new WordServiceOptions { DataDirectory = TempDir.Create() };
        options.Languages["en"].Model = TestModels.WriteTemp(TestModels.Small());
        string baseUrl;
        await using (var service = await EmbeddedWordService.StartAsync(options))
        {
            // Kept in a variable outside the using block, because the last check needs the address
            // after the service is gone.
            baseUrl = service.BaseUrl;
            Assert.Matches(@"^http://127\.0\.0\.1:\d+$", baseUrl);
            using var client = new HttpClient { BaseAddress = new Uri(baseUrl) };
            using var health = await client.GetAsync("/health");
            Assert.Equal(200, (int)health.StatusCode);

            // A hundred requests at once with an empty id would drain a small anonymous allowance,
            // so a 200 for each shows that no limit applies.
            var replies = await Task.WhenAll(Enumerable.Range(0, 100).Select(_ =>
                client.PostFormAsync("/neighbours", ("id", ""), ("word", "king"), ("amount", "2"))));
            Assert.All(replies, r => Assert.Equal(200, (int)r.Response.StatusCode));
        }

        using var after = new HttpClient();
        await Assert.ThrowsAsync<HttpRequestException>(() => after.GetAsync(baseUrl + "/health"));
    }

    [Fact]
    public async Task A_missing_model_fails_start_with_a_clear_error()
    {
        var options = new WordServiceOptions { DataDirectory = TempDir.Create() };
        options.Languages["en"].Model = "/nonexistent/model.lexmodel";

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => EmbeddedWordService.StartAsync(options));

        Assert.Contains("/nonexistent/model.lexmodel", error.Message);
    }
}
