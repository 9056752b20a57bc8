using System.Numerics;
using Lexicosmos.App.Galaxy;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;
using Lexicosmos.WordService.Hosting;
using Lexicosmos.WordService.Options;
using Xunit.Abstractions;

namespace Lexicosmos.App.Tests.Galaxy;

/// <summary>
/// The separation on the densest real replies of the bundled model (the words that are neighbours of
/// everything): the whole galaxy ends with every pair of elements at least the separation distance apart,
/// within the pass's work bound. Neighbour lists come from whatever model is bundled.
/// </summary>
public sealed class DenseReplySeparationTests : IAsyncLifetime
{
    readonly ITestOutputHelper _output;
    EmbeddedWordServiceHandle _service = null!;
    string _dataDir = "";

    public DenseReplySeparationTests(ITestOutputHelper output) => _output = output;

    public async Task InitializeAsync()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "lexicosmos-dense-" + Guid.NewGuid().ToString("N"));
        _service = await EmbeddedWordService.StartAsync(new WordServiceOptions { DataDirectory = _dataDir });
    }

    public async Task DisposeAsync()
    {
        await _service.DisposeAsync();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("the")]
    [InlineData("of")]
    [InlineData("and")]
    [InlineData("king")]
    public void A_dense_reply_ends_with_no_pair_closer_than_the_separation_distance(string word)
    {
        var settings = SettingsStore.InMemory();
        settings.SetInt("FIRSTTIMEOPENING", 0);
        var scene = new Scene(new SceneOptions { Settings = settings });
        var parts = MainScene.Build(scene, new AppOptions(), _service.BaseUrl, TestContent.Library);
        scene.RunPendingStarts();
        var plotter = parts.DataPlotter;

        for (int i = 0; i < 120 && parts.GalaxyController.TimeSinceLastCallSubmitWord < 2.05f; i++) scene.Step(1f / 30f);
        parts.GalaxyController.SubmitWord(word);
        // The reply comes over loopback HTTP from the bundled model; a busy machine may take a while.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (plotter.AllPoints.Count == 0 && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            scene.Step(1f / 30f);
            Thread.Sleep(5);
        }
        Assert.True(plotter.AllPoints.Count >= 30, $"\"{word}\" plotted only {plotter.AllPoints.Count} words");

        float m = plotter.minDistanceBetweenPoints;
        var at = plotter.AllPoints.Select(p => new Vector2(p.Transform.Position.X, p.Transform.Position.Y)).ToArray();
        float closest = float.MaxValue;
        int closePairs = 0;
        for (int i = 0; i < at.Length; i++)
        {
            for (int j = i + 1; j < at.Length; j++)
            {
                float d = Vector2.Distance(at[i], at[j]);
                closest = MathF.Min(closest, d);
                if (d < m - 0.01f) closePairs++;
            }
        }
        int work = plotter.lastSeparationChecks + plotter.lastSeparationPushes;
        _output.WriteLine($"{word}: {at.Length} words, work {work} of {DataPlotter.WorkBudget(at.Length)}, closest pair {closest:0.0} (distance {m}), {closePairs} pairs closer");

        Assert.Equal(0, closePairs);
        Assert.True(work < DataPlotter.WorkBudget(at.Length), $"the pass spent its whole budget ({work})");
    }
}
