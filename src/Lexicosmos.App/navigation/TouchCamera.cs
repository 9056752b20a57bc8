using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Navigation;

/// <summary>
/// Flies the main camera by touch: one finger pans across the galaxy plane, two fingers pan, roll and
/// zoom at once. Escape quits while the controller is enabled. The view modes switch it on and off.
/// </summary>
public class TouchCamera : ScriptComponent
{
    // Touch 0 and touch 1 at the previous frame; slot 1 is only ever filled while slot 0 is.
    Vector2?[] oldTouchPositions = new Vector2?[2];
    Vector2 oldTouchVector;
    float oldTouchDistance;

    public float dragForce = 17f;
    public float xyMaxCameraRange = 3500f;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Scene.Quit();

        var main = MainCamera;
        int count = Input.TouchCount;
        if (count == 0)
        {
            oldTouchPositions[0] = null;
            oldTouchPositions[1] = null;
            return;
        }
        // No camera, or a window with no height (minimised): nothing to scale the gestures by.
        if (main is null || main.PixelHeight <= 0) return;

        if (count == 1)
        {
            Vector2 p0 = Input.GetTouch(0).Position;
            if (oldTouchPositions[0] is not { } s0 || oldTouchPositions[1] is not null)
            {
                oldTouchPositions[0] = p0;
                oldTouchPositions[1] = null;
                return;
            }
            Vector2 d = (s0 - p0) * dragForce * main.FieldOfView / main.PixelHeight * 2f;
            TwoFingerGesture.MoveBy(Transform, d);
            oldTouchPositions[0] = p0;
            Transform.Position = NavMath.ClampXY(Transform.Position, xyMaxCameraRange);
            return;
        }

        Vector2 t0 = Input.GetTouch(0).Position, t1 = Input.GetTouch(1).Position;
        if (oldTouchPositions[1] is null)
            TwoFingerGesture.Begin(oldTouchPositions, ref oldTouchVector, ref oldTouchDistance, t0, t1);
        else
            TwoFingerGesture.Pinch(Transform, GetComponent<Camera>() ?? main, main, oldTouchPositions,
                ref oldTouchVector, ref oldTouchDistance, t0, t1);
    }
}
