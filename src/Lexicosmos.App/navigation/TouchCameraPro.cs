using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Navigation;

/// <summary>
/// The touch camera with soft moves: a one-finger drag moves a target exactly as far as the touch
/// camera's drag moves the camera, and the main camera glides after that target, quickly at first and
/// slowing as it arrives, so the view follows the finger smoothly and settles where the touch camera
/// would be. A drag made while a glide runs extends it; lifting the finger lets the glide finish. Two
/// fingers pinch, roll and pan as in <see cref="TouchCamera"/>, and stop a running glide where it is; the
/// mouse wheel zooms towards the pointer.
/// No Escape handling.
/// </summary>
public class TouchCameraPro : ScriptComponent
{
    Vector2?[] oldTouchPositions = new Vector2?[2];
    Vector2 oldTouchVector;
    float oldTouchDistance;

    /// <summary>World units per pixel of drag, scaled by the field of view, as for the touch camera.</summary>
    public float dragForce = 17f;
    public float xyMaxCameraRange = 3500f;
    /// <summary>Seconds in which a glide covers about two thirds of the way still left to its target.</summary>
    public float glideSeconds = 0.12f;
    /// <summary>World units from its target at which a glide has arrived.</summary>
    public const float ArrivedWithin = 0.05f;

    bool isMoving;
    Vector3 target;

    /// <summary>True while a glide runs.</summary>
    internal bool IsMoving => isMoving;

    protected override void Update()
    {
        Input.TwoFingerPanGain = dragForce;
        if (Input.TouchCount >= 2) isMoving = false;
        var main = MainCamera;
        float fov = main?.FieldOfView ?? 0f, span = main is null ? 0f : PointerZoom.UnitsPerPixel(main);
        TouchDispatch.Step(this, Input, main, oldTouchPositions, ref oldTouchVector, ref oldTouchDistance,
            static (self, from, to, main) => self.Drag(from, to, main));
        PointerZoom.AfterWheelPinch(Input, main, fov, span);
        if (isMoving && MainCamera is { } cam) Glide(cam.Transform);
    }

    protected override void OnDisable() => isMoving = false;

    // The touch camera's pan, applied to the glide's target instead of the camera.
    void Drag(Vector2 from, Vector2 to, Camera main)
    {
        Vector2 d = (from - to) * dragForce * main.FieldOfView / main.PixelHeight * 2f;
        oldTouchPositions[0] = to;
        if (d == Vector2.Zero) return;
        var t = main.Transform;
        if (!isMoving) target = t.Position;
        target = NavMath.ClampXY(target + t.TransformDirection(new Vector3(d.X, d.Y, 0f)), xyMaxCameraRange);
        isMoving = true;
    }

    void Glide(Transform camera)
    {
        float k = glideSeconds <= 0 ? 1f : 1f - MathF.Exp(-Time.DeltaTime / glideSeconds);
        Vector3 p = camera.Position;
        Vector3 next = p + (target - p) * k;
        if (Vector3.Distance(next, target) <= ArrivedWithin)
        {
            next = target;
            isMoving = false;
        }
        camera.Position = next;
    }
}
