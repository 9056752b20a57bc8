using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lexicosmos.App.Galaxy;
using Lexicosmos.App.Scenes;
using Lexicosmos.Engine;

namespace Lexicosmos.Motion.Bench;

/// <summary>
/// One separation pass over a real reply laid out as the plotter lays it out, with coincident pairs
/// added. The elements have the shape they have when the pass runs inside a plot: the templates' body
/// radii, and picking boxes not yet sized by their labels. Every invocation first puts the elements back
/// where the layout placed them; the reset alone is the baseline.
/// </summary>
[MemoryDiagnoser]
public class SeparationBenchmarks
{
    static readonly float[] BodyRadii = [34f, 42f, 50f, 24f];

    Scene _scene = null!;
    DataPlotter _plotter = null!;
    List<SceneObject> _points = null!;
    Vector3[] _layout = null!;

    [Params(40, 500)]
    public int Words { get; set; } = 500;

    [Params(0, 25)]
    public int CoincidentPairs { get; set; } = 25;

    [Params(100f, 150f)]
    public float Separation { get; set; } = 150f;

    [GlobalSetup]
    public void Setup()
    {
        var reply = RealReply.For("king", Words, CoincidentPairs);
        _layout = RealReply.PlotPositions(reply, MainScene.PlotScale, 1000f);
        _scene = new Scene();
        _plotter = _scene.CreateObject("Galaxy Builder").AddComponent<DataPlotter>();
        _plotter.minDistanceBetweenPoints = Separation;
        var holder = _scene.CreateObject("PointHolder");
        _points = new List<SceneObject>(_layout.Length);
        var labels = reply.message!.word_labels!;
        for (int i = 0; i < _layout.Length; i++)
        {
            var e = _scene.CreateObject(labels[i], holder);
            e.Transform.Position = _layout[i];
            e.AddComponent<SphereCollider>().Radius = BodyRadii[i % BodyRadii.Length];
            e.CreateChild("InvisibleCollider", new Vector3(0, 80, 0)).AddComponent<BoxCollider>();
            _points.Add(e);
        }
    }

    [Benchmark(Baseline = true, Description = "reset layout only")]
    public void Reset()
    {
        for (int i = 0; i < _points.Count; i++) _points[i].Transform.Position = _layout[i];
    }

    [Benchmark(Description = "reset + setMinimumSeparation")]
    public void Separate()
    {
        Reset();
        _plotter.setMinimumSeparation(_points);
    }
}
