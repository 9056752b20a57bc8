/*
 * Runs the analogy panel, through a fixture, against a word service started in the test process.
 * xUnit awaits InitializeAsync before the test and DisposeAsync after it, so the service address
 * is ready when the fixture takes it.
 */
using Lexicosmos.App.Analogy;
using Lexicosmos.WordService.Hosting;
using Lexicosmos.WordService.Options;

namespace Lexicosmos.App.Tests.Analogy;

/// <summary>The panel against the real word service with its bundled English model, over loopback HTTP.</summary>
public sealed class AnalogyEndToEndTests : IAsyncLifetime
{
    EmbeddedWordServiceHandle _service = null!;
    string _dataDir = "";

    public async Task InitializeAsync()
    {
        // A fresh folder per run keeps the service's generated id key out of the user's local
        // application data.
        _dataDir = Path.Combine(Path.GetTempPath(), "lexicosmos-analogy-" + Guid.NewGuid().ToString("N"));
        _service = await EmbeddedWordService.StartAsync(new WordServiceOptions { DataDirectory = _dataDir });
    }

    public async Task DisposeAsync()
    {
        await _service.DisposeAsync();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Man_is_to_king_as_woman_is_to_queen_and_an_unknown_word_gets_the_message()
    {
        var f = new AnalogyPanelFixture(_service.BaseUrl);
        f.Open();

        f.Type("man", "king", "woman");
        f.Run();
        f.StepUntil(() => !f.Loading);
        // Copied now because the second run replaces RankText.
        string answers = f.RankText;

        f.Type("man", "king", "zzqxvbnonword");
        f.Run();
        f.StepUntil(() => !f.Loading);

        var lines = answers.Split('\n');
        Assert.Equal(AnalogyExplorerPanel.DefaultAmount, lines.Length);
        // Matches a whole line, both spaces included, at any position in the list.
        Assert.Contains("0  queen", lines);
        Assert.Equal("One of the words is not in my mind yet.", f.RankText);
    }
}
