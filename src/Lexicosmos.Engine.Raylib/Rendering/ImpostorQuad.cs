using System.Numerics;

namespace Lexicosmos.Engine.Raylib.Rendering;

/// <summary>
/// The camera-facing square that a sphere is drawn on. The fragment shader finds the sphere by a ray per
/// pixel, so the square only has to cover the sphere's outline on screen. The square lies in the plane
/// that touches the sphere's near side, so every point of the sphere seen through it is at least as deep
/// as the square itself: the depth the rasterizer gives a pixel is never behind the surface, which lets
/// the depth test reject a hidden sphere's pixels before they are shaded.
/// </summary>
static class ImpostorQuad
{
    /// <summary>Extra pixels around the outline, so the shader has room to soften the edge.</summary>
    public const float EdgePixels = 1.5f;

    /// <summary>
    /// Corners (counter-clockwise as seen by the camera: bottom left, bottom right, top right, top left) of
    /// the square for a sphere, or false when the camera is inside the sphere or the sphere is behind it.
    /// </summary>
    public static bool TryCorners(in ViewState view, Vector3 center, float radius, Span<Vector3> corners)
    {
        if (radius <= 0f || corners.Length < 4) return false;
        Vector3 right, up, front;
        float half;
        if (view.Orthographic)
        {
            right = view.Right;
            up = view.Up;
            front = center - view.Forward * radius;
            half = radius + EdgePixels * view.UnitsPerPixel(0f);
        }
        else
        {
            Vector3 toCenter = center - view.Position;
            float distance = toCenter.Length();
            if (distance <= radius * 1.0005f) return false;
            if (view.DepthOf(center) <= -radius) return false;
            Vector3 w = toCenter / distance;
            right = Vector3.Cross(view.Up, w);
            if (right.LengthSquared() < 1e-10f) right = view.Right;
            right = Vector3.Normalize(right);
            up = Vector3.Cross(w, right);
            // The outline is a cone from the eye; at distance t along its axis it is t·r/√(d²−r²) wide. A
            // near side closer than the near clip plane would clip the whole square away, so it stays
            // beyond it (only the part of the sphere that is clipped anyway is then in front of the square).
            float t = MathF.Max(distance - radius, MathF.Min(distance, 2f * view.Near));
            half = t * radius / MathF.Sqrt(distance * distance - radius * radius);
            half += EdgePixels * view.UnitsPerPixel(t);
            front = view.Position + w * t;
        }
        Vector3 r = right * half, u = up * half;
        corners[0] = front - r - u;
        corners[1] = front + r - u;
        corners[2] = front + r + u;
        corners[3] = front - r + u;
        return true;
    }

    /// <summary>The radius of a unit-diameter sphere on an object of the given world scale.</summary>
    public static float RadiusFor(Vector3 lossyScale) =>
        0.5f * MathF.Max(MathF.Abs(lossyScale.X), MathF.Max(MathF.Abs(lossyScale.Y), MathF.Abs(lossyScale.Z)));
}
