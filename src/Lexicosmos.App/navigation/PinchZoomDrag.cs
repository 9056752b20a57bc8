using Lexicosmos.Engine;

namespace Lexicosmos.App.Navigation;

/// <summary>
/// Pinch to change the main camera's field of view (or orthographic size), one finger to slide the own
/// scene object. The zoom is additive, degrees per pixel of change in finger distance. After the mouse
/// wheel's pinch the camera slides so the galaxy point under the pointer stays under it.
/// </summary>
public class PinchZoomDrag : ScriptComponent
{
    public float perspectiveZoomSpeed = 3f;
    public float orthoZoomSpeed = 3f;
    public float dragForce = 1f;
    float minZoom = 20f;
    float maxZoom = 120f;
    float xyMaxCameraRange = 3500f;

    protected override void Update()
    {
        var main = MainCamera;
        float fov = main?.FieldOfView ?? 0f, span = main is null ? 0f : PointerZoom.UnitsPerPixel(main);
        PinchZoomStep.Run(this, perspectiveZoomSpeed, orthoZoomSpeed, dragForce, minZoom, maxZoom, xyMaxCameraRange);
        if (main is null) return;
        var before = main.Transform.Position;
        PointerZoom.AfterWheelPinch(Input, main, fov, span, pinchSlides: false);
        if (main.Transform.Position != before) main.Transform.Position = NavMath.ClampXY(main.Transform.Position, xyMaxCameraRange);
    }
}
