using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lexicosmos.Engine;

namespace Lexicosmos.Bench;

/// <summary>
/// Sphere-overlap queries over a galaxy-sized scene: 1,000 elements spread over x, y in ±1000 at z = 1000,
/// each a sphere collider of radius about 30 with a label box beside it, queried with radius 75 as the
/// point separation does. The second case moves one element before each query, so every query first
/// re-files a moved collider in the grid.
/// </summary>
[MemoryDiagnoser]
public class OverlapBenchmarks
{
    const int Elements = 1000;
    const int Queries = 1000;
    const float QueryRadius = 75f;

    Scene _scene = null!;
    SceneObject[] _points = null!;
    Vector3[] _centres = null!;
    readonly List<Collider> _results = new();

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        var random = new Random(7);
        var holder = _scene.CreateObject("PointHolder");
        _points = new SceneObject[Elements];
        _centres = new Vector3[Elements];
        for (int i = 0; i < Elements; i++)
        {
            var at = new Vector3(random.NextSingle() * 2000 - 1000, random.NextSingle() * 2000 - 1000, 1000);
            var point = _scene.CreateObject("word" + i, holder);
            point.Transform.Position = at;
            point.AddComponent<SphereCollider>().Radius = 25 + random.NextSingle() * 10;
            var box = _scene.CreateObject("InvisibleCollider", point, new Vector3(0, 40, 0));
            box.AddComponent<BoxCollider>().Size = new Vector3(60, 12, 1);
            _points[i] = point;
            _centres[i] = at;
        }
        _scene.Physics.OverlapSphere(Vector3.Zero, 1, _results); // file everything once
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int Overlap_static()
    {
        int total = 0;
        for (int q = 0; q < Queries; q++)
            total += _scene.Physics.OverlapSphere(_centres[q % Elements], QueryRadius, _results);
        return total;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int Overlap_after_moving_one()
    {
        int total = 0;
        for (int q = 0; q < Queries; q++)
        {
            // Nudge a point back and forth, as separation does to the element it has just pushed.
            var p = _points[q % Elements];
            p.Transform.Position = _centres[q % Elements] + new Vector3((q & 1) == 0 ? 40 : 0, 0, 0);
            total += _scene.Physics.OverlapSphere(_centres[(q * 7) % Elements], QueryRadius, _results);
        }
        return total;
    }
}
