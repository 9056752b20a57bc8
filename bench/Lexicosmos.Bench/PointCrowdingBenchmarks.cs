using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lexicosmos.Engine;

namespace Lexicosmos.Bench;

/// <summary>
/// One frame's merging of a universe-sized cloud: 34,823 points in 60 clumps over a box 4,000 units wide,
/// in no spatial order (as a map's words come, by frequency), sized as the universe's stars are, seen whole
/// from 2,900 units at 1280×720 with a field of view of 60°, merged in 2-pixel cells.
/// </summary>
[MemoryDiagnoser]
public class PointCrowdingBenchmarks
{
    const int Points = 34_823;
    PointCloud _cloud = null!;
    readonly PointCrowding _crowding = new();
    Matrix4x4 _viewProjection;
    float _pixelsPerUnit;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(11);
        var clumps = Enumerable.Range(0, 60).Select(_ => new Vector3(Next(random) * 1600, Next(random) * 1400, Next(random) * 1600)).ToArray();
        var positions = new Vector3[Points];
        var colors = new Color32[Points];
        var sizes = new float[Points];
        float[] kindSizes = [26f, 15f, 11f, 8f, 5f];
        for (int i = 0; i < Points; i++)
        {
            var clump = clumps[random.Next(clumps.Length)];
            positions[i] = new Vector3(0, 0, 3400) + clump + new Vector3(Gauss(random), Gauss(random), Gauss(random)) * 160f;
            int kind = i < 100 ? 0 : i < 1000 ? 1 : i < 4000 ? 2 : i < 12000 ? 3 : 4;
            sizes[i] = kindSizes[kind];
            colors[i] = new Color32(200, 210, 255, (byte)(150 + 25 * (4 - kind)));
        }
        var scene = new Scene();
        _cloud = scene.CreateObject("Stars").AddComponent<PointCloud>();
        _cloud.SetPoints(positions, colors, sizes);
        _cloud.MergePixels = 2f;
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 0, 500), new Vector3(0, 0, 3400), Vector3.UnitY);
        _viewProjection = view * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 1280f / 720f, 1f, 20000f);
        _pixelsPerUnit = 720f / (2f * MathF.Tan(MathF.PI / 6));
    }

    [Benchmark]
    public int Merge() => _crowding.Merge(_cloud, _viewProjection, 1f, _pixelsPerUnit, 1280, 720);

    static float Next(Random random) => random.NextSingle() * 2f - 1f;

    static float Gauss(Random random) => MathF.Sqrt(-2f * MathF.Log(1f - random.NextSingle())) * MathF.Cos(2f * MathF.PI * random.NextSingle());
}
