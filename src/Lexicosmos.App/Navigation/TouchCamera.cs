using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Navigation;

/// <summary>
/// Flies the main camera by touch: one finger pans across the galaxy plane, two fingers pan, roll and
/// zoom at once; the mouse wheel zooms towards the pointer. Escape quits the app, with no confirmation,
/// whatever has the keyboard. The view modes switch it on and off: off, it does nothing, Escape included.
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
        if (Input.GetShortcutDown(Key.Escape))
        {
            Log.Write("Escape pressed: quitting.");
            Scene.Quit();
        }

        // A right-drag's two fingers move the view as far as a left-drag of the same length.
        Input.TwoFingerPanGain = dragForce;

        var main = MainCamera;
        float fov = main?.FieldOfView ?? 0f, span = main is null ? 0f : PointerZoom.UnitsPerPixel(main);
        TouchDispatch.Step(this, Input, main, oldTouchPositions, ref oldTouchVector, ref oldTouchDistance,
            static (self, from, to, main) => self.Pan(from, to, main));
        PointerZoom.AfterWheelPinch(Input, main, fov, span);
    }

    void Pan(Vector2 from, Vector2 to, Camera main)
    {
        Vector2 d = (from - to) * dragForce * main.FieldOfView / main.PixelHeight * 2f;
        TwoFingerGesture.MoveBy(Transform, d);
        oldTouchPositions[0] = to;
        Transform.Position = NavMath.ClampXY(Transform.Position, xyMaxCameraRange);
    }
}
