using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lexicosmos.Engine;

/// <summary>
/// Draws a crowd of far points as fewer points that give the same light. Seen from afar, tens of thousands of
/// points a pixel or two across land on the same few screen pixels; each costs a software rasterizer as much
/// as a large one. A point drawn no larger than a screen cell (<see cref="PointCloud.MergePixels"/> pixels
/// square) joins the first such point of its cell, and one drawn up to twice as large the first such point of
/// its cell twice as wide: points that overlap on the screen by most of their size. The first point keeps its
/// place and takes the largest size among them and their light: the colours weighted by their opacity, the
/// opacities added up to a full point, and light beyond that as growth (at most twice across). Points drawn
/// larger, and those over the screen's edge, are drawn as they are; points the GPU would not draw (behind the
/// camera, beyond the near or far plane, wholly off the screen) are left out.
///
/// The result is laid out for a GPU buffer: <see cref="FloatsPerPoint"/> floats a point (position in the
/// cloud's own space, colour as 0–1 with straight alpha, size in the cloud's units). The points drawn no
/// larger than a cell come first (<see cref="SmallCount"/> of them, too small for a glow's shape to show),
/// then the others; each part in the cloud's order. The pixel size of a point is worked out as the point
/// programs do: size × scale × pixels per unit / w. Nothing is allocated once the buffers have grown to the
/// cloud and the window.
/// </summary>
public sealed class PointCrowding
{
    /// <summary>Floats per point in <see cref="Points"/>: position (3), colour (4), size (1).</summary>
    public const int FloatsPerPoint = 8;

    /// <summary>Most a crowd's point grows across, so that a dense crowd does not become a blot.</summary>
    const float MaxGrowth = 2f;

    float[] _points = [];
    float[] _large = [];
    // Per screen cell, 1 + the index of the point the cell's crowd joins, or 0 for none yet: the cells of the
    // points drawn no larger than a cell, and the cells twice as wide of those drawn up to twice as large.
    int[] _cells = [];
    int[] _wideCells = [];
    int[] _codes = [];
    float[] _xs = [], _ys = [], _zs = [];
    int _version = -1;

    /// <summary>Points in <see cref="Points"/> after the last <see cref="Merge"/>.</summary>
    public int Count { get; private set; }

    /// <summary>The first points of <see cref="Points"/>, those drawn no larger than a cell.</summary>
    public int SmallCount { get; private set; }

    /// <summary>The points to draw, <see cref="FloatsPerPoint"/> floats each.</summary>
    public ReadOnlySpan<float> Points => _points.AsSpan(0, Count * FloatsPerPoint);

