using BenchmarkDotNet.Attributes;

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
    PlotRig _rig = null!;

    [Params(500, 1000, 2000)]
    public int Words;

    [GlobalSetup]
    public void Setup() => _rig = new PlotRig(Words);

    [IterationSetup]
    public void PlotOne()
    {
        _rig.Plotter.Plot2d(_rig.Reply);
        _rig.Scene.Step(1f / 60f);
        _rig.Scene.Step(1f / 60f);
    }

    [Benchmark]
    public int Teardown()
    {
        _rig.Plotter.RemoveComponents();
        _rig.Scene.Step(0);
        return _rig.Scene.Roots.Count;
    }
}
