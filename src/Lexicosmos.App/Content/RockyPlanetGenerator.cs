/*
 * Paints a rocky planet's surface as a longitude and latitude texture in two passes over the same
 * pixels. The first calls Surface.HeightAt and stores height and crater freshness; the second
 * turns neighbouring heights into a light slope and hands all three to Surface.Color. The first
 * pass must end before the second starts, because a pixel also reads the rows above and below it.
 * Surface fixes its noise and crater list in the constructor and only reads them afterwards, so
 * the parallel rows share one instance.
 */
using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Content;

/// <summary>
/// Rocky worlds: a fractal heightmap on the sphere coloured by a ramp, with craters, seas, polar caps,
/// clouds, crack lines and patches as each style asks.
/// </summary>
public static class RockyPlanetGenerator
{
    public const int Width = 256;
    public const int Height = 128;

    public static Texture Generate(RockyStyle style, int width = Width, int height = Height)
    {
        var surface = new Surface(style);
        var canvas = new Canvas(width, height);
        // Heights first, so the baked relief can come from neighbouring pixels instead of a second
        // evaluation of the whole heightmap per pixel.
        var heights = new float[width * height];
        var fresh = new float[width * height];
        Parallel.For(0, height, y =>
        {
            for (int x = 0; x < width; x++)
                heights[y * width + x] = surface.HeightAt(canvas.Direction(x, y), out fresh[y * width + x]);
        });
        // Radians of latitude per row. The east difference uses the same step, which fits when
        // width is twice height: 2π/256 equals π/128.
        float step = MathF.PI / height;
        canvas.Fill((x, y) =>
        {
            int i = y * width + x;
            float h = heights[i];
            // Columns wrap around the globe, while rows stop at the poles, where the north
            // difference spans one row instead of two.
            float east = heights[y * width + (x + 1) % width] - heights[y * width + (x + width - 1) % width];
            float north = heights[Math.Max(y - 1, 0) * width + x] - heights[Math.Min(y + 1, height - 1) * width + x];
            // Columns crowd together towards the poles, so the east difference is divided by the
            // cosine of latitude. The floor of 0.05 limits that near the poles: with 128 rows the
            // first would give about 0.012.
            float cosLat = MathF.Max(MathF.Sin((y + 0.5f) / height * MathF.PI), 0.05f);
            // Slope towards a light from the upper left, in height per radian.
            float slope = (-0.6f * east / cosLat + 0.8f * north) / (2f * step);
            return surface.Color(canvas.Direction(x, y), h, fresh[i], slope);
        });
        return canvas.ToTexture(style.Name, style.Seed);
    }

    sealed class Surface
    {
        readonly RockyStyle _s;
        readonly Noise _noise;
        readonly Noise _detail;
        readonly (Vector3 dir, float radius, float depth, float fresh, float cosReach)[] _craters;

        /// <summary>
        /// Brightness of the middle land colour, the reference for patch shading in Color. It is
        /// kept at 0.02 or more because Color divides by it.
        /// </summary>
        readonly float _groundLuminance;

        public Surface(RockyStyle style)
        {
            _s = style;
            _groundLuminance = MathF.Max(0.02f, Luminance(style.Land[0.5f]));
            _noise = new Noise(style.Seed);
            _detail = new Noise(style.Seed * 7 + 3);
            // The draws run in a fixed order for each crater, so one more or one fewer changes the
            // craters after it.
            var rng = new ContentRandom(style.Seed * 31 + 11);
            _craters = new (Vector3, float, float, float, float)[style.Craters];
            for (int i = 0; i < style.Craters; i++)
            {
                // Cube of a uniform draw: many small craters, a few large basins.
                float f = rng.NextFloat();
                float deg = style.CraterMinDegrees + (style.CraterMaxDegrees - style.CraterMinDegrees) * f * f * f;
                float r = deg * MathF.PI / 180f;
                // A crater reaches out to twice its radius (rim and ejecta); further pixels skip it on one dot product.
                _craters[i] = (rng.OnSphere(), r, style.CraterDepth * (0.6f + 0.4f * rng.NextFloat()), rng.NextFloat(), MathF.Cos(2f * r));
            }
        }

        public float HeightAt(Vector3 dir, out float crater)
        {
            var q = dir * _s.Scale;
            if (_s.Warp > 0) q += _noise.Warp(dir * (_s.Scale * 0.6f) + new Vector3(5.2f), 3) * _s.Warp;
            float h = _noise.Fbm(q, _s.Octaves);
            if (_s.RidgedMix > 0) h = h * (1 - _s.RidgedMix) + (_noise.Ridged(q * 0.9f, _s.Octaves) * 2f - 1f) * _s.RidgedMix;
            crater = 0f;
            foreach (var c in _craters)
            {
                float dot = Vector3.Dot(dir, c.dir);
                if (dot < c.cosReach) continue;
                // Chord length stands in for the angle, measured in crater radii, so d is 1 at the
                // rim. The inner maximum keeps a dot product rounded above 1 from giving NaN.
                float d = MathF.Sqrt(MathF.Max(0f, 2f - 2f * dot)) / c.radius;
                // Bowl inside the rim, a raised rim just outside it, fading ejecta beyond.
                float bowl = d < 1f ? -(1f - d * d) * c.depth : 0f;
                float rim = c.depth * 0.45f * MathF.Exp(-(d - 1f) * (d - 1f) / 0.02f);
                h += bowl + rim;
                // Only a draw above 0.7 counts as fresh, and 0.85 gives half strength. The
                // brightness peaks on the rim and ends 0.83 radii to either side; overlapping
                // craters keep the stronger value.
                if (c.fresh > 0.7f) crater = MathF.Max(crater, (c.fresh - 0.7f) / 0.3f * MathF.Max(0f, 1f - MathF.Abs(d - 1f) * 1.2f));
            }
            return h;
        }

