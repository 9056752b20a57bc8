using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Navigation;

/// <summary>
/// Turns the own scene object while the right mouse button is held, with inertia: the turn rate decays
/// by 0.9 each frame after release. Only the orientation changes; the turns pass through the own position.
/// </summary>
public class SmoothMouseLook : ScriptComponent
{
    const float Damping = 0.9f;

    // x: degrees about the own up axis per frame; y: degrees about the own right axis.
    Vector3 mouseAccel;

    protected override void Update()
    {
        Vector3 input = Input.GetMouseButton(1)
            ? new Vector3(Input.GetAxis("Mouse X"), -Input.GetAxis("Mouse Y"), 0f)
            : Vector3.Zero;
        mouseAccel = (mouseAccel + input) * Damping;
        var t = Transform;
        t.RotateAround(t.Position, t.Up, mouseAccel.X);
        t.RotateAround(t.Position, t.Right, mouseAccel.Y);
    }
}
