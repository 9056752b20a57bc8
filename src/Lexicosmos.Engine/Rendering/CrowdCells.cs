using System.Numerics;

namespace Lexicosmos.Engine;

/// <summary>
/// The first half of <see cref="PointCrowding"/>'s work: where each point of a cloud lands on the screen,
/// as one code a point, worked out for as many points at once as the processor's vectors hold. The lanes
/// do exactly the scalar tail's multiplications and additions in the same order (no fused steps), so the
/// codes are the same on every processor.
/// </summary>
static class CrowdCells
{
    /// <summary>Not drawn: behind the camera, beyond the near or far plane, or wholly off the screen.</summary>
    public const int Hidden = -1;
    /// <summary>Drawn as it is: larger than twice a cell, or a cell's width off the screen's edge.</summary>
    public const int Alone = -2;
    // Codes from 0 up are cells of the points drawn no larger than a cell; codes from −3 down, WideBase − code,
    // the cells twice as wide of the points drawn up to twice as large.
    public const int WideBase = -3;

    /// <summary>What the codes are worked out for: the transform to clip space and the screen's cells.</summary>
    public readonly struct View
    {
        public required Matrix4x4 ToClip { get; init; }
        public required float SizeToPixels { get; init; }
        public required float MinPixels { get; init; }
        public required float MaxPixels { get; init; }
        public required int Width { get; init; }
        public required int Height { get; init; }
        public required float Cell { get; init; }
        public required int Columns { get; init; }
        public required int Rows { get; init; }
        public int WideColumns => (Columns + 1) / 2;
        public int WideRows => (Rows + 1) / 2;
    }

    public static void Classify(ReadOnlySpan<float> xs, ReadOnlySpan<float> ys, ReadOnlySpan<float> zs, ReadOnlySpan<float> sizes,
        Span<int> codes, in View view)
    {
        int n = xs.Length, i = 0;
        if (Vector.IsHardwareAccelerated && n >= Vector<float>.Count)
        {
            var m = view.ToClip;
            var one = Vector<float>.One;
            var half = new Vector<float>(0.5f);
            var width = new Vector<float>(view.Width);
            var height = new Vector<float>(view.Height);
            var halfWidth = new Vector<float>(view.Width * 0.5f);
            var halfHeight = new Vector<float>(view.Height * 0.5f);
            var cell = new Vector<float>(view.Cell);
            var wideCell = new Vector<float>(2f * view.Cell);
            var inverseCell = new Vector<float>(1f / view.Cell);
            var inverseWideCell = new Vector<float>(0.5f / view.Cell);
            var sizeToPixels = new Vector<float>(view.SizeToPixels);
            var minPixels = new Vector<float>(view.MinPixels);
            var maxPixels = new Vector<float>(view.MaxPixels);
            var nearW = new Vector<float>(1e-3f);
            var zero = Vector<float>.Zero;
            var lastColumn = new Vector<int>(view.Columns - 1);
            var lastRow = new Vector<int>(view.Rows - 1);
            var columns = new Vector<int>(view.Columns);
            var lastWideColumn = new Vector<int>(view.WideColumns - 1);
            var lastWideRow = new Vector<int>(view.WideRows - 1);
            var wideColumns = new Vector<int>(view.WideColumns);
            var wideBase = new Vector<int>(WideBase);
            var alone = new Vector<int>(Alone);
            var hidden = new Vector<int>(Hidden);
            for (; i <= n - Vector<float>.Count; i += Vector<float>.Count)
            {
                var x = new Vector<float>(xs[i..]);
                var y = new Vector<float>(ys[i..]);
                var z = new Vector<float>(zs[i..]);
                var cx = x * m.M11 + y * m.M21 + z * m.M31 + new Vector<float>(m.M41);
                var cy = x * m.M12 + y * m.M22 + z * m.M32 + new Vector<float>(m.M42);
                var cz = x * m.M13 + y * m.M23 + z * m.M33 + new Vector<float>(m.M43);
                var cw = x * m.M14 + y * m.M24 + z * m.M34 + new Vector<float>(m.M44);
                var inverseW = one / cw;
                var drawn = Vector.Min(Vector.Max(new Vector<float>(sizes[i..]) * sizeToPixels * inverseW, minPixels), maxPixels);
                var sx = (cx * inverseW + one) * halfWidth;
                var sy = (cy * inverseW + one) * halfHeight;
                var reach = drawn * half;
                var visible = Vector.GreaterThan(cw, nearW) & Vector.GreaterThanOrEqual(cz, -cw) & Vector.LessThanOrEqual(cz, cw)
                    & Vector.GreaterThanOrEqual(sx, -reach) & Vector.GreaterThanOrEqual(sy, -reach)
                    & Vector.LessThanOrEqual(sx, width + reach) & Vector.LessThanOrEqual(sy, height + reach);
                var onScreen = visible & Vector.GreaterThanOrEqual(sx, zero) & Vector.GreaterThanOrEqual(sy, zero)
                    & Vector.LessThan(sx, width) & Vector.LessThan(sy, height);
                var small = onScreen & Vector.LessThanOrEqual(drawn, cell);
                var wide = Vector.AndNot(onScreen & Vector.LessThanOrEqual(drawn, wideCell), small);
                // Lanes that are not on the screen may hold any number here; they are not chosen below.
                var smallAt = Vector.Min(Vector.ConvertToInt32(sx * inverseCell), lastColumn)
                    + Vector.Min(Vector.ConvertToInt32(sy * inverseCell), lastRow) * columns;
                var wideAt = Vector.Min(Vector.ConvertToInt32(sx * inverseWideCell), lastWideColumn)
                    + Vector.Min(Vector.ConvertToInt32(sy * inverseWideCell), lastWideRow) * wideColumns;
                var code = Vector.ConditionalSelect(small, smallAt,
                    Vector.ConditionalSelect(wide, wideBase - wideAt, Vector.ConditionalSelect(visible, alone, hidden)));
                code.CopyTo(codes[i..]);
            }
        }
        for (; i < n; i++) codes[i] = Classify(xs[i], ys[i], zs[i], sizes[i], view);
    }

