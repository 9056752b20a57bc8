using BenchmarkDotNet.Attributes;
using Lexicosmos.App.Galaxy;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Service;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Bench;

/// <summary>
/// Tearing a plotted galaxy down: every element destroyed and the frame that removes them (scripts,
/// colliders, renderers, labels). Its cost should grow in proportion to the galaxy's size: twice the words,
/// about twice the time.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class TeardownBenchmarks
{
    // Every parameter run builds a scene: the pictures are generated once.
    static readonly Lexicosmos.App.Content.ContentLibrary Shared = new();
    Scene _scene = null!;
    DataPlotter _plotter = null!;
    NeighboursInfo _reply = null!;

    [Params(500, 1000, 2000)]
    public int Words;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene(new SceneOptions { Log = new MemoryLog() });
        // Nothing answers here: the benchmark hands replies to the plotter itself.
        var parts = MainScene.Build(_scene, new AppOptions(), "http://127.0.0.1:9", Shared);
        _plotter = parts.DataPlotter;
        _scene.Step(0);
        _reply = PlotBenchmarks.Reply(Words, seed: 7);
    }

    [IterationSetup]
    public void PlotOne()
    {
        _plotter.Plot2d(_reply);
        _scene.Step(1f / 60f);
        _scene.Step(1f / 60f);
    }

    [Benchmark]
    public int Teardown()
    {
        _plotter.RemoveComponents();
        _scene.Step(0);
        return _scene.Roots.Count;
    }
}
