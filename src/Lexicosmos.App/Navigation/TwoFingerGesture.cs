using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Navigation;

/// <summary>
/// The two-finger pinch that the touch cameras share: pan by the midpoint's motion, roll by the twist of
/// the finger vector and zoom by the ratio of finger distances, all in one frame.
/// </summary>
static class TwoFingerGesture
{
    public const float MinFieldOfView = 10f;
    public const float MaxFieldOfView = 120f;
    public const float MinOrthographicSize = 0.1f;
    // Single-precision π/180: the roll angle is divided by it, so it comes out in degrees.
    const float RadiansPerDegree = 0.017453292f;

    /// <summary>
    /// One pinch frame. The caller passes its previous-frame state and gets the new vector and distance
    /// back through the refs; slots are updated here. When either distance is 0 (two fingers on one pixel)
    /// the roll and zoom are skipped for the frame, since both divide by it; the pan still happens.
    /// </summary>
    public static void Pinch(Transform own, Camera ownCamera, Camera main, Vector2?[] slots,
        ref Vector2 oldTouchVector, ref float oldTouchDistance, Vector2 p0, Vector2 p1)
    {
        Vector2 s0 = slots[0]!.Value, s1 = slots[1]!.Value;
        float w = main.PixelWidth, h = main.PixelHeight;
        Vector2 screen = new(w, h);
        Vector2 v = p0 - p1;
        float d = v.Length();

        // Both pan terms divide by the height, so the pan is isotropic in pixels.
        Vector2 before = (s0 + s1 - screen) * main.FieldOfView / h;
        MoveBy(own, before);

        if (d > 0f && oldTouchDistance > 0f)
        {
            float sin = (oldTouchVector.Y * v.X - oldTouchVector.X * v.Y) / oldTouchDistance / d;
            float a = MathF.Asin(Math.Clamp(sin, -1f, 1f)) / RadiansPerDegree;
            own.LocalRotation = own.LocalRotation * MathX.AngleAxis(a, Vector3.UnitZ);

            float k = oldTouchDistance / d;
            if (float.IsFinite(k))
            {
                if (ownCamera.Orthographic)
                {
                    main.OrthographicSize *= k;
                    main.OrthographicSize = MathF.Max(ownCamera.OrthographicSize, MinOrthographicSize);
                }
                else
                {
                    main.FieldOfView *= k;
                    main.FieldOfView = NavMath.Clamp(ownCamera.FieldOfView, MinFieldOfView, MaxFieldOfView);
                }
            }
        }

        Vector2 after = -(p0 + p1 - screen) * main.FieldOfView / h;
        MoveBy(own, after);

        slots[0] = p0;
        slots[1] = p1;
        oldTouchVector = v;
        oldTouchDistance = d;
    }

    /// <summary>Starts a gesture: both slots filled, no movement this frame.</summary>
    public static void Begin(Vector2?[] slots, ref Vector2 oldTouchVector, ref float oldTouchDistance,
        Vector2 p0, Vector2 p1)
    {
        slots[0] = p0;
        slots[1] = p1;
        oldTouchVector = p0 - p1;
        oldTouchDistance = oldTouchVector.Length();
    }

    /// <summary>Moves along the transform's own x/y axes, turned into world space.</summary>
    public static void MoveBy(Transform t, Vector2 local) =>
        t.Position += t.TransformDirection(new Vector3(local.X, local.Y, 0f));
}
