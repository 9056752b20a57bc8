using System.Numerics;

namespace Lexicosmos.App.Navigation;

/// <summary>Small helpers the camera controllers share.</summary>
static class NavMath
{
    /// <summary>
    /// Clamps world x and y to [−range, range], leaving z alone. Written without Math.Clamp so that a
    /// negative range set in a scene pins the position instead of throwing every frame.
    /// </summary>
    public static Vector3 ClampXY(Vector3 p, float range) =>
        new(MathF.Min(MathF.Max(p.X, -range), range), MathF.Min(MathF.Max(p.Y, -range), range), p.Z);

    /// <summary>Field-of-view clamp that tolerates swapped limits from a scene.</summary>
    public static float Clamp(float v, float min, float max) => MathF.Min(MathF.Max(v, min), max);
}
