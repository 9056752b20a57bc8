/*
 * Exercises registration over HTTP: what /initialize returns, and how the id it hands out decides
 * the language of later requests. The tests ask for words that the xx model knows and the English
 * one does not, so a known word shows that the id was honoured and DOES NOT EXIST shows that
 * English served instead. xUnit creates a new instance for each test case, so each case gets its
 * own service in _service.
 */
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Http;

public sealed class InitializeEndpointTests : IAsyncLifetime
{
    /// <summary>
    /// Null only until InitializeAsync has run, which xUnit awaits before the test method.
    /// </summary>
    TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartAsync();

    public async Task DisposeAsync() => await _service.DisposeAsync();

    [Theory]
    [InlineData("en", false)]
    [InlineData("English", false)]
    [InlineData("en-GB", false)]
    [InlineData("xx", false)]
    [InlineData("Testish", false)]
    [InlineData("klingon", true)]
    [InlineData("", true)]
    public async Task Registers_with_time_message_and_id_and_says_when_english_stands_in(string language, bool fallback)
    {
        var (response, body) = await _service.Client.PostFormAsync("/initialize", ("language", language));

        Assert.Equal(200, (int)response.StatusCode);
        Assert.False(string.IsNullOrEmpty(body.GetProperty("id").GetString()));
        Assert.False(string.IsNullOrEmpty(body.GetProperty("time").GetString()));
        var message = body.GetProperty("message").GetString()!;
        // The message must mention unavailability exactly when English stands in: en-GB is
        // accepted without it, while klingon and an empty language fall back.
        Assert.Equal(fallback, message.Contains("not available"));
        if (fallback) Assert.Contains("English", message);
    }

    [Fact]
    public async Task The_language_chosen_at_registration_serves_later_requests()
    {
        var id = await _service.Client.InitializeAsync("xx");

        var (_, withId) = await _service.Client.PostFormAsync("/neighbours", ("id", id), ("word", "café"), ("amount", "2"));
        var (_, withoutId) = await _service.Client.PostFormAsync("/neighbours", ("id", ""), ("word", "café"), ("amount", "2"));
        // One added character must make the id count as no id at all, giving the same English
        // marker as the request before.
        var (_, forged) = await _service.Client.PostFormAsync("/neighbours", ("id", id + "x"), ("word", "café"), ("amount", "2"));

        var served = withId.GetProperty("message");
        Assert.Equal("café", served.GetProperty("word").GetString());
        Assert.Equal("Café", served.GetProperty("word_labels")[0].GetString());
        Assert.Equal("DOES NOT EXIST", withoutId.GetProperty("message").GetProperty("word").GetString());
        Assert.Equal("DOES NOT EXIST", forged.GetProperty("message").GetProperty("word").GetString());
    }

    [Fact]
    public async Task An_id_from_one_replica_is_accepted_by_another_with_the_same_key()
    {
        // Both services get the same random 32 bytes and nothing else passes between them, so the
        // id and the key alone must carry the language across.
        var key = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        await using var first = await TestService.StartAsync($"--WordService:IdKey={key}");
        await using var second = await TestService.StartAsync($"--WordService:IdKey={key}");

        var id = await first.Client.InitializeAsync("xx");
        var (_, body) = await second.Client.PostFormAsync("/neighbours", ("id", id), ("word", "luna"), ("amount", "1"));
        var (_, elsewhere) = await _service.Client.PostFormAsync("/neighbours", ("id", id), ("word", "luna"), ("amount", "1"));

        Assert.Equal("luna", body.GetProperty("message").GetProperty("word").GetString());
        Assert.Equal("DOES NOT EXIST", elsewhere.GetProperty("message").GetProperty("word").GetString()); // other key: id ignored, English serves
    }
}
