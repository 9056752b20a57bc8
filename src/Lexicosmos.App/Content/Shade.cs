using System.Numerics;

namespace Lexicosmos.App.Content;

/// <summary>Small shading formulas the generators share.</summary>
public static class Shade
{
    public static float Smoothstep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public static float Saturate(float v) => Math.Clamp(v, 0f, 1f);

    /// <summary>Soft exposure: keeps bright cores from clipping to flat white.</summary>
    public static Vector3 Tonemap(Vector3 c, float exposure = 1f) => new(
        1f - MathF.Exp(-c.X * exposure), 1f - MathF.Exp(-c.Y * exposure), 1f - MathF.Exp(-c.Z * exposure));

    /// <summary>
    /// For additive drawing: colour on black, alpha the brightest channel. Drawn with (one, one) or
    /// with (alpha, one) blending the background stays untouched; alpha blending also fades it out.
    /// </summary>
    public static Vector4 Glow(Vector3 c)
    {
        c = Vector3.Clamp(c, Vector3.Zero, Vector3.One);
        return new Vector4(c, MathF.Max(c.X, MathF.Max(c.Y, c.Z)));
    }

    public static Vector4 Opaque(Vector3 c) => new(Vector3.Clamp(c, Vector3.Zero, Vector3.One), 1f);

    /// <summary>The colour of a star of the given temperature-like index: 0 red, 0.5 sunny white, 1 blue.</summary>
    public static Vector3 StarColor(float t)
    {
        return t switch
        {
            < 0.25f => Vector3.Lerp(new Vector3(1f, 0.55f, 0.35f), new Vector3(1f, 0.8f, 0.6f), t / 0.25f),
            < 0.55f => Vector3.Lerp(new Vector3(1f, 0.8f, 0.6f), new Vector3(1f, 0.97f, 0.92f), (t - 0.25f) / 0.3f),
            _ => Vector3.Lerp(new Vector3(1f, 0.97f, 0.92f), new Vector3(0.65f, 0.78f, 1f), (t - 0.55f) / 0.45f),
        };
    }

    /// <summary>An east/north frame on the sphere at a direction, for local offsets there.</summary>
    public static (Vector3 east, Vector3 north) Tangents(Vector3 dir)
    {
        var up = MathF.Abs(dir.Y) > 0.999f ? Vector3.UnitX : Vector3.UnitY;
        var east = Vector3.Normalize(Vector3.Cross(up, dir));
        var north = Vector3.Cross(dir, east);
        return (east, north);
    }
}
