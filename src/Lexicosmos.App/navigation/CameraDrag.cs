using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Navigation;

/// <summary>
/// Mouse drag for the desktop: holding the primary button slides the own scene object so that the scene
/// follows the pointer, measured absolutely from where the drag began. O and I step it forwards and back.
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
        if (Input.GetKeyDown(Key.O) && MainCamera is { } forward)
            Transform.Position = forward.Transform.Position + new Vector3(0f, 0f, zoomStep);
        if (Input.GetKeyDown(Key.I) && MainCamera is { } back)
            Transform.Position = back.Transform.Position - new Vector3(0f, 0f, zoomStep);
        if (held)
        {
            Transform.Position = new Vector3(
                basePos.X + (clickOrigin.X - dragOrigin.X) * dragForce,
                basePos.Y + (clickOrigin.Y - dragOrigin.Y) * dragForce,
                basePos.Z);
        }
        else clickOrigin = Vector3.Zero;
    }
}
