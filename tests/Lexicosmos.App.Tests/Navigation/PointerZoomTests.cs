/*
 * Turns the mouse wheel over a camera and checks what the zoom does to the view. WheelAt does the
 * common work: it notes the galaxy point under the pointer, plays the notches, lets the motion run
 * out, and asserts that the scale changed the right way and, if asked, that the point is still
 * under the pointer. The last test instead follows the two fingers that the input emulates for the
 * wheel and recomputes the field of view frame by frame.
 */
using System.Numerics;
using Lexicosmos.App.Navigation;
using Lexicosmos.App.Scenes;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Navigation;

/// <summary>
/// The mouse wheel zooms towards the pointer with the touch cameras; with the pinch-zoom and drag
/// controllers it zooms without sliding.
/// </summary>
public class PointerZoomTests
{
    /// <summary>
    /// Follows the pixel's ray to the plane z = GalaxyPlaneZ. The ray must not run parallel to that
    /// plane, which holds here because the camera only rolls about its viewing axis.
    /// </summary>
    static Vector3 OnGalaxyPlane(Camera camera, Vector2 pixel)
    {
        var ray = camera.ScreenPointToRay(pixel);
        float t = (PointerZoom.GalaxyPlaneZ - ray.Origin.Z) / ray.Direction.Z;
        return ray.Origin + ray.Direction * t;
    }

    static CameraRig<T> WheelAt<T>(Vector2 pointer, float roll, float[] notches, Action<T>? configure = null, bool towardsPointer = true)
        where T : ScriptComponent, new()
    {
        var rig = new CameraRig<T>(configure: configure);
        rig.Transform.LocalRotation = MathX.AngleAxis(roll, Vector3.UnitZ);
        // Both values are taken before any input, since they are the reference for the zoomed
        // view.
        Vector3 under = OnGalaxyPlane(rig.Camera, pointer);
        float span = PointerZoom.UnitsPerPixel(rig.Camera);
        rig.Scene.Step(1f / 60f, new RawInput { MousePosition = pointer });
        foreach (float n in notches)
        {
            rig.Scene.Step(1f / 60f, new RawInput { MousePosition = pointer, Wheel = n });
            rig.Scene.Step(1f / 60f, new RawInput { MousePosition = pointer });
        }
        for (int i = 0; i < 20; i++) rig.Scene.Step(1f / 60f, new RawInput { MousePosition = pointer });

        // Units per pixel shrink both when the field of view narrows and when the camera moves
        // closer, so one measure serves all the controllers.
        float zoomedSpan = PointerZoom.UnitsPerPixel(rig.Camera);
        // The sign of the summed notches sets the expected direction. A sum of zero would be
        // treated as zooming out, so a case needs a net turn of the wheel.
        if (notches.Sum() > 0) Assert.True(zoomedSpan < span * 0.95f, $"{typeof(T).Name} did not zoom in ({span} → {zoomedSpan} units per pixel)");
        else Assert.True(zoomedSpan > span * 1.05f, $"{typeof(T).Name} did not zoom out ({span} → {zoomedSpan} units per pixel)");
        if (!towardsPointer) return rig;
        Vector3 s = rig.Camera.WorldToScreenPoint(under);
        Assert.True(Vector2.Distance(pointer, new Vector2(s.X, s.Y)) < 1f,
            $"{typeof(T).Name}: the point under the pointer {pointer} moved to ({s.X:0.0}, {s.Y:0.0})");
        return rig;
    }

    /// <summary>
    /// Pointer x, pointer y, roll in degrees, then the notches. The last case sits at the centre of
    /// the 800 × 600 screen, where zooming towards the pointer needs no slide.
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
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void With_the_pinch_and_drag_controllers_the_wheel_zooms_without_sliding(float x, float y, float roll, float[] notches)
    {
        // The pinch camera with the app's desktop tuning: its pinch changes the field of view only.
        var pinch = WheelAt<PinchZoomDrag>(new Vector2(x, y), roll, notches, p => CameraChoiceFeature.ConfigurePinch(p), towardsPointer: false);
        Assert.Equal(new Vector3(0, 0, -600), pinch.Position);
        var drag = WheelAt<CameraDrag>(new Vector2(x, y), roll, notches, towardsPointer: false);
        // Only x and y are held, since this controller zooms by moving along z.
        Assert.Equal(0f, drag.Position.X);
        Assert.Equal(0f, drag.Position.Y);
    }

    [Fact]
    public void The_wheels_pinch_changes_the_pinch_cameras_field_of_view_by_its_speed_times_the_change_in_finger_distance()
    {
        var rig = new CameraRig<PinchZoomDrag>(configure: p => CameraChoiceFeature.ConfigurePinch(p));
        var pointer = new Vector2(650, 450);
        rig.Scene.Step(1f / 60f, new RawInput { MousePosition = pointer });
        // Frame by frame the field of view changes by 0.25° per pixel the two emulated fingers came closer.
        float expected = 60f, travelled = 0f;
        var input = rig.Scene.Input;
        for (int i = 0; i < 12; i++)
        {
            rig.Scene.Step(1f / 60f, new RawInput { MousePosition = pointer, Wheel = i < 2 ? 1 : 0 });
            // Without two fingers there is no pinch in this frame, so there is no change to
            // account for.
            if (input.TouchCount != 2) continue;
            Touch a = input.GetTouch(0), b = input.GetTouch(1);
            // Distance before minus distance now: fingers going from 100 to 108 px apart give −8,
            // which narrows the view by 8 × 0.25 = 2°. Clamping in every frame matters, because a
            // clamp at the end alone could give another result.
            float difference = (a.Position - a.DeltaPosition - (b.Position - b.DeltaPosition)).Length() - (a.Position - b.Position).Length();
            travelled += MathF.Abs(difference);
            expected = Math.Clamp(expected + difference * 0.25f, 20f, 120f);
            Assert.Equal(expected, rig.Camera.FieldOfView, 3);
        }
        // Guards against an empty pass: if no frame had two fingers, the assertion in the loop
        // would not have run at all.
        Assert.True(travelled > 0f && expected < 60f, "the wheel made no pinch");
        Assert.Equal(new Vector3(0, 0, -600), rig.Position);
    }
}
