/*
 * Checks how PointCrowding merges small points of a cloud that share a screen cell, and that
 * CrowdCells gives the same codes for whole arrays as for single points. Most tests go through the
 * Merge helper, which builds a cloud from P values, merges it with PixelSpace as the camera, and
 * cuts the output into one float array per drawn point. The tests read position from slots 0 to 2,
 * red from 3, blue from 5, opacity from 6 and size from 7.
 */
using System.Numerics;
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.Engine.Tests.Rendering;

public class PointCrowdingTests
{
    /// <summary>
    /// On this screen PixelSpace takes x = 50 to 2 × 50 / 200 − 1 = −0.5 in clip space, a quarter
    /// of the way across.
    /// </summary>
    const int Width = 200, Height = 100;

    /// <summary>
    /// Clip space in which a point at (x, y, 0) lands on screen pixel (x, y) at w = 1; w = 1 − z, so z = 2
    /// puts a point behind the camera.
    /// </summary>
    static readonly Matrix4x4 PixelSpace = new(
        2f / Width, 0, 0, 0,
        0, 2f / Height, 0, 0,
        0, 0, 0, -1,
        -1, -1, 0, 1);

    /// <summary>A point: its place (pixels; z = 2 puts it behind the camera), size (pixels) and opacity.</summary>
    public readonly record struct P(float X, float Y, float Size = 1f, byte Alpha = 255, float Z = 0f, byte Red = 255);

    /// <summary>
    /// With both scale arguments at 1, sizes are already in pixels, held between 1 and 50. Blue is
    /// 255 − Red, so one byte sets the mix of the two.
    /// </summary>
    static (PointCrowding Crowding, List<float[]> Drawn) Merge(params P[] points)
    {
        var cloud = TestScenes.New().CreateObject("Stars").AddComponent<PointCloud>();
        cloud.MinPixelSize = 1f;
        cloud.MaxPixelSize = 50f;
        cloud.MergePixels = 2f;
        cloud.SetPoints(points.Select(p => new Vector3(p.X, p.Y, p.Z)).ToArray(),
            points.Select(p => new Color32(p.Red, 0, (byte)(255 - p.Red), p.Alpha)).ToArray(),
            points.Select(p => p.Size).ToArray());
        var crowding = new PointCrowding();
        crowding.Merge(cloud, PixelSpace, 1f, 1f, Width, Height);
        var drawn = new List<float[]>();
        // Copies each point's slice into its own array, so tests can index a point without working
        // out offsets.
        for (int i = 0; i < crowding.Count; i++) drawn.Add(crowding.Points.Slice(i * PointCrowding.FloatsPerPoint, PointCrowding.FloatsPerPoint).ToArray());
        return (crowding, drawn);
    }

