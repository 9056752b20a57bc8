using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Navigation;

/// <summary>
/// Zoom towards the pointer: after the mouse wheel has zoomed the view (its field of view or its distance),
/// the camera slides along its own x and y so that the point of the galaxy plane under the pointer stays
/// under it. The galaxy plane is where the cosmic elements lie, ahead of the camera along +z.
/// </summary>
static class PointerZoom
{
    /// <summary>World z of the plane the cosmic elements are plotted on.</summary>
    public const float GalaxyPlaneZ = 1000f;

    /// <summary>
    /// Slides the camera so the galaxy point under <paramref name="pointer"/> (pixels, origin bottom left)
    /// is where it was before a zoom that changed one pixel's span on the plane from
    /// <paramref name="unitsPerPixelBefore"/> to the camera's span now, less the slide already made.
    /// </summary>
    public static void Keep(Camera camera, Vector2 pointer, float unitsPerPixelBefore, Vector2 alreadyMoved)
    {
        if (camera.Orthographic || camera.PixelHeight <= 0) return;
        float after = UnitsPerPixel(camera);
        if (!(after > 0) || !(unitsPerPixelBefore > 0)) return;
        var offset = pointer - new Vector2(camera.PixelWidth, camera.PixelHeight) / 2f;
        TwoFingerGesture.MoveBy(camera.Transform, offset * (unitsPerPixelBefore - after) - alreadyMoved);
    }

    /// <summary>World units one pixel spans on the galaxy plane, or 0 when the plane is not ahead.</summary>
    public static float UnitsPerPixel(Camera camera)
    {
        float depth = GalaxyPlaneZ - camera.Transform.Position.Z;
        return depth > 0 ? camera.WorldUnitsPerPixel(depth) : 0f;
    }

    /// <summary>
    /// When this frame's two touches are the wheel's emulated pinch and it changed the field of view, slide
    /// so the pointer's point stays still, allowing for the small slide the touch cameras' pinch makes.
    /// </summary>
    public static void AfterWheelPinch(InputState input, Camera? camera, float fieldOfViewBefore, float unitsPerPixelBefore)
    {
        if (camera is null || !input.WheelPinch || input.TouchCount != 2 || camera.FieldOfView == fieldOfViewBefore) return;
        Vector2 mid = (input.GetTouch(0).Position + input.GetTouch(1).Position) / 2f;
        // What the pinch's pan terms already moved: the midpoint's offset times twice the field of view's change per pixel.
        var offset = mid - new Vector2(camera.PixelWidth, camera.PixelHeight) / 2f;
        Vector2 moved = 2f * offset * (fieldOfViewBefore - camera.FieldOfView) / camera.PixelHeight;
        Keep(camera, mid, unitsPerPixelBefore, moved);
    }
}
