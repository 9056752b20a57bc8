using Lexicosmos.WordService.Hosting;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Options;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Http;

/// <summary>The shipped English model, through the embedded host's defaults (model found next to the binaries).</summary>
public sealed class BundledModelTests : IAsyncLifetime
{
    private EmbeddedWordServiceHandle _service = null!;
    private HttpClient _client = null!;

    public async Task InitializeAsync()
    {
        _service = await EmbeddedWordService.StartAsync(new WordServiceOptions { DataDirectory = TempDir.Create() });
        _client = new HttpClient { BaseAddress = new Uri(_service.BaseUrl) };
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _service.DisposeAsync();
    }

    [Fact]
    public async Task Neighbours_of_king_include_queen_and_prince()
    {
        var (_, body) = await _client.PostFormAsync("/neighbours", ("id", ""), ("word", "king"), ("amount", "10"));

        var labels = body.GetProperty("message").GetProperty("word_labels").Strings();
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
        var model = WordModelFile.Read(Path.Combine(AppContext.BaseDirectory, "data", "en.lexmodel"));
        var lastShown = model.WordAt(model.RepresentableCount - 1);
        var firstHidden = model.WordAt(model.RepresentableCount);

        var (_, frequent) = await _client.PostFormAsync("/neighbours", ("id", ""), ("word", "the"), ("amount", "1"));
        var (_, shown) = await _client.PostFormAsync("/neighbours", ("id", ""), ("word", lastShown), ("amount", "1"));
        var (_, hidden) = await _client.PostFormAsync("/neighbours", ("id", ""), ("word", firstHidden), ("amount", "1"));

        Assert.True(frequent.GetProperty("message").GetProperty("wordRanks")[0].GetSingle() > 0.999f);
        Assert.True(shown.GetProperty("message").GetProperty("wordRanks")[0].GetSingle() > 0.3f);
        Assert.Equal("DOES NOT EXIST", hidden.GetProperty("message").GetProperty("word").GetString());
    }
}