    /// <summary>
    /// Works out the points to draw for a view. <paramref name="modelViewProjection"/> takes the cloud's own
    /// space to clip space (row vectors, as <see cref="Vector4.Transform(Vector4, Matrix4x4)"/> applies it);
    /// <paramref name="pixelsPerUnit"/> is the screen pixels of one unit at w = 1 and <paramref name="sizeScale"/>
    /// the object's scale on the points' sizes.
    /// </summary>
    public int Merge(PointCloud cloud, in Matrix4x4 modelViewProjection, float sizeScale, float pixelsPerUnit, int pixelWidth, int pixelHeight)
    {
        int n = cloud.Count;
        if (_points.Length < n * FloatsPerPoint)
        {
            _points = new float[n * FloatsPerPoint];
            _large = new float[n * FloatsPerPoint];
            _codes = new int[n];
        }
        if (_version != cloud.Version || _xs.Length != n) SplitPositions(cloud);

        float cell = MathF.Max(1f, cloud.MergePixels);
        var view = new CrowdCells.View
        {
            ToClip = modelViewProjection,
            SizeToPixels = sizeScale * pixelsPerUnit,
            MinPixels = cloud.MinPixelSize,
            MaxPixels = cloud.MaxPixelSize,
            Width = pixelWidth,
            Height = pixelHeight,
            Cell = cell,
            Columns = Math.Max(1, (int)MathF.Ceiling(pixelWidth / cell)),
            Rows = Math.Max(1, (int)MathF.Ceiling(pixelHeight / cell)),
        };
        int cellCount = view.Columns * view.Rows, wideCount = view.WideColumns * view.WideRows;
        if (_cells.Length < cellCount) _cells = new int[cellCount];
        else Array.Clear(_cells, 0, cellCount);
        if (_wideCells.Length < wideCount) _wideCells = new int[wideCount];
        else Array.Clear(_wideCells, 0, wideCount);
        var codes = _codes.AsSpan(0, n);
        CrowdCells.Classify(_xs, _ys, _zs, cloud.Sizes, codes, view);

        var positions = cloud.Positions;
        var colors = cloud.Colors;
        var sizes = cloud.Sizes;
        var small = _points;
        var large = _large;
        var cells = _cells;
        var wideCells = _wideCells;
        int smallCount = 0, largeCount = 0;
        for (int i = 0; i < n; i++)
        {
            int code = codes[i];
            if (code == CrowdCells.Hidden) continue;
            var c = colors[i];
            float a = c.A * (1f / 255f);
            float[] o;
            int w;
            if (code >= 0)
            {
                int joined = cells[code] - 1;
                if (joined >= 0)
                {
                    Join(small, joined, c, a, sizes[i]);
                    continue;
                }
                cells[code] = smallCount + 1;
                o = small;
                w = smallCount++ * FloatsPerPoint;
            }
            else
            {
                if (code != CrowdCells.Alone)
                {
                    int at = CrowdCells.WideBase - code;
                    int joined = wideCells[at] - 1;
                    if (joined >= 0)
                    {
                        Join(large, joined, c, a, sizes[i]);
                        continue;
                    }
                    wideCells[at] = largeCount + 1;
                }
                o = large;
                w = largeCount++ * FloatsPerPoint;
            }
            var p = positions[i];
            o[w] = p.X; o[w + 1] = p.Y; o[w + 2] = p.Z;
            o[w + 3] = c.R * (1f / 255f) * a; o[w + 4] = c.G * (1f / 255f) * a; o[w + 5] = c.B * (1f / 255f) * a; o[w + 6] = a;
            o[w + 7] = sizes[i];
        }

        Array.Copy(large, 0, small, smallCount * FloatsPerPoint, largeCount * FloatsPerPoint);
        int count = smallCount + largeCount;
        // Back to straight alpha: the weighted colour, and the light of the crowd as a full point grown by
        // as much as its light exceeds one point's (light goes with a glow's area).
        for (int k = 0; k < count * FloatsPerPoint; k += FloatsPerPoint)
        {
            float a = small[k + 6];
            if (a <= 0f) continue;
            float inverse = 1f / a;
            small[k + 3] *= inverse; small[k + 4] *= inverse; small[k + 5] *= inverse;
            if (a > 1f)
            {
                small[k + 6] = 1f;
                small[k + 7] *= MathF.Sqrt(MathF.Min(a, MaxGrowth * MaxGrowth));
            }
        }
        SmallCount = smallCount;
        Count = count;
        return count;
    }

    /// <summary>The cloud's positions as three rows of coordinates, for <see cref="CrowdCells"/>' vectors.</summary>
    void SplitPositions(PointCloud cloud)
    {
        int n = cloud.Count;
        if (_xs.Length != n)
        {
            _xs = new float[n];
            _ys = new float[n];
            _zs = new float[n];
        }
        var positions = cloud.Positions;
        for (int i = 0; i < n; i++)
        {
            _xs[i] = positions[i].X;
            _ys[i] = positions[i].Y;
            _zs[i] = positions[i].Z;
        }
        _version = cloud.Version;
    }

    /// <summary>Adds a point's light to the point it joins: colour weighted by opacity, kept premultiplied until the end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Join(float[] points, int joined, Color32 c, float a, float size)
    {
        int k = joined * FloatsPerPoint;
        points[k + 3] += c.R * (1f / 255f) * a;
        points[k + 4] += c.G * (1f / 255f) * a;
        points[k + 5] += c.B * (1f / 255f) * a;
        points[k + 6] += a;
        points[k + 7] = MathF.Max(points[k + 7], size);
    }
}
