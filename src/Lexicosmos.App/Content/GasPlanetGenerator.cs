/*
 * Paints a banded giant by asking, for a direction on the sphere, which colour lies there.
 * Generate builds an Atmosphere from the style, hands its Color method to the canvas as the fill
 * function and turns the result into a texture. The Atmosphere constructor prepares the noise, the
 * band profile and the list of storms; Color only reads them, so the order in which directions are
 * painted does not matter.
 */
using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Content;

/// <summary>
/// Gas giants: latitude bands pushed around by turbulence, with swirling storms whose swirl bends the
/// bands themselves, and tinted poles.
/// </summary>
public static class GasPlanetGenerator
{
    public const int Width = 256;
    public const int Height = 128;

    public static Texture Generate(GasStyle style, int width = Width, int height = Height)
    {
        var atmosphere = new Atmosphere(style);
        return new Canvas(width, height).FillSphere(atmosphere.Color).ToTexture(style.Name, style.Seed);
    }

    sealed class Atmosphere
    {
        readonly GasStyle _s;
        readonly Noise _noise;
        readonly BandProfile _bands;
        /// <summary>
        /// The radius r is in radians and is the north-south half-size; east-west it is multiplied
        /// by aspect.
        /// </summary>
        readonly (Vector3 c, Vector3 east, Vector3 north, float r, float aspect, float swirl, Vector3 color, float strength)[] _storms;

        public Atmosphere(GasStyle style)
        {
            _s = style;
            _noise = new Noise(style.Seed);
            // The next seed gives the bands another permutation than the turbulence noise, so the
            // two patterns do not repeat each other.
            _bands = new BandProfile(new Noise(style.Seed + 1), style.BandFrequency);
            var list = new List<(Vector3, Vector3, Vector3, float, float, float, Vector3, float)>();
            foreach (var st in style.Storms) list.Add(Frame(st.LongitudeDegrees, st.LatitudeDegrees, st.RadiusDegrees, st.Aspect, st.Swirl, st.Color, st.Strength));
            var rng = new ContentRandom(style.Seed * 13 + 5);
            for (int i = 0; i < style.SmallOvals; i++)
            {
                // The order of these draws is part of the look: latitude, longitude, radius,
                // aspect, swirl. Adding or moving one changes the ovals that a seed yields.
                float lat = rng.Range(-55f, 55f);
                // The swirl takes the sign of the hemisphere; the 0.01 keeps latitude 0 from
                // giving a sign of 0 and so no swirl.
                list.Add(Frame(rng.Range(0f, 360f), lat, rng.Range(1.5f, 3.5f), rng.Range(1.2f, 1.8f), rng.Range(1.5f, 3f) * MathF.Sign(lat + 0.01f), style.OvalColor, 0.7f));
            }
            _storms = list.ToArray();
        }

        static (Vector3, Vector3, Vector3, float, float, float, Vector3, float) Frame(float lonDeg, float latDeg, float rDeg, float aspect, float swirl, Vector3 color, float strength)
        {
            // Latitude 90 maps to v = 0, the equator to 0.5 and -90 to 1.
            var c = Canvas.SphereDirection(lonDeg / 360f, 0.5f - latDeg / 180f);
            var (east, north) = Shade.Tangents(c);
            return (c, east, north, rDeg * MathF.PI / 180f, aspect, swirl, color, strength);
        }

        public Vector4 Color(Vector3 dir)
        {
            // Storms twist the sampling point about their centre, so the bands curl around them.
            var p = dir;
            float stormMask = 0f;
            Vector3 stormColor = default;
            foreach (var s in _storms)
            {
                float along = Vector3.Dot(dir, s.c);
                // Skips directions more than about 53° away. The far side must go too, since x and
                // y are also near zero opposite the storm.
                if (along < 0.6f) continue;
                float x = Vector3.Dot(dir, s.east), y = Vector3.Dot(dir, s.north);
                // Elliptical distance: 0 at the centre, 1 on the rim of the oval.
                float e = MathF.Sqrt(x * x / (s.r * s.r * s.aspect * s.aspect) + y * y / (s.r * s.r));
                if (e > 2.5f) continue;
                // The twist fades outwards: a swirl of 3.5 turns the centre by 3.5 radians, but
                // the rim (e = 1) by about 1.37.
                float angle = s.swirl * MathF.Exp(-e * e * 1.2f) * (1f + 0.3f * e);
                float ca = MathF.Cos(angle), sa = MathF.Sin(angle);
                // Dividing and multiplying by aspect makes this a turn along the ellipse, so a
                // point keeps its e.
                float xr = x * ca - y * sa * s.aspect, yr = x * sa / s.aspect + y * ca;
                p = Vector3.Normalize(s.c * along + s.east * xr + s.north * yr);
                float inner = 1f - Shade.Smoothstep(0.55f, 1.05f, e + _noise.Sample(p * 40f) * 0.15f);
                if (inner * s.strength > stormMask)
                {
                    stormMask = inner * s.strength;
                    // Rings of darker and lighter cloud inside the oval.
                    stormColor = s.color * (0.93f + 0.1f * MathF.Cos(e * 6f + _noise.Sample(p * 25f) * 2f));
                }
            }

            var warp = _noise.Warp(p * 1.6f, 3) * _s.Turbulence;
            // The vertical push is weaker, so bands waver without breaking up. q is no longer unit
            // length, hence the clamp before Asin.
            var q = p + new Vector3(warp.X * 0.3f, warp.Y * 0.12f, warp.Z * 0.3f);
            float eddy = _noise.Fbm(new Vector3(q.X * 6f, q.Y * 16f, q.Z * 6f), 4) * _s.Eddies;
            float lat = MathF.Asin(Math.Clamp(q.Y + eddy * 0.03f, -1f, 1f));
            float b = _bands.At(lat);
            float t = Shade.Saturate(0.5f + b * 0.55f * _s.Contrast + eddy * 0.12f);
            var col = _s.Bands[t];

            // Fine streaks stretched along the longitude give a brushed cloud texture.
            float streak = _noise.Sample(q.X * 3f, lat * 60f, q.Z * 3f);
            col *= 1f + 0.08f * streak * _s.Contrast;

            // Uses the unwarped direction, so the caps stay centred on the true poles; the tint
            // starts near 33° latitude.
            float pole = Shade.Smoothstep(0.55f, 1f, MathF.Abs(dir.Y));
            col = Vector3.Lerp(col, _s.PoleColor, pole * _s.PoleTint);

            if (stormMask > 0) col = Vector3.Lerp(col, stormColor, Shade.Saturate(stormMask));
            return Shade.Opaque(col);
        }
    }
}
