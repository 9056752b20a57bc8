using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Http;

public sealed class RateLimitTests
{
    private static readonly string[] TightLimits =
    [
        "--RateLimits:Enabled=true",
        "--RateLimits:AnonymousBurst=3",
        "--RateLimits:AnonymousPermitsPerSecond=1",
        "--RateLimits:ClientBurst=5",
        "--RateLimits:ClientPermitsPerSecond=1",
    ];

    [Fact]
    public async Task Anonymous_and_unverifiable_ids_share_the_address_bucket_and_get_429_with_retry_after()
    {
        await using var service = await TestService.StartAsync(TightLimits);

        var statuses = new List<int>();
        foreach (var id in new[] { "", "", "forged.id", "", "forged.id" })
        {
            var (response, body) = await service.Client.PostFormAsync("/neighbours", ("id", id), ("word", "king"), ("amount", "1"));
            statuses.Add((int)response.StatusCode);
            if ((int)response.StatusCode == 429)
            {
                Assert.True(response.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
                Assert.Equal(429, body.GetProperty("status").GetInt32());
            }
        }

        Assert.Equal([200, 200, 200, 429, 429], statuses);
    }

    [Fact]
    public async Task A_registered_client_has_its_own_bucket_and_health_is_never_limited()
    {
        await using var service = await TestService.StartAsync(TightLimits);
        var id = await service.Client.InitializeAsync(); // one anonymous permit

        for (var i = 0; i < 3; i++)
        {
            await service.Client.PostFormAsync("/neighbours", ("id", ""), ("word", "king"), ("amount", "1"));
        }

        var (anonymous, _) = await service.Client.PostFormAsync("/neighbours", ("id", ""), ("word", "king"), ("amount", "1"));
        var registered = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            var (response, _) = await service.Client.PostFormAsync("/neighbours", ("id", id), ("word", "king"), ("amount", "1"));
            registered.Add((int)response.StatusCode);
        }

        Assert.Equal(429, (int)anonymous.StatusCode);
        Assert.Equal([200, 200, 200, 200, 200, 429], registered);
        for (var i = 0; i < 10; i++)
        {
            using var health = await service.Client.GetAsync("/health");
            Assert.Equal(200, (int)health.StatusCode);
        }
    }

    [Fact]
    public async Task Limits_switched_off_never_answer_429()
    {
        await using var service = await TestService.StartAsync([.. TightLimits, "--RateLimits:Enabled=false"]);

        var responses = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ =>
            service.Client.PostFormAsync("/neighbours", ("id", ""), ("word", "king"), ("amount", "1"))));

        Assert.All(responses, r => Assert.Equal(200, (int)r.Response.StatusCode));
    }
}
