using BenchmarkDotNet.Attributes;
using Lexicosmos.App;
using Lexicosmos.App.Galaxy;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Service;
using Lexicosmos.Engine;

namespace Lexicosmos.Motion.Bench;

/// <summary>
/// A whole plot on the real main scene, the work that must fit in the frame a reply arrives in: rank
/// panel, building one element per word from the templates, separation and the start of the orbits.
/// The previous galaxy is removed, and its objects destroyed by a frame, outside the measurement.
/// </summary>
[MemoryDiagnoser]
public class PlotBenchmarks
{
    // Every parameter run builds a scene: the pictures are generated once.
    static readonly Lexicosmos.App.Content.ContentLibrary Shared = new();
    Scene _scene = null!;
    DataPlotter _plotter = null!;
    NeighboursInfo _reply = null!;

    [Params(40, 500)]
    public int Words { get; set; } = 500;

    [Params(0, 25)]
    public int CoincidentPairs { get; set; } = 25;

    [GlobalSetup]
    public void Setup()
    {
        _reply = RealReply.For("king", Words, CoincidentPairs);
        _scene = new Scene();
        // Nothing listens there: the controller's registration fails quietly and plays no part in a plot.
        var parts = MainScene.Build(_scene, new AppOptions(), "http://127.0.0.1:9", Shared);
        _plotter = parts.DataPlotter;
        _scene.RunPendingStarts();
    }

    [IterationSetup]
    public void Clear()
    {
        _plotter.RemoveComponents();
        _scene.Step(1f / 60f);
    }

    [Benchmark(Description = "Plot2d on the main scene")]
    public void Plot() => _plotter.Plot2d(_reply);
}
