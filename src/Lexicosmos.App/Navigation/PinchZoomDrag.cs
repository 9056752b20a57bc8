using Lexicosmos.Engine;

namespace Lexicosmos.App.Navigation;

/// <summary>
/// Pinch to change the main camera's field of view (or orthographic size), one finger to slide the own
/// scene object. The zoom is additive, degrees per pixel of change in finger distance. The mouse wheel's
/// emulated pinch is a pinch like any other: it zooms and does not slide.
/// </summary>
public class PinchZoomDrag : ScriptComponent
{
    public float perspectiveZoomSpeed = 3f;
    public float orthoZoomSpeed = 3f;
    public float dragForce = 1f;
    float minZoom = 20f;
    float maxZoom = 120f;
    float xyMaxCameraRange = 3500f;

    protected override void Update() =>
        PinchZoomStep.Run(this, perspectiveZoomSpeed, orthoZoomSpeed, dragForce, minZoom, maxZoom, xyMaxCameraRange);
}
