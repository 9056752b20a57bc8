using Lexicosmos.Engine;

namespace Lexicosmos.App.Navigation;

/// <summary>The pinch-zoom-and-drag step with gentler zoom, a faster slide and a narrower zoom range.</summary>
public class CameraHandler : ScriptComponent
{
    public float perspectiveZoomSpeed = 0.5f;
    public float orthoZoomSpeed = 3f;
    public float dragForce = 2f;
    float minZoom = 10f;
    float maxZoom = 115f;
    float xyMaxCameraRange = 3500f;

    protected override void Update() =>
        PinchZoomStep.Run(this, perspectiveZoomSpeed, orthoZoomSpeed, dragForce, minZoom, maxZoom, xyMaxCameraRange);
}
