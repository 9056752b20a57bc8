/*
 * Tests the rate limits from the HTTP replies down to the arithmetic behind them. Requests draw
 * tokens from separate buckets: one for a verified client or, without a valid id, for anonymous
 * use of the address, one for the address as a whole, and one for registrations; a refusal gives
 * 429. The service tests set a very slow refill and count which requests pass, while the others
 * call CostedRateLimiter, Refill and RequestCosts directly. Within a test the buckets carry over
 * from request to request, so order and earlier registrations decide the expected counts.
 */
using System.Threading.RateLimiting;
using Lexicosmos.WordService.Http;
using Lexicosmos.WordService.Layout;
using Lexicosmos.WordService.Options;
using Lexicosmos.WordService.Tests.Support;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;
using MsOptions = Microsoft.Extensions.Options.Options;

namespace Lexicosmos.WordService.Tests.Http;

public sealed class RateLimitTests
{
    // Buckets refill one token in a thousand seconds, so however slowly a loaded machine runs a test,
    // no token comes back within it and the counts below are exact.
    static readonly string[] TightLimits =
    [
        "--RateLimits:Enabled=true",
        "--RateLimits:AnonymousBurst=3",
        "--RateLimits:AnonymousPermitsPerSecond=0.001",
        "--RateLimits:ClientBurst=5",
        "--RateLimits:ClientPermitsPerSecond=0.001",
    ];

