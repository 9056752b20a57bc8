using Lexicosmos.App.Content;
using Lexicosmos.App.Galaxy;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Service;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Bench;

/// <summary>
/// The main scene as the app builds it, with nothing answering (the benchmarks hand replies to the
/// plotter themselves), and a synthetic reply of a given size to plot into it.
/// </summary>
sealed class PlotRig
{
    // Every parameter run builds a scene: the pictures are generated once.
    static readonly ContentLibrary Shared = new();

    public Scene Scene { get; }
    public DataPlotter Plotter { get; }
    public NeighboursInfo Reply { get; }

    public PlotRig(int words)
    {
        Scene = new Scene(new SceneOptions { Log = new MemoryLog() });
        Plotter = MainScene.Build(Scene, new AppOptions(), "http://127.0.0.1:9", Shared).DataPlotter;
        Scene.Step(0);
        Reply = SyntheticReply(words, seed: 7);
    }

    /// <summary>A layout like the service's: coordinates about −0.45..0.45, ranks over every kind.</summary>
    static NeighboursInfo SyntheticReply(int words, int seed)
    {
        var random = new Random(seed);
        var n = new Neighbours
        {
            word = "centre",
            word_labels = Enumerable.Range(0, words).Select(i => i == 0 ? "Centre" : $"word{i}").ToList(),
            x_coords = Enumerable.Range(0, words).Select(_ => (float)(random.NextDouble() * 0.9 - 0.45)).ToList(),
            y_coords = Enumerable.Range(0, words).Select(_ => (float)(random.NextDouble() * 0.9 - 0.45)).ToList(),
            wordRanks = Enumerable.Range(0, words).Select(_ => (float)(0.35 + random.NextDouble() * 0.65)).ToList(),
        };
        return new NeighboursInfo { message = n, time = "t" };
    }
}
