using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Navigation;

/// <summary>
/// Mouse drag for the desktop: holding the primary button slides the own scene object so that the scene
/// follows the pointer, measured absolutely from where the drag began. O and I step it forwards and back;
/// the mouse wheel moves it along z too, straight ahead, without sliding sideways. While a field has the
/// keyboard O and I come with Ctrl as well, since alone they are typed into it.
/// </summary>
public class CameraDrag : ScriptComponent
{
    Vector3 dragOrigin;
    // (0, 0, 0) stands for "no drag in progress".
    Vector3 clickOrigin;
    Vector3 basePos;
    public float dragForce = 5f;
    float zoomStep = 50f;

    protected override void Update()
    {
        bool held = Input.GetMouseButton(0);
        var mouse = new Vector3(Input.MousePosition, 0f);
        if (held)
        {
            if (MathX.Approximately(clickOrigin, Vector3.Zero))
            {
                clickOrigin = mouse;
                basePos = Transform.Position;
            }
            dragOrigin = mouse;
        }
        if (Input.GetKeyOrControlShortcutDown(Key.O) && MainCamera is { } forward)
        {
            Transform.Position = forward.Transform.Position + new Vector3(0f, 0f, zoomStep);
            Stepped();
        }
        if (Input.GetKeyOrControlShortcutDown(Key.I) && MainCamera is { } back)
        {
            Transform.Position = back.Transform.Position - new Vector3(0f, 0f, zoomStep);
            Stepped();
        }
        if (!held && Input.MouseScroll != 0 && !Input.PointerOnUi && MainCamera is { } wheel) Dolly(wheel, Input.MouseScroll);
        if (held)
        {
            Transform.Position = new Vector3(
                basePos.X + (clickOrigin.X - dragOrigin.X) * dragForce,
                basePos.Y + (clickOrigin.Y - dragOrigin.Y) * dragForce,
                basePos.Z);
        }
        else
        {
            clickOrigin = Vector3.Zero;
        }
    }

    /// <summary>
    /// Moves the camera along z by the wheel's notches, each bringing the galaxy plane as much closer as a
    /// notch of the touch cameras' wheel pinch zooms. With the plane behind the camera it steps by the O and
    /// I step instead.
    /// </summary>
    void Dolly(Camera camera, float notches)
    {
        float span = PointerZoom.UnitsPerPixel(camera);
        var p = camera.Transform.Position;
        if (span <= 0)
        {
            camera.Transform.Position = p with { Z = p.Z + zoomStep * notches };
            return;
        }
        float depth = PointerZoom.GalaxyPlaneZ - p.Z;
        float next = Math.Clamp(depth / MathF.Pow(DesktopTouchEmulator.PinchStepPerNotch, notches), zoomStep, 20000f);
        camera.Transform.Position = p with { Z = PointerZoom.GalaxyPlaneZ - next };
    }

    void Stepped()
    {
        if (Log.IsEnabled(LogLevel.Debug)) Log.Debug("Camera stepped to z " + Transform.Position.Z.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
    }
}
