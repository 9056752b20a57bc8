/*
 * Checks that wheel zoom keeps the galaxy point under the pointer in place on four camera
 * controllers. WheelAt notes the world point and the scale before any input, plays the notches,
 * lets the camera settle, then projects the noted point back to the screen. The scale check comes
 * first because a camera that ignored the wheel would pass the position check without zooming.
 */
using System.Numerics;
using Lexicosmos.App.Navigation;
using Lexicosmos.App.Scenes;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Navigation;

/// <summary>The mouse wheel zooms towards the pointer with every camera that zooms with it.</summary>
public class PointerZoomTests
{
    /// <summary>
    /// Solves origin.Z + t × direction.Z = GalaxyPlaneZ for t and walks that far along the ray; the
    /// ray must not run parallel to the plane, or the division has no finite result.
    /// </summary>
    static Vector3 OnGalaxyPlane(Camera camera, Vector2 pixel)
    {
        var ray = camera.ScreenPointToRay(pixel);
        float t = (PointerZoom.GalaxyPlaneZ - ray.Origin.Z) / ray.Direction.Z;
        return ray.Origin + ray.Direction * t;
    }

    static void WheelAt<T>(Vector2 pointer, float roll, float[] notches, Action<T>? configure = null) where T : ScriptComponent, new()
    {
        var rig = new CameraRig<T>(configure: configure);
        rig.Transform.LocalRotation = MathX.AngleAxis(roll, Vector3.UnitZ);
        Vector3 under = OnGalaxyPlane(rig.Camera, pointer);
        float span = PointerZoom.UnitsPerPixel(rig.Camera);
        rig.Scene.Step(1f / 60f, new RawInput { MousePosition = pointer });
        foreach (float n in notches)
        {
            rig.Scene.Step(1f / 60f, new RawInput { MousePosition = pointer, Wheel = n });
            // A frame with no wheel follows each notch, so the notches arrive as separate events.
            rig.Scene.Step(1f / 60f, new RawInput { MousePosition = pointer });
        }
        // Twenty further idle frames give a zoom spread over several frames time to finish before
        // the measurement.
        for (int i = 0; i < 20; i++) rig.Scene.Step(1f / 60f, new RawInput { MousePosition = pointer });

        float zoomedSpan = PointerZoom.UnitsPerPixel(rig.Camera);
        // The sign of the summed notches picks the expected direction, and the scale must change
        // by more than 5 percent.
        if (notches.Sum() > 0) Assert.True(zoomedSpan < span * 0.95f, $"{typeof(T).Name} did not zoom in ({span} → {zoomedSpan} units per pixel)");
        else Assert.True(zoomedSpan > span * 1.05f, $"{typeof(T).Name} did not zoom out ({span} → {zoomedSpan} units per pixel)");
        Vector3 s = rig.Camera.WorldToScreenPoint(under);
        Assert.True(Vector2.Distance(pointer, new Vector2(s.X, s.Y)) < 1f,
            $"{typeof(T).Name}: the point under the pointer {pointer} moved to ({s.X:0.0}, {s.Y:0.0})");
    }

    /// <summary>
    /// Pointer x and y, camera roll in degrees, and wheel notches, positive to zoom in; the last
    /// case sits at the screen centre.
    /// </summary>
    public static TheoryData<float, float, float, float[]> Cases => new()
    {
        { 650, 450, 0, [1] },
        { 120, 80, 0, [1, 1, 1] },
        { 700, 100, 30, [-1, -1] },
        { 400, 300, 0, [2] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_galaxy_point_under_the_pointer_stays_under_it(float x, float y, float roll, float[] notches)
    {
        WheelAt<TouchCamera>(new Vector2(x, y), roll, notches);
        WheelAt<TouchCameraPro>(new Vector2(x, y), roll, notches);
        WheelAt<CameraDrag>(new Vector2(x, y), roll, notches);
        // The pinch camera with the app's desktop tuning.
        WheelAt<PinchZoomDrag>(new Vector2(x, y), roll, notches, p => MainScene.ConfigurePinch(p));
    }
}