        public Vector4 Color(Vector3 dir, float h, float fresh, float slope)
        {
            Vector3 col;
            bool wet = h < _s.SeaLevel && _s.Sea is not null;
            if (wet)
            {
                float depth = Shade.Saturate((_s.SeaLevel - h) * 2.2f);
                col = _s.Sea![depth];
            }
            else
            {
                // Land colours start at the sea level, so the shore takes the ramp's first colour
                // before contrast is applied; a dry world starts at -0.75. There a height of 0
                // gives 0.75 / 1.55, about 0.48.
                float baseLevel = _s.SeaLevel > -1f ? _s.SeaLevel : -0.75f;
                float t = Shade.Saturate((h - baseLevel) / (0.8f - baseLevel));
                t = Shade.Saturate(0.5f + (t - 0.5f) * _s.Contrast);
                col = _s.Land[t];
                col *= 1f + Math.Clamp(slope * 0.063f * _s.Relief, -0.3f, 0.3f);
            }

            if (_s.Mottle > 0)
                col *= 1f + _s.Mottle * _detail.Fbm(dir * 2.2f + new Vector3(40f), 3);

            if (_s.CraterBrightness > 0 && fresh > 0)
                col = Vector3.Lerp(col, col * 1.6f + new Vector3(0.08f), fresh * _s.CraterBrightness);

            if (_s.Dunes > 0 && !wet)
            {
                float warp = _detail.Fbm(dir * 3f, 3);
                float ripple = MathF.Sin((dir.X * 0.8f + dir.Z * 0.6f) * 70f + warp * 9f);
                col *= 1f + _s.Dunes * 0.12f * ripple * Shade.Smoothstep(-0.2f, 0.4f, _detail.Fbm(dir * 1.5f + new Vector3(9f), 3));
            }

            foreach (var p in _s.Patches)
            {
                // Skips far patches before the noise call. The blend ends at d = 1.1, so the
                // margin up to 1.8 leaves room for the ragged edge to push outwards.
                if (Vector3.Distance(dir, p.Direction) > p.RadiusDegrees * MathF.PI / 180f * 1.8f) continue;
                float edge = _detail.Fbm(dir * 2.5f + p.Direction * 3f, 4) * 0.25f;
                float d = Vector3.Distance(dir, p.Direction) / (p.RadiusDegrees * MathF.PI / 180f) + edge;
                float k = (1f - Shade.Smoothstep(0.6f, 1.1f, d)) * p.Strength;
                // The patch keeps the light and shade of the ground beneath it, so relief shows through.
                float shade = Math.Clamp(Luminance(col) / _groundLuminance, 0.85f, 1.2f);
                col = Vector3.Lerp(col, p.Color * shade, k);
            }

            if (_s.Lines > 0)
            {
                float r = _detail.Ridged(dir * _s.LinesScale + new Vector3(13f), 5);
                float line = Shade.Smoothstep(0.78f, 0.95f, r) * _s.Lines;
                if (_s.LinesGlow) col += _s.LinesColor * line * (0.7f + 0.6f * Shade.Saturate(-h + 0.3f));
                else col = Vector3.Lerp(col, _s.LinesColor, Shade.Saturate(line));
            }

            float absLat = MathF.Abs(MathF.Asin(Math.Clamp(dir.Y, -1f, 1f))) * 180f / MathF.PI;
            // The noise moves the cap edge by 7 degrees per unit, so the test starts 12 degrees
            // early to catch lowered edges.
            if (_s.CapLatitude < 90f && absLat > _s.CapLatitude - 12f)
            {
                float edge = _s.CapLatitude + _detail.Fbm(dir * 4f, 4) * 7f;
                float cap = Shade.Smoothstep(edge, edge + 3f, absLat);
                col = Vector3.Lerp(col, _s.CapColor * (0.92f + 0.08f * _detail.Sample(dir * 20f)), cap);
            }

            // Clouds come last so that they cover seas, lines and caps alike.
            if (_s.Clouds > 0)
            {
                var q = dir * 2.4f + _detail.Warp(dir * 1.3f, 3) * 0.9f;
                float c = _detail.Fbm(q + new Vector3(71f), 5);
                float cloud = Shade.Smoothstep(0.0f, 0.55f, c) * _s.Clouds;
                col = Vector3.Lerp(col, _s.CloudColor, cloud);
            }

            return Shade.Opaque(col);
        }

        static float Luminance(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;
    }
}
