/*
 * Checks the replies of /neighbours against the small English test model, on whose contents the
 * expected values rest. It has 20 words in order of frequency, where the word at index i has rank
 * 1 − i/20, and a word is representable only above rank 0.3. A reply holds the submitted word and
 * parallel lists of labels, coordinates and ranks, with the word itself at position 0. Each test
 * case runs on a service of its own, started and stopped by the two lifetime methods.
 */
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Http;

public sealed class NeighboursEndpointTests : IAsyncLifetime
{
    TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartAsync();

    public async Task DisposeAsync() => await _service.DisposeAsync();

    /// <summary>
    /// The cut falls between two adjacent indices: moon at 13 has rank 1 − 13/20 = 0.35 and is
    /// served, comet at 14 has 0.3 and is not. A word that is not served is answered with 200 and a
    /// marker, not with an error status.
    /// </summary>
    [Theory]
    [InlineData("nonexistent")] // not in the vocabulary
    [InlineData("comet")]       // rank exactly 0.3: too rare
    [InlineData("kingly")]      // rare, though nearly identical to "king"
    [InlineData("")]            // empty word: known to no model
    public async Task Unknown_and_rare_words_get_the_marker_and_empty_lists(string word)
    {
        var (response, body) = await _service.Client.PostFormAsync("/neighbours", ("id", ""), ("word", word), ("amount", "5"));

        Assert.Equal(200, (int)response.StatusCode);
        var message = body.GetProperty("message");
        Assert.Equal("DOES NOT EXIST", message.GetProperty("word").GetString());
        foreach (var list in new[] { "word_labels", "x_coords", "y_coords", "wordRanks" })
            Assert.Equal(0, message.GetProperty(list).GetArrayLength());
    }

    [Theory]
    [InlineData("king", "King")]
    [InlineData("KING", "KING")]
    [InlineData("kInG", "KInG")]
    [InlineData("moon", "Moon")] // last representable word (rank 0.35)
    public async Task First_label_is_the_submitted_word_with_a_capital_first_letter(string submitted, string expectedLabel)
    {
        var (_, body) = await _service.Client.PostFormAsync("/neighbours", ("id", ""), ("word", submitted), ("amount", "4"));

        var message = body.GetProperty("message");
        // The word comes back as typed, although KING and king find the same entry; only the
        // label's first letter is raised, so kInG becomes KInG and not King.
        Assert.Equal(submitted, message.GetProperty("word").GetString());
        var labels = message.GetProperty("word_labels").Strings();
        Assert.Equal(expectedLabel, labels[0]);
        Assert.All(labels.Skip(1), l => Assert.True(char.IsUpper(l[0]), $"label '{l}' should start with a capital"));
    }

    /// <summary>
    /// There is one entry more than the amount because the word itself comes first; 13 is the
    /// highest amount this model can fill, its 14 representable words less the one asked for.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(13)] // every other representable word
    public async Task Lists_are_parallel_with_amount_plus_one_entries(int amount)
    {
        var (_, body) = await _service.Client.PostFormAsync("/neighbours", ("id", ""), ("word", "king"), ("amount", amount.ToString()));

        var message = body.GetProperty("message");
        foreach (var list in new[] { "word_labels", "x_coords", "y_coords", "wordRanks" })
            Assert.Equal(amount + 1, message.GetProperty(list).GetArrayLength());
    }

    [Fact]
    public async Task Asking_for_more_than_the_representable_words_returns_all_of_them_and_no_rare_ones()
    {
        var (_, body) = await _service.Client.PostFormAsync("/neighbours", ("id", ""), ("word", "king"), ("amount", "100"));

        var labels = body.GetProperty("message").GetProperty("word_labels").Strings();
        Assert.Equal(14, labels.Length); // the 14 representable words, king first
        Assert.DoesNotContain("Kingly", labels);
        Assert.DoesNotContain("Comet", labels);
        // A repeated label would mean that the word came back as its own neighbour or that a
        // neighbour was listed twice.
        Assert.Equal(labels.Length, labels.Distinct().Count());
    }

    [Fact]
    public async Task Neighbours_are_the_most_similar_words_first_and_ranks_follow_frequency()
    {
        var (_, body) = await _service.Client.PostFormAsync("/neighbours", ("id", ""), ("word", "apple"), ("amount", "2"));

        var message = body.GetProperty("message");
        Assert.Equal(["Apple", "Pear", "Fruit"], message.GetProperty("word_labels").Strings());
        // apple, pear and fruit sit at indices 7, 8 and 9 of 20 words: rank = 1 − i/N.
        Assert.Equal([0.65f, 0.6f, 0.55f], message.GetProperty("wordRanks").Floats());
    }

    [Fact]
    public async Task Same_request_gives_the_same_layout_and_the_layout_spreads_the_words()
    {
        async Task<(float[] X, float[] Y)> Layout()
        {
            var (_, body) = await _service.Client.PostFormAsync("/neighbours", ("id", ""), ("word", "earth"), ("amount", "10"));
            var m = body.GetProperty("message");
            return (m.GetProperty("x_coords").Floats(), m.GetProperty("y_coords").Floats());
        }

        var first = await Layout();
        var second = await Layout();

        // The floats must be exactly equal, so the layout may not depend on the time or on an
        // unseeded random start.
        Assert.Equal(first.X, second.X);
        Assert.Equal(first.Y, second.Y);
        // Points are compared as pairs, since two words may share one coordinate; 11 words must
        // give 11 distinct points.
        var points = first.X.Zip(first.Y).ToHashSet();
        Assert.Equal(first.X.Length, points.Count);
    }

    [Fact]
    public async Task Reply_has_an_iso_8601_utc_time_stamp()
    {
        var (_, body) = await _service.Client.PostFormAsync("/neighbours", ("id", ""), ("word", "king"), ("amount", "1"));

        var time = body.GetProperty("time").GetString()!;
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3}Z$", time);
        // A minute either way allows for a slow machine, yet still catches local time marked as
        // UTC wherever the two differ.
        Assert.InRange(DateTimeOffset.Parse(time), DateTimeOffset.UtcNow.AddMinutes(-1), DateTimeOffset.UtcNow.AddMinutes(1));
    }
}
