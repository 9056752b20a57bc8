using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Navigation;

/// <summary>
/// The touch camera with soft moves: a one-finger drag starts a glide of about a second that carries the
/// main camera to its target, and touch input is ignored until the glide ends. Two fingers pinch, roll
/// and pan as in <see cref="TouchCamera"/>; between glides the mouse wheel zooms towards the pointer, as with
/// the touch camera. No Escape handling.
/// </summary>
public class TouchCameraPro : ScriptComponent
{
    Vector2?[] oldTouchPositions = new Vector2?[2];
    Vector2 oldTouchVector;
    float oldTouchDistance;

    /// <summary>Kept for scenes that set it; glides move one world unit per pixel whatever its value.</summary>
    public float dragForce = 17f;
    public float xyMaxCameraRange = 3500f;

    bool isMoving;

    /// <summary>True while a glide runs.</summary>
    internal bool IsMoving => isMoving;

    protected override void Update()
    {
        if (isMoving) return;

        var main = MainCamera;
        // A right-drag's two emulated fingers pan 2·F/H units per pixel; travelling H/(2·F) pixels each,
        // they move the view as far as a left-drag's glide, one unit per pixel.
        if (main is { PixelHeight: > 0, FieldOfView: > 0 }) Input.TwoFingerPanGain = main.PixelHeight / (2f * main.FieldOfView);
        float fov = main?.FieldOfView ?? 0f, span = main is null ? 0f : PointerZoom.UnitsPerPixel(main);
        Step(main);
        PointerZoom.AfterWheelPinch(Input, main, fov, span);
    }

    void Step(Camera? main) =>
        TouchDispatch.Step(this, Input, main, oldTouchPositions, ref oldTouchVector, ref oldTouchDistance,
            static (self, from, to, main) => self.StartGlide(from, to, main));

    // One pixel of travel is one world unit along world x and y, whatever the roll or zoom. Slot 0 and
    // the range clamp wait for the glide's end.
    void StartGlide(Vector2 from, Vector2 to, Camera main)
    {
        Vector2 d = from - to;
        Vector3 c = main.Transform.Position;
        StartRoutine(moveSoftly(new Vector3(c.X + d.X, c.Y + d.Y, c.Z), to));
    }

    /// <summary>
    /// The glide: each frame re-interpolates from where the camera is by a fraction that grows with
    /// elapsed time, so it starts fast, slows down, and lands exactly on the target when the fraction
    /// reaches 1. It finishes on the frame after that, filling slot 0 and clamping to the range.
    /// </summary>
    public IEnumerator<object?> moveSoftly(Vector3 desiredPosition, Vector2 newTouchPosition)
    {
        isMoving = true;
        float i = 0f;
        float rate = 1f;
        bool finished = false;
        try
        {
            do
            {
                i += Time.DeltaTime * rate;
                float t = Math.Clamp(i, 0f, 1f);
                if (MainCamera is { } cam)
                {
                    Vector3 q = cam.Transform.Position;
                    cam.Transform.Position = q + (desiredPosition - q) * t;
                }
                yield return null;
            } while (i < 1f);

            finished = true;
            isMoving = false;
            oldTouchPositions[0] = newTouchPosition;
            Transform.Position = NavMath.ClampXY(Transform.Position, xyMaxCameraRange);
        }
        finally
        {
            // A glide cut short (its object deactivated or destroyed) must not leave the controller
            // deaf to touches for good.
            if (!finished) isMoving = false;
        }
    }
}
