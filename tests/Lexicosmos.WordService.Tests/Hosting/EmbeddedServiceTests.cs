/*
 * Starts the word service inside the test process and talks to it over HTTP on the loopback
 * address. StartAsync fails its own task when the model cannot be loaded, while
 * StartListeningAsync returns a listening service first and reports the outcome later through its
 * Ready task. Requests sent in between are held until that outcome is known, then answered
 * normally or with 503. Each test passes options with a data directory of its own, and disposing
 * the service ends its listening.
 */
using Lexicosmos.WordService.Hosting;
using Lexicosmos.WordService.Options;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Hosting;

public sealed class EmbeddedServiceTests
{
    [Fact]
    public async Task Starts_on_loopback_with_an_ephemeral_port_without_rate_limits_and_stops_on_dispose()
    {
        var options = new WordServiceOptions { DataDirectory = TempDir.Create() };
        options.Languages["en"].Model = TestModels.WriteTemp(TestModels.Small());
        // Declared outside the block because the address is needed again after the service is
        // disposed.
        string baseUrl;
        await using (var service = await EmbeddedWordService.StartAsync(options))
        {
            baseUrl = service.BaseUrl;
            Assert.Matches(@"^http://127\.0\.0\.1:\d+$", baseUrl);
            using var client = new HttpClient { BaseAddress = new Uri(baseUrl) };
            using var health = await client.GetAsync("/health");
            Assert.Equal(200, (int)health.StatusCode);

            // A hundred requests at once from one client; a rate limit that turned any of them
            // away would show as a status other than 200.
            var replies = await Task.WhenAll(Enumerable.Range(0, 100).Select(_ =>
                client.PostFormAsync("/neighbours", ("id", ""), ("word", "king"), ("amount", "2"))));
            Assert.All(replies, r => Assert.Equal(200, (int)r.Response.StatusCode));
        }

        using var after = new HttpClient();
        // Nothing listens on the port any more, so the connection itself fails and no status comes
        // back.
        await Assert.ThrowsAsync<HttpRequestException>(() => after.GetAsync(baseUrl + "/health"));
    }

    [Fact]
    public async Task Started_listening_it_holds_requests_until_the_model_is_served_instead_of_answering_loading()
    {
        // A long warm-up keeps the service from being ready for a while after it listens: on a model with
        // enough words that its queries are searches, not the neighbour cache's answers (a second or more).
        var options = new WordServiceOptions { DataDirectory = TempDir.Create(), WarmUpQueries = 20_000 };
        options.Languages["en"].Model = TestModels.WriteTemp(TestModels.Random(3000, 64, seed: 5));
        await using var service = await EmbeddedWordService.StartListeningAsync(options).WaitAsync(TimeSpan.FromSeconds(30));
        using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };

        // Read before the request is sent. Had the warm-up already ended, a 200 would not show
        // that the request was held, so the test then fails instead of passing for the wrong
        // reason.
        bool loadingWhenSent = !service.Ready.IsCompleted;
        // The reply comes only after the warm-up, hence the much longer wait than for the start.
        var reply = await client.PostFormAsync("/initialize", ("language", "en")).WaitAsync(TimeSpan.FromSeconds(120));

        Assert.True(loadingWhenSent, "the warm-up ended before the request was sent; the test proves nothing");
        Assert.Equal(200, (int)reply.Response.StatusCode);
        Assert.True(service.Ready.IsCompletedSuccessfully);
    }

    [Fact]
    public async Task Started_listening_with_a_model_that_fails_it_reports_the_reason_and_answers_503()
    {
        var options = new WordServiceOptions { DataDirectory = TempDir.Create() };
        options.Languages["en"].Model = "/nonexistent/model.lexmodel";
        // Does not throw although the model is missing: the failure shows only in Ready and in the
        // replies.
        await using var service = await EmbeddedWordService.StartListeningAsync(options).WaitAsync(TimeSpan.FromSeconds(30));
        using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };

        // The held request must be let go when loading fails; the time limit catches one that is
        // left waiting.
        var reply = await client.PostFormAsync("/initialize", ("language", "en")).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(503, (int)reply.Response.StatusCode);
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => service.Ready);
        Assert.Contains("/nonexistent/model.lexmodel", error.Message);
    }

    [Fact]
    public async Task A_missing_model_fails_start_with_a_clear_error()
    {
        var options = new WordServiceOptions { DataDirectory = TempDir.Create() };
        options.Languages["en"].Model = "/nonexistent/model.lexmodel";

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => EmbeddedWordService.StartAsync(options));

        Assert.Contains("/nonexistent/model.lexmodel", error.Message);
    }

    /// <summary>
    /// Each name selects a branch of the switch below. That switch has no default, so a name
    /// without a branch would leave no file at the path and test a missing model instead.
    /// </summary>
    public static TheoryData<string> DamagedModels => new() { "empty", "noise", "truncated", "absurd header", "folder" };

    [Theory]
    [MemberData(nameof(DamagedModels))]
    public async Task A_damaged_model_fails_start_with_an_error_instead_of_hanging(string damage)
    {
        var options = new WordServiceOptions { DataDirectory = TempDir.Create() };
        string path = Path.Combine(TempDir.Create(), "damaged.lexmodel");
        byte[] good = File.ReadAllBytes(TestModels.WriteTemp(TestModels.Small()));
        switch (damage)
        {
            case "empty": File.WriteAllBytes(path, []); break;
            // A fixed pattern (0, 131, 11, ...), so the bytes are the same on each run.
            case "noise": File.WriteAllBytes(path, Enumerable.Range(0, 4096).Select(i => (byte)(i * 131 % 251)).ToArray()); break;
            case "truncated": File.WriteAllBytes(path, good[..(good.Length / 2)]); break;
            case "absurd header":
                // Right magic and version, then a count and dimensions that cannot fit in memory.
                var header = good[..24];
                // Overwrites three 4-byte values at offsets 8, 12 and 16. The first 8 bytes stay
                // as in the good file, so the reader gets past them and has to reject the sizes
                // themselves.
                BitConverter.GetBytes(4096u).CopyTo(header, 8);
                BitConverter.GetBytes(49_999_999u).CopyTo(header, 12);
                BitConverter.GetBytes(uint.MaxValue).CopyTo(header, 16);
                File.WriteAllBytes(path, header);
                break;
            // The path exists but cannot be read as a file.
            case "folder": Directory.CreateDirectory(path); break;
        }
        options.Languages["en"].Model = path;

        // A start that hangs ends in a TimeoutException, which is not the exception expected
        // below, so the test fails instead of blocking the run.
        var start = EmbeddedWordService.StartAsync(options).WaitAsync(TimeSpan.FromSeconds(30));
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => start);

        Assert.Contains(path, error.Message);
    }
}