    /// <summary>
    /// Each row gives a label, the points, how many are drawn and how many of those are small. With
    /// 2-pixel cells, 10.2 and 11.8 both fall in column 5, while 12.5 falls in column 6. With
    /// 4-pixel cells, 40.5 and 43 share column 10.
    /// </summary>
    public static TheoryData<string, P[], int, int> Crowds => new()
    {
        { "two small points in one 2-pixel cell", [new(10.2f, 10.2f), new(11.8f, 11.5f)], 1, 1 },
        { "two small points in neighbouring cells", [new(10.5f, 10.5f), new(12.5f, 10.5f)], 2, 2 },
        { "two 3-pixel points in one 4-pixel cell", [new(40.5f, 40.5f, 3f), new(43f, 42f, 3f)], 1, 0 },
        { "a small and a 3-pixel point in one cell: each its own kind", [new(40.5f, 40.5f, 1f), new(41f, 40.5f, 3f)], 2, 1 },
        { "large points are never merged", [new(50, 50, 10f), new(50, 50, 10f)], 2, 0 },
        { "behind the camera and far off the screen are left out", [new(50, 50, Z: 2f), new(-30, 50), new(50, 150, 5f)], 0, 0 },
        { "over the edge but partly on the screen: drawn, never merged", [new(-0.2f, 50, 3f), new(-0.3f, 50.5f, 3f)], 2, 0 },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Points_that_share_a_cell_for_their_size_are_drawn_as_one(string crowd, P[] points, int drawn, int small)
    {
        var (crowding, _) = Merge(points);

        // Assert.True carries a message, so a failure names the crowd as well as the count.
        Assert.True(drawn == crowding.Count, $"{crowd}: {crowding.Count} drawn");
        Assert.True(small == crowding.SmallCount, $"{crowd}: {crowding.SmallCount} small");
    }

    [Fact]
    public void A_merged_point_keeps_the_first_place_and_carries_the_light_of_all()
    {
        // A red point of opacity 0.2, a blue one of 0.6 and a 3-pixel red one: small dots first, then the rest.
        var (crowding, drawn) = Merge(new P(60, 30, 3f, 255, Red: 255), new P(10.4f, 10.4f, 1f, 51, Red: 255), new P(11.5f, 11.5f, 1.5f, 153, Red: 0));

        // Two small points went in and one came out. The 3-pixel point was passed first but is
        // drawn second, because small dots lead the output.
        Assert.Equal(1, crowding.SmallCount);
        var dot = drawn[0];
        Approx.Equal(new Vector3(10.4f, 10.4f, 0), new Vector3(dot[0], dot[1], dot[2]));
        // Colour weighted by opacity: red 0.2 / 0.8, blue 0.6 / 0.8; opacities added; the larger size.
        Assert.Equal(0.25f, dot[3], 3);
        Assert.Equal(0.75f, dot[5], 3);
        Assert.Equal(0.8f, dot[6], 3);
        Assert.Equal(1.5f, dot[7]);
        Assert.Equal(60f, drawn[1][0]);
    }

    [Fact]
    public void A_crowd_brighter_than_one_point_grows_instead_at_most_twice_across()
    {
        // Two opaque points add up to an opacity of 2, which is held at 1, and the excess goes
        // into area: the size grows by √2. Nine would need √9 = 3 but stop at 2.
        var (_, two) = Merge(new P(10.5f, 10.5f, 1f, 255), new P(10.6f, 10.6f, 1f, 255));
        var (_, many) = Merge(Enumerable.Range(0, 9).Select(i => new P(10.1f + i * 0.1f, 10.5f, 1f, 255)).ToArray());

        Assert.Equal(1f, two[0][6]);
        Assert.Equal(MathF.Sqrt(2f), two[0][7], 4);
        Assert.Equal(2f, many[0][7], 4);
    }

    [Fact]
    public void Vector_lanes_place_points_exactly_as_one_at_a_time()
    {
        var random = new Random(5);
        // Four full vectors and three points over, so the remainder that does not fill a vector is
        // tested too: 35 points with 8 lanes.
        int n = 4 * Vector<float>.Count + 3;
        float[] xs = new float[n], ys = new float[n], zs = new float[n], sizes = new float[n];
        for (int i = 0; i < n; i++)
        {
            // x runs from −30 to 230 and y from −30 to 130, past every edge of the 200 by 100
            // screen. z below 1 keeps w = 1 − z positive, and sizes start below the 1-pixel
            // minimum.
            xs[i] = random.NextSingle() * 260 - 30;
            ys[i] = random.NextSingle() * 160 - 30;
            zs[i] = random.NextSingle() * 3 - 2;
            sizes[i] = random.NextSingle() * 6;
        }
        var view = new CrowdCells.View
        {
            ToClip = PixelSpace,
            SizeToPixels = 1f,
            MinPixels = 1f,
            MaxPixels = 50f,
            Width = Width,
            Height = Height,
            Cell = 2f,
            Columns = Width / 2,
            Rows = Height / 2,
        };
        var codes = new int[n];

        CrowdCells.Classify(xs, ys, zs, sizes, codes, view);

        for (int i = 0; i < n; i++) Assert.Equal(CrowdCells.Classify(xs[i], ys[i], zs[i], sizes[i], view), codes[i]);
        // Guards the comparison above: the random points must include hidden ones, ones with a
        // cell code and ones at or below WideBase, or some branches would go uncompared.
        Assert.Contains(CrowdCells.Hidden, codes);
        Assert.Contains(codes, c => c >= 0);
        Assert.Contains(codes, c => c <= CrowdCells.WideBase);
    }
}