    [Fact]
    public async Task Anonymous_and_unverifiable_ids_share_the_address_bucket_and_get_429_with_retry_after()
    {
        await using var service = await TestService.StartAsync(TightLimits);

        var statuses = new List<int>();
        // The burst is 3: two empty ids and the first forged one use it up, so the fourth and
        // fifth requests are refused. If a forged id had a bucket of its own, the fourth would
        // pass.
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

        // Registration has spent one of the three anonymous tokens, so two of these pass and the
        // third is already refused, which leaves the bucket empty for the check below.
        for (var i = 0; i < 3; i++)
            await service.Client.PostFormAsync("/neighbours", ("id", ""), ("word", "king"), ("amount", "1"));

        var (anonymous, _) = await service.Client.PostFormAsync("/neighbours", ("id", ""), ("word", "king"), ("amount", "1"));
        var registered = new List<int>();
        // Six requests against a client burst of 5: the first five pass while the anonymous bucket
        // is empty, and the sixth shows that the client's bucket is finite too.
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
        // The later Enabled argument must win over the one in TightLimits. The burst of 3 stays
        // set, so 40 replies of 200 show that the switch itself works.
        await using var service = await TestService.StartAsync([.. TightLimits, "--RateLimits:Enabled=false"]);

        var responses = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ =>
            service.Client.PostFormAsync("/neighbours", ("id", ""), ("word", "king"), ("amount", "1"))));

        Assert.All(responses, r => Assert.Equal(200, (int)r.Response.StatusCode));
    }

    [Fact]
    public async Task Ids_minted_by_one_address_share_its_allowance_and_registration_has_its_own_limit()
    {
        // ClientBurst is 50 so that no client bucket refuses: 30 requests over three ids are 10
        // each. The address bucket, with 10 tokens, is what runs out.
        await using var service = await TestService.StartAsync(
            "--RateLimits:Enabled=true", "--RateLimits:ClientBurst=50", "--RateLimits:ClientPermitsPerSecond=0.001",
            "--RateLimits:AddressBurst=10", "--RateLimits:AddressPermitsPerSecond=0.001",
            "--RateLimits:InitializeBurst=3", "--RateLimits:InitializePermitsPerMinute=0.001");

        var registrations = new List<int>();
        var ids = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            var (response, body) = await service.Client.PostFormAsync("/initialize", ("language", "en"));
            registrations.Add((int)response.StatusCode);
            if (response.IsSuccessStatusCode) ids.Add(body.GetProperty("id").GetString()!);
        }

        var ok = 0;
        for (var i = 0; i < 30; i++)
        {
            var (response, _) = await service.Client.PostFormAsync("/neighbours", ("id", ids[i % ids.Count]), ("word", "king"), ("amount", "1"));
            ok += response.IsSuccessStatusCode ? 1 : 0;
        }

        Assert.Equal([200, 200, 200, 429], registrations);
        Assert.Equal(7, ok); // 10 for the address, 3 spent on the registrations it let through (the fourth was refused before the address was charged)
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_flooder_cannot_spend_the_allowance_of_an_honest_client_at_its_address(bool flooderHasAnId)
    {
        // The address starts with 20 tokens. A flooder with an id leaves 20 − 2 − 5 = 13 after two
        // registrations, and one without leaves 20 − 1 − 3 = 16, both enough for the honest
        // client's 5. Were the 35 or 37 refused requests charged to the address, it would be empty
        // by then.
        await using var service = await TestService.StartAsync(
            "--RateLimits:Enabled=true", "--RateLimits:AnonymousBurst=4", "--RateLimits:AnonymousPermitsPerSecond=0.001",
            "--RateLimits:ClientBurst=5", "--RateLimits:ClientPermitsPerSecond=0.001",
            "--RateLimits:AddressBurst=20", "--RateLimits:AddressPermitsPerSecond=0.001");
        // Both behind one address (the test's loopback); each registration costs an anonymous token.
        var honest = await service.Client.InitializeAsync();
        var flooder = flooderHasAnId ? await service.Client.InitializeAsync() : "";

        var flooded = 0;
        for (var i = 0; i < 40; i++)
        {
            var (response, _) = await service.Client.PostFormAsync("/neighbours", ("id", flooder), ("word", "king"), ("amount", "1"));
            flooded += response.IsSuccessStatusCode ? 1 : 0;
        }

        var served = 0;
        for (var i = 0; i < 10; i++)
        {
            var (response, _) = await service.Client.PostFormAsync("/neighbours", ("id", honest), ("word", "queen"), ("amount", "1"));
            served += response.IsSuccessStatusCode ? 1 : 0;
        }

        Assert.Equal(flooderHasAnId ? 5 : 3, flooded); // its own bucket's worth, and its refusals cost the address nothing
        Assert.Equal(5, served);                       // the honest client's whole allowance, as if alone
    }

    /// <summary>
    /// The length of the expected array sets the number of attempts. In the last row a request
    /// costs 2: the first takes the buckets from 3 and 4 down to 1 and 2, then the client's single
    /// token cannot pay, and the address must keep its 2 although it could.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 1, new[] { true, true, false, false }, 0, 1)] // the client's own bucket refuses: the address keeps its tokens
    [InlineData(3, 2, 1, new[] { true, true, false, false }, 1, 0)] // the address refuses: the client keeps its tokens
    [InlineData(3, 4, 2, new[] { true, false, false }, 1, 2)]       // a dear request the client's bucket cannot pay in full
    public void A_request_refused_by_any_level_costs_nothing_in_the_others(int clientTokens, int addressTokens, int cost, bool[] expected, int clientLeft, int addressLeft)
    {
        var client = ManualBucket(clientTokens);
        var address = ManualBucket(addressTokens);
        using var limiter = new CostedRateLimiter([client.Limiter, address.Limiter], maxCost: 2);
        var context = new DefaultHttpContext();
        (new ClientContext(null, "ip:test", true) { Cost = cost }).Attach(context);

        // ToArray makes the attempts here, once and in order; a lazy sequence would spend tokens
        // again with each enumeration.
        var passed = expected.Select(_ => limiter.AttemptAcquire(context).IsAcquired).ToArray();

        Assert.Equal(expected, passed);
        Assert.Equal(clientLeft, client.Available(context));
        Assert.Equal(addressLeft, address.Available(context));
    }

    /// <summary>
    /// Builds a bucket whose remaining tokens can be read from outside. The constant partition key
    /// sends each context to the same bucket, a refill of one token an hour is too slow to show
    /// within a test, and a queue limit of 0 makes a refusal immediate.
    /// </summary>
    static (PartitionedRateLimiter<HttpContext> Limiter, Func<HttpContext, long> Available) ManualBucket(int tokens)
    {
        var bucket = new TokenBucketRateLimiter(new TokenBucketRateLimiterOptions
        {
            TokenLimit = tokens,
            TokensPerPeriod = 1,
            ReplenishmentPeriod = TimeSpan.FromHours(1),
            QueueLimit = 0,
            AutoReplenishment = false,
        });
        var limiter = PartitionedRateLimiter.Create<HttpContext, string>(_ => RateLimitPartition.Get("one", _ => bucket));
        return (limiter, c => limiter.GetStatistics(c)!.CurrentAvailablePermits);
    }

    /// <summary>
    /// A bucket adds whole tokens only, so a rate below one becomes a longer wait for a single
    /// token: 0.1 a minute gives 60 / 0.1 = 600 seconds. A rate of 1e-12 a second would give 10^12
    /// seconds and is held to 86,400.
    /// </summary>
    [Theory]
    [InlineData(20.0, 1.0, 20, 1.0)]      // whole tokens each period
    [InlineData(0.5, 1.0, 1, 2.0)]        // one token every two seconds
    [InlineData(0.001, 1.0, 1, 1000.0)]
    [InlineData(0.1, 60.0, 1, 600.0)]     // per minute: one every ten minutes
    [InlineData(0.0, 1.0, 1, 1.0)]        // not positive: one a period, as before rates could be fractions
    [InlineData(1e-12, 1.0, 1, 86400.0)]  // no longer than a day
    public void Fractional_rates_refill_one_token_every_one_over_rate_periods(double rate, double periodSeconds, int tokens, double everySeconds)
    {
        var (t, every) = RateLimitingExtensions.Refill(rate, TimeSpan.FromSeconds(periodSeconds));

        Assert.Equal(tokens, t);
        Assert.Equal(everySeconds, every.TotalSeconds, 6);
    }

    /// <summary>
    /// The word part is the amount divided by 50 and rounded up, so 51 costs 2. A t-SNE layout adds
    /// a part that grows with the square of the words laid out. The amount is cut to 100 before
    /// either part is counted, which is why 500 costs 2 + 52 there and not 10 plus a larger layout
    /// part.
    /// </summary>
    public static TheoryData<string, int, string, int> Costs => new()
    {
        // kind, amount, layout, tokens
        { "Flat", 500, "Pca", 1 },
        { "Words", 1, "Pca", 1 },
        { "Words", 50, "Pca", 1 },
        { "Words", 51, "Pca", 2 },
        { "Words", 500, "Pca", 10 },
        { "LaidOutWords", 500, "Pca", 10 },
        { "LaidOutWords", 40, "Tsne", 1 + 9 },      // 41² × 500 / 100 000 = 8.4 → 9
        { "LaidOutWords", 100, "Tsne", 2 + 52 },    // 101² × 500 / 100 000 = 51.0 → 52
        { "LaidOutWords", 500, "Tsne", 2 + 52 },    // t-SNE lays out 100 at most
    };

    [Theory]
    [MemberData(nameof(Costs))]
    public void Requests_cost_tokens_in_proportion_to_their_work(string kind, int amount, string layout, int expected)
    {
        var service = new WordServiceOptions { Layout = Enum.Parse<LayoutMethod>(layout) };
        // The expected numbers rest on the default rate limit options and the default count of
        // t-SNE iterations, so changing a default means recalculating the table.
        var costs = new RequestCosts(MsOptions.Create(service), MsOptions.Create(new RateLimitOptions()));
        var form = new FormCollection(new Dictionary<string, StringValues> { ["amount"] = amount.ToString(System.Globalization.CultureInfo.InvariantCulture) });

        Assert.Equal(expected, costs.Of(Enum.Parse<FormCost>(kind), form));
    }

    [Fact]
    public async Task A_dear_tsne_request_spends_most_of_the_bucket_and_is_cut_to_its_amount_cap()
    {
        // The model has 300 words, well above 100, so that the cap and not the vocabulary decides
        // the 101 labels.
        var model = TestModels.WriteTemp(TestModels.Random(300, 8, seed: 3));
        await using var service = await TestService.StartAsync(
            $"--WordService:Languages:en:Model={model}", "--WordService:Layout=Tsne", "--WordService:TsneIterations=50",
            "--RateLimits:Enabled=true", "--RateLimits:AnonymousBurst=12", "--RateLimits:AnonymousPermitsPerSecond=0.001");

        // No id is sent, so the anonymous bucket of 12 pays. The first request costs 2 + 6 = 8 and
        // leaves 4, the second costs 1 + 1 = 2 and leaves 2, and the third needs 8 again.
        var (first, body) = await service.Client.PostFormAsync("/neighbours", ("word", "w1"), ("amount", "500"));
        var (second, _) = await service.Client.PostFormAsync("/neighbours", ("word", "w1"), ("amount", "1"));
        var (third, _) = await service.Client.PostFormAsync("/neighbours", ("word", "w1"), ("amount", "500"));

        Assert.Equal(200, (int)first.StatusCode);
        Assert.Equal(101, body.GetProperty("message").GetProperty("word_labels").GetArrayLength());
        Assert.Equal(200, (int)second.StatusCode); // 100 words cost 2, 101² × 50 steps 6: 4 left, so a cheap request passes
        Assert.Equal(429, (int)third.StatusCode);  // a dear one does not
    }
}
