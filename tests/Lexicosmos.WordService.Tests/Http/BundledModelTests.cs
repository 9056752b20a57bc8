/*
 * Queries the shipped English model over HTTP and checks that its answers make sense: neighbours,
 * analogies, ranks, corrections, suggestions and similarities. InitializeAsync starts an embedded
 * host and a client for each test case, and DisposeAsync takes both down. The expectations name
 * real words and thresholds, so they depend on the model's data as well as on the code, and
 * replacing the model may mean revising them. One test also reads the model file directly, to find
 * the words on either side of a cut-off.
 */
using Lexicosmos.WordService.Hosting;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Options;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Http;

/// <summary>The shipped English model, through the embedded host's defaults (model found next to the binaries).</summary>
public sealed class BundledModelTests : IAsyncLifetime
{
    EmbeddedWordServiceHandle _service = null!;
    HttpClient _client = null!;

    public async Task InitializeAsync()
    {
        // Only the data directory is set, to a temporary one; the other options keep their
        // defaults, which is what these tests are meant to exercise.
        _service = await EmbeddedWordService.StartAsync(new WordServiceOptions { DataDirectory = TempDir.Create() });
        // The address comes from the started host's handle, so the client can only be made after
        // it.
        _client = new HttpClient { BaseAddress = new Uri(_service.BaseUrl) };
    }

    public async Task DisposeAsync()
    {
        // The client goes first, so that its connections are closed before the host shuts down.
        _client.Dispose();
        await _service.DisposeAsync();
    }

    [Fact]
    public async Task Neighbours_of_king_include_queen_and_prince()
    {
        var (_, body) = await _client.PostFormAsync("/neighbours", ("id", ""), ("word", "king"), ("amount", "10"));

        var labels = body.GetProperty("message").GetProperty("word_labels").Strings();
        // The searched word leads its own list, and labels are capitalised, unlike the lower-case
        // words that /analogy and /suggest return.
        Assert.Equal("King", labels[0]);
        Assert.Contains("Queen", labels);
        Assert.Contains("Prince", labels);
    }

    [Fact]
    public async Task Man_is_to_king_as_woman_is_to_queen()
    {
        var (_, body) = await _client.PostFormAsync("/analogy", ("id", ""), ("worda", "man"), ("wordb", "king"), ("wordc", "woman"), ("amount", "5"));

        Assert.Equal("queen", body.GetProperty("message").GetProperty("rank")[0].GetString());
    }

    [Fact]
    public async Task Very_frequent_words_rank_as_galaxies_and_the_rarest_third_is_not_represented()
    {
        // Words are addressed by index and those below RepresentableCount can be shown, so
        // RepresentableCount - 1 is the last one with a galaxy and RepresentableCount the first
        // without. Taking both from the file keeps the test right if the count changes.
        var model = WordModelFile.Read(Path.Combine(AppContext.BaseDirectory, "data", "en.lexmodel"));
        var lastShown = model.WordAt(model.RepresentableCount - 1);
        var firstHidden = model.WordAt(model.RepresentableCount);

        var (_, frequent) = await _client.PostFormAsync("/neighbours", ("id", ""), ("word", "the"), ("amount", "1"));
        var (_, shown) = await _client.PostFormAsync("/neighbours", ("id", ""), ("word", lastShown), ("amount", "1"));
        var (_, hidden) = await _client.PostFormAsync("/neighbours", ("id", ""), ("word", firstHidden), ("amount", "1"));

        // The first rank belongs to the searched word. "the" must come out close to 1, while the
        // last word shown, with about a third of the vocabulary behind it, must still be above
        // 0.3.
        Assert.True(frequent.GetProperty("message").GetProperty("wordRanks")[0].GetSingle() > 0.999f);
        Assert.True(shown.GetProperty("message").GetProperty("wordRanks")[0].GetSingle() > 0.3f);
        Assert.Equal("DOES NOT EXIST", hidden.GetProperty("message").GetProperty("word").GetString());
    }

    /// <summary>
    /// One slip of each kind: a doubled letter, a missing one, two swapped, the same swap with a
    /// capital, and a wrong letter.
    /// </summary>
    [Theory]
    [InlineData("kingg", "king")]
    [InlineData("qeen", "queen")]
    [InlineData("ocaen", "ocean")]
    [InlineData("Ocaen", "ocean")]
    [InlineData("univercity", "university")]
    public async Task Misspellings_offer_the_intended_word(string typed, string intended)
    {
        var (_, body) = await _client.PostFormAsync("/neighbours", ("id", ""), ("word", typed), ("amount", "10"));

        var message = body.GetProperty("message");
        Assert.Equal("DOES NOT EXIST", message.GetProperty("word").GetString());
        var offered = message.GetProperty("did_you_mean").Strings();
        // The intended word may stand anywhere in the list, since other words can be just as near.
        // The list holds one to five words without repeats, although the request asks for ten.
        Assert.Contains(intended, offered);
        Assert.InRange(offered.Length, 1, 5);
        Assert.Equal(offered.Length, offered.Distinct().Count());
    }

    [Theory]
    [InlineData("xqzvwplkjh")]
    [InlineData("ζζζζζζζζ")]
    public async Task Far_off_strings_offer_nothing(string typed)
    {
        var (_, body) = await _client.PostFormAsync("/neighbours", ("id", ""), ("word", typed), ("amount", "10"));

        // The property must be present even with nothing to offer: GetProperty throws when it is
        // missing.
        Assert.Empty(body.GetProperty("message").GetProperty("did_you_mean").Strings());
    }

    [Fact]
    public async Task Kin_suggests_king_first_and_words_all_start_with_the_prefix()
    {
        var (_, body) = await _client.PostFormAsync("/suggest", ("id", ""), ("prefix", "kin"), ("amount", "10"));

        var words = body.GetProperty("message").GetProperty("words").Strings();
        // All ten words asked for must come back, so the prefix check below cannot pass on an
        // empty list.
        Assert.Equal(10, words.Length);
        Assert.Equal("king", words[0]);
        Assert.Contains("kingdom", words);
        Assert.All(words, w => Assert.StartsWith("kin", w, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Similarities_are_one_per_label_from_one_for_the_searched_word_downwards()
    {
        var (_, body) = await _client.PostFormAsync("/neighbours", ("id", ""), ("word", "ocean"), ("amount", "20"));

        var message = body.GetProperty("message");
        var labels = message.GetProperty("word_labels").Strings();
        var similarities = message.GetProperty("similarities").Floats();
        Assert.Equal(labels.Length, similarities.Length);
        // Compared without tolerance: the searched word's similarity to itself must be exactly 1,
        // not a rounded 0.9999999.
        Assert.Equal(1f, similarities[0]);
        // The upper bound of 0.999 keeps the other words apart from the searched one, so a second
        // copy of it in the list would fail.
        Assert.All(similarities.Skip(1), s => Assert.InRange(s, -1f, 0.999f));
        // Sorting must change nothing. Equal neighbours are allowed: 0.8, 0.8, 0.7 passes, 0.7,
        // 0.8 does not.
        Assert.Equal(similarities.Skip(1).OrderByDescending(s => s), similarities.Skip(1));
        Assert.Contains("Sea", labels);
    }
}
