using System.Text.Json;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Http;

/// <summary>The corrections a "DOES NOT EXIST" reply carries, on the small test model.</summary>
public sealed class DidYouMeanTests : IAsyncLifetime
{
    TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartAsync();

    public async Task DisposeAsync() => await _service.DisposeAsync();

    [Theory]
    [InlineData("kingg", new[] { "king" }, "unknown")]
    [InlineData("Qeen", new[] { "queen" }, "unknown")]           // case ignored
    [InlineData("mnoo", new[] { "moon" }, "unknown")]            // two swaps
    [InlineData("kingly", new[] { "king" }, "rare")]             // known but too rare: the searchable word two edits away
    [InlineData("pera", new[] { "pear" }, "unknown")]            // one swap
    [InlineData("xqzvwplk", new string[0], "unknown")]           // nothing near
    [InlineData("", new string[0], "unknown")]
    public async Task Words_without_a_galaxy_say_why_and_come_with_nearby_searchable_words(string word, string[] expected, string reason)
    {
        var (response, body) = await _service.Client.PostFormAsync("/neighbours", ("id", ""), ("word", word), ("amount", "5"));

        Assert.Equal(200, (int)response.StatusCode);
        var message = body.GetProperty("message");
        Assert.Equal("DOES NOT EXIST", message.GetProperty("word").GetString());
        Assert.Equal(expected, message.GetProperty("did_you_mean").Strings());
        Assert.Equal(reason, message.GetProperty("reason").GetString());
    }

    [Fact]
    public async Task Nearer_words_come_before_more_frequent_ones_and_none_replaces_most_of_a_short_word()
    {
        // "mars" (a letter missed) and "man" (a far key) are one edit from "mar", the likelier slip first; the
        // more frequent "pear", two edits away, would replace two of its three letters.
        var (_, body) = await _service.Client.PostFormAsync("/neighbours", ("id", ""), ("word", "mar"), ("amount", "5"));

        Assert.Equal(["mars", "man"], body.GetProperty("message").GetProperty("did_you_mean").Strings());
    }

    [Fact]
    public async Task A_found_word_carries_no_corrections()
    {
        var (_, body) = await _service.Client.PostFormAsync("/neighbours", ("id", ""), ("word", "king"), ("amount", "3"));

        Assert.False(body.GetProperty("message").TryGetProperty("did_you_mean", out _));
        Assert.False(body.GetProperty("message").TryGetProperty("reason", out _));
    }

    [Fact]
    public async Task Corrections_come_from_the_registered_language()
    {
        // The returned id ties later requests to language "xx"; the other tests send no id and get
        // English.
        var id = await _service.Client.InitializeAsync("xx");

        var (_, body) = await _service.Client.PostFormAsync("/neighbours", ("id", id), ("word", "cafe"), ("amount", "3"));

        var message = body.GetProperty("message");
        Assert.Equal(JsonValueKind.Array, message.GetProperty("did_you_mean").ValueKind);
        // An accent makes a different letter, so "cafe" is not found as "café" but is close enough
        // to be offered it.
        Assert.Equal("café", message.GetProperty("did_you_mean")[0].GetString());
    }
}
