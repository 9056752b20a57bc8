using BenchmarkDotNet.Attributes;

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
    PlotRig _rig = null!;

    [Params(40, 500)]
    public int Words;

    [GlobalSetup]
    public void Setup() => _rig = new PlotRig(Words);

    [IterationSetup]
    public void Clear()
    {
        _rig.Plotter.RemoveComponents();
        _rig.Scene.Step(0);
    }

    [Benchmark]
    public int Plot2d()
    {
        _rig.Plotter.Plot2d(_rig.Reply);
        return _rig.Scene.Roots.Count;
    }

    /// <summary>The whole frame in which a reply lands: the plot, then the labels' starts and first steps.</summary>
    [Benchmark]
    public int Plot2dAndItsFrame()
    {
        _rig.Plotter.Plot2d(_rig.Reply);
        _rig.Scene.Step(1f / 60f);
        return _rig.Scene.Roots.Count;
    }
}
