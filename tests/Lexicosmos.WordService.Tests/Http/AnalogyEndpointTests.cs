/*
 * Posts forms to /analogy on a running service and checks two lists in the reply's message: rank,
 * the words found, and problematic_word, the inputs that could not be used. xUnit builds a new
 * instance of the class for each test case, so InitializeAsync starts a service for it and
 * DisposeAsync stops it, and no case sees another's state. The scoring test starts a second
 * service with its own setting.
 */
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Http;

public sealed class AnalogyEndpointTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartAsync();

    public async Task DisposeAsync() => await _service.DisposeAsync();

    [Fact]
    public async Task Answers_by_3CosAdd_with_the_inputs_excluded()
    {
        var (response, body) = await _service.Client.PostFormAsync("/analogy", ("id", ""), ("worda", "man"), ("wordb", "king"), ("wordc", "woman"), ("amount", "3"));

        Assert.Equal(200, (int)response.StatusCode);
        var message = body.GetProperty("message");
        var rank = message.GetProperty("rank").Strings();
        Assert.Equal(3, rank.Length);
        Assert.Equal("queen", rank[0]);
        // The inputs tend to lie close to the combined vector king - man + woman, so without the
        // exclusion they could take places in the ranking.
        Assert.DoesNotContain("man", rank);
        Assert.DoesNotContain("king", rank);
        Assert.DoesNotContain("woman", rank);
        Assert.Empty(message.GetProperty("problematic_word").Strings());
    }

    /// <summary>
    /// The expected lists follow the order worda, wordb, wordc and keep the submitted spelling. In
    /// the last row "KING" is found as "king" and left out, while the empty word and "zzz" are both
    /// listed.
    /// </summary>
    [Theory]
    [InlineData("man", "king", "woman", new string[0])]
    [InlineData("Nope", "king", "woman", new[] { "Nope" })]             // unknown, reported as typed
    [InlineData("man", "kingly", "comet", new[] { "kingly", "comet" })] // known but too rare
    [InlineData("", "KING", "zzz", new[] { "", "zzz" })]               // case-insensitive look-up
    public async Task Problematic_words_are_listed_as_submitted(string a, string b, string c, string[] expected)
    {
        var (_, body) = await _service.Client.PostFormAsync("/analogy", ("id", ""), ("worda", a), ("wordb", b), ("wordc", c), ("amount", "5"));

        var message = body.GetProperty("message");
        Assert.Equal(expected, message.GetProperty("problematic_word").Strings());
        // A single problematic word is enough to leave the ranking empty, as the "Nope" row shows.
        if (expected.Length > 0) Assert.Empty(message.GetProperty("rank").Strings());
    }

    [Fact]
    public async Task CosMul_setting_changes_the_scoring_but_still_finds_queen()
    {
        // The scoring method is given as a start-up argument, hence a service of its own here.
        await using var service = await TestService.StartAsync("--WordService:AnalogyMethod=CosMul");

        var (_, body) = await service.Client.PostFormAsync("/analogy", ("id", ""), ("worda", "man"), ("wordb", "king"), ("wordc", "woman"), ("amount", "1"));

        Assert.Equal(["queen"], body.GetProperty("message").GetProperty("rank").Strings());
    }
}
