/*
 * Works out what one view ray from the origin sees of a ringed planet whose centre lies at
 * distance 1. Composite intersects the ray with the globe and with the ring plane, then layers
 * ring, globe and sky by distance. Globe shades the surface and darkens it where the ring blocks
 * the sun, while HitSphere serves both the view ray and the ring's shadow test. The fields are set
 * in the constructor and only read afterwards.
 */
using System.Numerics;

namespace Lexicosmos.App.Content;

/// <summary>
/// Ray-traces a ringed giant into a sky box: the banded globe lit by a sun, its rings with gaps,
/// the globe's shadow on the rings and the rings' shadow on the globe.
/// </summary>
sealed class PlanetRenderer
{
    readonly HorizonPlanet _p;
    readonly Vector3 _centre, _pole, _sun;
    readonly float _radius;
    readonly Noise _noise, _ringNoise;
    readonly BandProfile _bands;

    public PlanetRenderer(HorizonPlanet planet)
    {
        _p = planet;
        _centre = Vector3.Normalize(planet.Direction);
        // With the centre at distance 1, the sine of the angular radius is the true radius: 30°
        // gives 0.5.
        _radius = MathF.Sin(planet.AngularRadiusDegrees * MathF.PI / 180f);
        _pole = Vector3.Normalize(planet.Pole);
        _sun = Vector3.Normalize(planet.SunDirection);
        _noise = new Noise(planet.Atmosphere.Seed);
        _bands = new BandProfile(new Noise(planet.Atmosphere.Seed + 1), planet.Atmosphere.BandFrequency);
        _ringNoise = new Noise(planet.Ring.Seed);
    }

    /// <summary>
    /// The direction d must have unit length, because HitSphere leaves out the squared-length term.
    /// </summary>
    public Vector3 Composite(Vector3 d, Vector3 sky)
    {
        float tPlanet = HitSphere(Vector3.Zero, d);
        float tRing = float.PositiveInfinity;
        float ringAlpha = 0f;
        Vector3 ringCol = default;
        float denom = Vector3.Dot(d, _pole);
        if (MathF.Abs(denom) > 1e-5f)
        {
            // Solves for the point where the ray crosses the plane through the centre at right
            // angles to the pole; a negative t lies behind the viewer.
            float t = Vector3.Dot(_centre, _pole) / denom;
            if (t > 0)
            {
                var q = d * t;
                float rr = Vector3.Distance(q, _centre) / _radius;
                if (rr > _p.RingInner && rr < _p.RingOuter)
                {
                    float u = (rr - _p.RingInner) / (_p.RingOuter - _p.RingInner);
                    ringAlpha = RingGenerator.Density(_p.Ring, _ringNoise, u) * _p.Ring.Opacity;
                    if (ringAlpha > 0.002f)
                    {
                        tRing = t;
                        // Full light if sun and viewer are on the same side of the ring plane,
                        // otherwise 0.35 for light seen through the ring.
                        float litSide = Vector3.Dot(_sun, _pole) * MathF.Sign(Vector3.Dot(-d, _pole)) > 0 ? 1f : 0.35f;
                        // A ray from the ring towards the sun that meets the globe means this
                        // point is in its shadow.
                        float shadow = float.IsPositiveInfinity(HitSphere(q, _sun)) ? 1f : 0.06f;
                        ringCol = _p.Ring.Colors[u] * (0.25f + 0.9f * MathF.Abs(Vector3.Dot(_sun, _pole))) * litSide * shadow;
                    }
                }
            }
        }

        Vector3 behind = sky;
        // A globe in front of the ring is opaque and ends the search; otherwise the ring is
        // blended over the globe or the sky.
        if (!float.IsPositiveInfinity(tPlanet) && tPlanet < tRing) return Globe(d, tPlanet);
        if (!float.IsPositiveInfinity(tPlanet)) behind = Globe(d, tPlanet);
        return ringAlpha > 0f ? Vector3.Lerp(behind, ringCol, Math.Clamp(ringAlpha, 0f, 1f)) : behind;
    }

    Vector3 Globe(Vector3 d, float t)
    {
        var pos = d * t;
        var n = (pos - _centre) / _radius;
        var a = _p.Atmosphere;
        float lat = MathF.Asin(Math.Clamp(Vector3.Dot(n, _pole), -1f, 1f));
        var warp = _noise.Warp(n * 1.6f, 3) * a.Turbulence;
        float eddy = _noise.Fbm(n * 8f + warp, 4) * a.Eddies;
        float b = _bands.At(lat + eddy * 0.03f + warp.Y * 0.05f);
        var col = a.Bands[Math.Clamp(0.5f + b * 0.55f * a.Contrast + eddy * 0.1f, 0f, 1f)];

        float diffuse = Vector3.Dot(n, _sun);
        float light = Shade.Smoothstep(-0.08f, 0.5f, diffuse) * 1.1f + 0.015f;
        // Shadow of the rings across the globe.
        float denom = Vector3.Dot(_sun, _pole);
        if (MathF.Abs(denom) > 1e-4f)
        {
            // Follows the sunlight back from the surface to the ring plane; only a positive s puts
            // the ring between this point and the sun. Density 1 at opacity 1 leaves a quarter of
            // the light.
            float s = Vector3.Dot(_centre - pos, _pole) / denom;
            if (s > 0)
            {
                float rr = Vector3.Distance(pos + _sun * s, _centre) / _radius;
                if (rr > _p.RingInner && rr < _p.RingOuter)
                    light *= 1f - 0.75f * RingGenerator.Density(_p.Ring, _ringNoise, (rr - _p.RingInner) / (_p.RingOuter - _p.RingInner)) * _p.Ring.Opacity;
            }
        }
        // Haze grows towards the edge of the disc, and the second factor fades it out on the night
        // side.
        float rim = MathF.Pow(1f - Math.Clamp(Vector3.Dot(n, -d), 0f, 1f), 3f) * Shade.Smoothstep(-0.3f, 0.4f, diffuse);
        return col * light * 0.9f + _p.Haze * rim * 0.6f;
    }

    /// <summary>Distance along the ray from origin o in direction d to the globe, or +∞.</summary>
    float HitSphere(Vector3 o, Vector3 d)
    {
        var oc = o - _centre;
        float b = Vector3.Dot(oc, d);
        float c = oc.LengthSquared() - _radius * _radius;
        float disc = b * b - c;
        if (disc < 0) return float.PositiveInfinity;
        // Takes the nearer root only, so an origin inside the globe gives no hit.
        float t = -b - MathF.Sqrt(disc);
        return t > 1e-4f ? t : float.PositiveInfinity;
    }
}
