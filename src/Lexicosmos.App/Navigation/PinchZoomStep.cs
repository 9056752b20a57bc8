using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Navigation;

/// <summary>
/// The frame step of the pinch-zoom-and-drag controllers. It works from the touches' own per-frame
/// deltas, so the controllers keep no touch state between frames.
/// </summary>
static class PinchZoomStep
{
    public const float MinOrthographicSize = 0.1f;

    public static void Run(ScriptComponent owner, float perspectiveZoomSpeed, float orthoZoomSpeed,
        float dragForce, float minZoom, float maxZoom, float xyMaxCameraRange)
    {
        var input = owner.Scene.Input;
        if (input.TouchCount == 2)
        {
            var main = owner.Scene.MainCamera;
            if (main is null) return;
            Touch a = input.GetTouch(0), b = input.GetTouch(1);
            Vector2 qa = a.Position - a.DeltaPosition, qb = b.Position - b.DeltaPosition;
            float difference = (qa - qb).Length() - (a.Position - b.Position).Length();
            var own = owner.GetComponent<Camera>() ?? main;
            // Additive: each pixel of change in finger distance is a fixed step of zoom.
            if (own.Orthographic)
            {
                main.OrthographicSize = main.OrthographicSize + difference * orthoZoomSpeed;
                main.OrthographicSize = MathF.Max(own.OrthographicSize, MinOrthographicSize);
            }
            else
            {
                main.FieldOfView = main.FieldOfView + difference * perspectiveZoomSpeed;
                main.FieldOfView = NavMath.Clamp(own.FieldOfView, minZoom, maxZoom);
            }
        }
        if (input.TouchCount == 1 && input.GetTouch(0).Phase == TouchPhase.Moved)
        {
            Vector2 d = input.GetTouch(0).DeltaPosition;
            var t = owner.Transform;
            t.Translate(new Vector3(-d.X * dragForce, -d.Y * dragForce, 0f));
            t.Position = NavMath.ClampXY(t.Position, xyMaxCameraRange);
        }
    }
}
