using BenchmarkDotNet.Attributes;
using Lexicosmos.App.Galaxy;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Service;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Bench;

/// <summary>
/// Plotting one neighbours reply into the main scene: building, separating and setting turning every
/// element (all within one frame), and that frame's label starts. The target is one 16 ms frame for a
/// 500-word reply.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class PlotBenchmarks
{
    // Every parameter run builds a scene: the pictures are generated once.
    static readonly Lexicosmos.App.Content.ContentLibrary Shared = new();
    Scene _scene = null!;
    DataPlotter _plotter = null!;
    NeighboursInfo _reply = null!;

    [Params(40, 500)]
    public int Words;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene(new SceneOptions { Log = new MemoryLog() });
        // Nothing answers here: the benchmark hands replies to the plotter itself.
        var parts = MainScene.Build(_scene, new AppOptions(), "http://127.0.0.1:9", Shared);
        _plotter = parts.DataPlotter;
        _scene.Step(0);
        _reply = Reply(Words, seed: 7);
    }

    /// <summary>A layout like the service's: coordinates about −0.45..0.45, ranks over every kind.</summary>
    internal static NeighboursInfo Reply(int words, int seed)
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

    [IterationSetup]
    public void Clear()
    {
        _plotter.RemoveComponents();
        _scene.Step(0);
    }

    [Benchmark]
    public int Plot2d()
    {
        _plotter.Plot2d(_reply);
        return _scene.Roots.Count;
    }

    /// <summary>The whole frame in which a reply lands: the plot, then the labels' starts and first steps.</summary>
    [Benchmark]
    public int Plot2dAndItsFrame()
    {
        _plotter.Plot2d(_reply);
        _scene.Step(1f / 60f);
        return _scene.Roots.Count;
    }
}