    /// <summary>One point's code, by the same steps as a vector lane.</summary>
    internal static int Classify(float x, float y, float z, float size, in View view)
    {
        var m = view.ToClip;
        float cx = x * m.M11 + y * m.M21 + z * m.M31 + m.M41;
        float cy = x * m.M12 + y * m.M22 + z * m.M32 + m.M42;
        float cz = x * m.M13 + y * m.M23 + z * m.M33 + m.M43;
        float cw = x * m.M14 + y * m.M24 + z * m.M34 + m.M44;
        float inverseW = 1f / cw;
        float drawn = MathF.Min(MathF.Max(size * view.SizeToPixels * inverseW, view.MinPixels), view.MaxPixels);
        float sx = (cx * inverseW + 1f) * (view.Width * 0.5f), sy = (cy * inverseW + 1f) * (view.Height * 0.5f);
        float reach = drawn * 0.5f;
        bool visible = cw > 1e-3f && cz >= -cw && cz <= cw
            && sx >= -reach && sy >= -reach && sx <= view.Width + reach && sy <= view.Height + reach;
        if (!visible) return Hidden;
        bool onScreen = sx >= 0 && sy >= 0 && sx < view.Width && sy < view.Height;
        if (onScreen && drawn <= view.Cell)
            return Math.Min((int)(sx * (1f / view.Cell)), view.Columns - 1) + Math.Min((int)(sy * (1f / view.Cell)), view.Rows - 1) * view.Columns;
        if (onScreen && drawn <= 2f * view.Cell)
        {
            return WideBase - (Math.Min((int)(sx * (0.5f / view.Cell)), view.WideColumns - 1)
                + Math.Min((int)(sy * (0.5f / view.Cell)), view.WideRows - 1) * view.WideColumns);
        }
        return Alone;
    }
}
