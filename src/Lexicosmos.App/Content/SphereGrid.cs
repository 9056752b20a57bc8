using System.Numerics;

namespace Lexicosmos.App.Content;

/// <summary>
/// Pixel directions of an equirectangular picture, and splatting of small round or elliptic spots
/// at a direction. A spot's window is widened by 1 / cos(latitude) and wraps around in longitude,
/// so stars near the poles and across the u = 0/1 seam keep their shape.
/// </summary>
sealed class SphereGrid
{
    readonly float[] _cosLon, _sinLon, _cosLat, _sinLat;

    public SphereGrid(int width, int height)
    {
        Width = width;
        Height = height;
        _cosLon = new float[width]; _sinLon = new float[width];
        _cosLat = new float[height]; _sinLat = new float[height];
        for (int x = 0; x < width; x++)
        {
            float lon = (x + 0.5f) / width * MathF.Tau;
            _cosLon[x] = MathF.Cos(lon); _sinLon[x] = MathF.Sin(lon);
        }
        for (int y = 0; y < height; y++)
        {
            float lat = (0.5f - (y + 0.5f) / height) * MathF.PI;
            _cosLat[y] = MathF.Cos(lat); _sinLat[y] = MathF.Sin(lat);
        }
    }

    public int Width { get; }
    public int Height { get; }

    public Vector3 Direction(int x, int y) => new(_cosLat[y] * _cosLon[x], _sinLat[y], _cosLat[y] * _sinLon[x]);

    /// <summary>The fractional pixel position of a direction (same mapping as <see cref="Canvas.SphereDirection"/>).</summary>
    public (float x, float y) PixelOf(Vector3 d)
    {
        float lon = MathF.Atan2(d.Z, d.X);
        if (lon < 0) lon += MathF.Tau;
        float lat = MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        return (lon / MathF.Tau * Width - 0.5f, (0.5f - lat / MathF.PI) * Height - 0.5f);
    }

    /// <summary>A Gaussian spot of angular size sigma (in pixels at the equator), with optional cross spikes.</summary>
    public void Splat(Vector3[] target, Vector3 dir, Vector3 color, float sigmaPx, float pixelAngle, float[] transmission, float spikeLengthPx = 0f)
    {
        var (cx, cy) = PixelOf(dir);
        int ix = Math.Clamp((int)MathF.Round(cx), 0, Width - 1), iy = Math.Clamp((int)MathF.Round(cy), 0, Height - 1);
        color *= transmission[iy * Width + ix];
        float reach = MathF.Max(sigmaPx * 3f, spikeLengthPx * 3f);
        var (east, north) = spikeLengthPx > 0 ? Shade.Tangents(dir) : (Vector3.Zero, Vector3.Zero);
        float inv = 1f / (sigmaPx * pixelAngle);
        Visit(dir, cx, cy, reach, (i, p) =>
        {
            var off = p - dir;
            float d2 = off.LengthSquared() * inv * inv;
            float w = MathF.Exp(-d2);
            if (spikeLengthPx > 0)
            {
                float a = Vector3.Dot(off, east) / pixelAngle, b = Vector3.Dot(off, north) / pixelAngle;
                w += 0.35f * (MathF.Exp(-MathF.Abs(a) / spikeLengthPx - b * b * 2f) + MathF.Exp(-MathF.Abs(b) / spikeLengthPx - a * a * 2f));
            }
            target[i] += color * w;
        });
    }

    /// <summary>An elongated soft spot (a distant galaxy) with a brighter core.</summary>
    public void SplatEllipse(Vector3[] target, Vector3 dir, Vector3 color, float majorPx, float minorPx, float angle, float pixelAngle)
    {
        var (cx, cy) = PixelOf(dir);
        var (east, north) = Shade.Tangents(dir);
        float ca = MathF.Cos(angle), sa = MathF.Sin(angle);
        Visit(dir, cx, cy, majorPx * 3f, (i, p) =>
        {
            var off = p - dir;
            float a = Vector3.Dot(off, east) / pixelAngle, b = Vector3.Dot(off, north) / pixelAngle;
            float u = (a * ca + b * sa) / majorPx, v = (-a * sa + b * ca) / minorPx;
            float r2 = u * u + v * v;
            target[i] += color * (MathF.Exp(-r2) + 1.5f * MathF.Exp(-r2 * 8f));
        });
    }

    void Visit(Vector3 dir, float cx, float cy, float reachPx, Action<int, Vector3> visit)
    {
        int r = (int)MathF.Ceiling(reachPx);
        int y0 = Math.Max(0, (int)MathF.Floor(cy) - r), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(cy) + r);
        for (int y = y0; y <= y1; y++)
        {
            int rx = (int)MathF.Ceiling(reachPx / MathF.Max(_cosLat[y], 0.02f));
            rx = Math.Min(rx, Width / 2);
            int xc = (int)MathF.Round(cx);
            for (int dx = -rx; dx <= rx; dx++)
            {
                int x = ((xc + dx) % Width + Width) % Width;
                var p = Direction(x, y);
                if (Vector3.Dot(p, dir) < 0.9f) continue;
                visit(y * Width + x, p);
            }
        }
    }
}
