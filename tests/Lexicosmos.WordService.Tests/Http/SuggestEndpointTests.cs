/*
 * Posts prefixes to /suggest and checks which words come back, in what order, and which inputs are
 * refused. xUnit makes a new instance for each test case, so InitializeAsync starts a fresh
 * service before the case and DisposeAsync stops it afterwards. An empty id is served in the
 * default language, while the Unicode cases register first to reach the second one. The rate limit
 * test starts a further service of its own, because it needs other settings.
 */
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Http;

public sealed class SuggestEndpointTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs, so the tests may use
    /// it without a null check.
    /// </summary>
    TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartAsync();

    public async Task DisposeAsync() => await _service.DisposeAsync();

    [Theory]
    [InlineData("p", 20, new[] { "prince", "princess", "pear", "planet" })] // most frequent first
    [InlineData("PRIN", 20, new[] { "prince", "princess" })]                // case ignored
    [InlineData("pr", 1, new[] { "prince" })]                               // amount caps the list
    [InlineData("k", 20, new[] { "king" })]                                 // "kingly" is too rare to offer
    [InlineData("moon", 5, new[] { "moon" })]                               // a whole word is its own prefix
    [InlineData("com", 5, new string[0])]                                   // only the rare "comet" starts so
    [InlineData("zz", 5, new string[0])]
    [InlineData(" k", 5, new string[0])]                                    // sent as typed, not trimmed
    public async Task Offers_searchable_words_with_the_prefix_most_frequent_first(string prefix, int amount, string[] expected)
    {
        var (response, body) = await _service.Client.PostFormAsync("/suggest", ("id", ""), ("prefix", prefix), ("amount", amount.ToString()));

        Assert.Equal(200, (int)response.StatusCode);
        Assert.False(string.IsNullOrEmpty(body.GetProperty("time").GetString()));
        var message = body.GetProperty("message");
        // The prefix is echoed exactly as sent: PRIN comes back in capitals although it matched
        // lower-case words.
        Assert.Equal(prefix, message.GetProperty("prefix").GetString());
        // Sequences are compared element by element, so this checks the order by frequency as well
        // as the set of words.
        Assert.Equal(expected, message.GetProperty("words").Strings());
    }

    /// <summary>
    /// The three spellings differ in length, case and code points, yet all must find the same word.
    /// The match therefore has to fold case and treat the composed and the combining accent alike.
    /// </summary>
    [Theory]
    [InlineData("caf")]
    [InlineData("CAFÉ")]
    [InlineData("cafe\u0301")] // é typed as e and a combining accent
    public async Task Unicode_prefixes_find_words_of_the_registered_language(string prefix)
    {
        // The id carries the language, and that is what directs the request below to the words of
        // xx.
        var id = await _service.Client.InitializeAsync("xx");

        var (_, body) = await _service.Client.PostFormAsync("/suggest", ("id", id), ("prefix", prefix), ("amount", "5"));

        var message = body.GetProperty("message");
        Assert.Equal(prefix, message.GetProperty("prefix").GetString());
        Assert.Equal(["café"], message.GetProperty("words").Strings());
    }

    [Theory]
    [InlineData("", "5")]        // empty prefix
    [InlineData("k", "0")]       // amount below 1
    [InlineData("k", "21")]      // amount above 20
    [InlineData("k", "five")]
    [InlineData("k", "")]
    public async Task Empty_prefixes_and_amounts_outside_1_to_20_are_refused_with_problem_details(string prefix, string amount)
    {
        var (response, body) = await _service.Client.PostFormAsync("/suggest", ("id", ""), ("prefix", prefix), ("amount", amount));

        Assert.Equal(400, (int)response.StatusCode);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        // The detail must name the field at fault. Only the first case has an empty prefix; in the
        // others the prefix is good and the amount is to blame.
        Assert.Contains(prefix.Length == 0 ? "prefix" : "amount", body.GetProperty("detail").GetString());
    }

    [Fact]
    public async Task Amount_twenty_is_accepted_and_missing_or_overlong_prefixes_are_refused()
    {
        // The upper bound itself is allowed: 20 passes here, while 21 is refused in the theory
        // above.
        var (twenty, _) = await _service.Client.PostFormAsync("/suggest", ("id", ""), ("prefix", "m"), ("amount", "20"));
        var (missing, _) = await _service.Client.PostFormAsync("/suggest", ("id", ""), ("amount", "5"));
        var (overlong, _) = await _service.Client.PostFormAsync("/suggest", ("id", ""), ("prefix", new string('k', 101)), ("amount", "5"));
        // A field sent twice is refused, rather than one of its two values being picked.
        var (repeated, _) = await _service.Client.PostFormAsync("/suggest", ("id", ""), ("prefix", "k"), ("prefix", "m"), ("amount", "5"));

        Assert.Equal(200, (int)twenty.StatusCode);
        Assert.Equal(400, (int)missing.StatusCode);
        Assert.Equal(400, (int)overlong.StatusCode);
        Assert.Equal(400, (int)repeated.StatusCode);
    }

    [Fact]
    public async Task Suggestions_are_rate_limited_like_every_other_request()
    {
        // A burst of 2 that refills at 0.001 permits a second gains one permit in 1000 seconds, so
        // nothing useful comes back while the loop runs.
        await using var limited = await TestService.StartAsync("--RateLimits:Enabled=true", "--RateLimits:AnonymousBurst=2", "--RateLimits:AnonymousPermitsPerSecond=0.001");

        var statuses = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            var (response, _) = await limited.Client.PostFormAsync("/suggest", ("id", ""), ("prefix", "k"), ("amount", "5"));
            statuses.Add((int)response.StatusCode);
        }

        Assert.Equal(200, statuses[0]);
        // Asks only that some request of the four is refused, not which one, so the test does not
        // depend on the exact point where the limit bites.
        Assert.Contains(429, statuses);
    }
}
