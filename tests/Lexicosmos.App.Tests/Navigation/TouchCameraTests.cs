using System.Numerics;
using Lexicosmos.App.Navigation;
using Lexicosmos.Engine;
using Lexicosmos.Engine.Tests.Support;
using static Lexicosmos.App.Tests.Navigation.CameraRig<Lexicosmos.App.Navigation.TouchCamera>;

namespace Lexicosmos.App.Tests.Navigation;

public class TouchCameraTests
{
    static CameraRig<TouchCamera> Rig(float fov = 60f, Action<TouchCamera>? configure = null) => new(fov, configure);

    [Theory]
    // roll of the camera, finger motion, field of view, drag force, expected world move of the camera
    [InlineData(0f, 10f, 0f, 60f, 17f, -34f, 0f)]
    [InlineData(0f, 0f, -10f, 60f, 17f, 0f, 34f)]
    [InlineData(0f, 10f, 0f, 30f, 17f, -17f, 0f)]
    [InlineData(0f, -5f, 5f, 60f, 1f, 1f, -1f)]
    [InlineData(90f, 10f, 0f, 60f, 17f, 0f, -34f)]
    public void OneFingerPanMovesAgainstTheFingerAlongTheCamerasOwnAxes(
        float roll, float fx, float fy, float fov, float dragForce, float ex, float ey)
    {
        var rig = Rig(fov, c => c.dragForce = dragForce);
        rig.Transform.LocalRotation = MathX.AngleAxis(roll, Vector3.UnitZ);
        Vector3 start = rig.Position;

        rig.Touch(V(400, 300));
        Approx.Equal(start, rig.Position, 0f);
        rig.Touch(V(400 + fx, 300 + fy));

        Approx.Equal(start + new Vector3(ex, ey, 0), rig.Position, 1e-3f);
    }

    public static TheoryData<string, Vector2[][]> StillFrames => new()
    {
        // Each case ends on a frame that must not move the camera.
        { "first frame of a drag", [[V(100, 100)]] },
        { "first touch after all fingers lifted", [[V(100, 100)], [V(120, 100)], [], [V(500, 500)]] },
        { "first frame of a two-finger gesture", [[V(100, 100)], [V(120, 100)], [V(300, 300), V(500, 300)]] },
        { "two fingers down at once", [[V(300, 300), V(500, 300)]] },
        { "first frame after one of two fingers lifts", [[V(300, 300), V(500, 300)], [V(320, 300), V(480, 320)], [V(700, 100)]] },
    };

    [Theory]
    [MemberData(nameof(StillFrames))]
    public void ReAnchoringFramesDoNotMoveTheCamera(string _, Vector2[][] frames)
    {
        var rig = Rig();
        foreach (var f in frames[..^1]) rig.Touch(f);
        Vector3 pos = rig.Position;
        Quaternion rot = rig.Transform.LocalRotation;
        float fov = rig.Camera.FieldOfView;

        rig.Touch(frames[^1]);

        Assert.Equal(pos, rig.Position);
        Assert.Equal(rot, rig.Transform.LocalRotation);
        Assert.Equal(fov, rig.Camera.FieldOfView);
    }

    [Theory]
    [InlineData(3490f, 0f, -100f, 0f, 3500f, 0f)]
    [InlineData(-3490f, 3495f, 100f, -100f, -3500f, 3500f)]
    [InlineData(9000f, -9000f, 0f, 0f, 3500f, -3500f)]
    public void OneFingerPanClampsTheCameraToTheRange(float x, float y, float fx, float fy, float ex, float ey)
    {
        var rig = Rig();
        rig.Transform.Position = new Vector3(x, y, -600);
        rig.Touch(V(400, 300));
        rig.Touch(V(400 + fx, 300 + fy));
        Assert.Equal(new Vector3(ex, ey, -600), rig.Position);
    }

    [Fact]
    public void TwoFingerPanMayLeaveTheRangeAndTheNextOneFingerPanPullsItBack()
    {
        var rig = Rig();
        rig.Transform.Position = new Vector3(3499, 0, -600);
        // Both fingers slide 100 px left: the midpoint term moves the camera 2 × 100 × 60 / 600 = 20 to +x.
        rig.Touch(V(300, 300), V(500, 300));
        rig.Touch(V(200, 300), V(400, 300));
        Approx.Equal(new Vector3(3519, 0, -600), rig.Position, 1e-3f);

        rig.Touch(V(200, 300));
        Approx.Equal(new Vector3(3519, 0, -600), rig.Position, 1e-3f);
        rig.Touch(V(200, 300));
        Assert.Equal(new Vector3(3500, 0, -600), rig.Position);
    }

    [Theory]
    // start distance, end distance, start field of view, expected field of view
    [InlineData(200f, 300f, 60f, 40f)]
    [InlineData(300f, 200f, 60f, 90f)]
    [InlineData(100f, 1000f, 60f, 10f)]
    [InlineData(1000f, 100f, 60f, 120f)]
    [InlineData(200f, 200f, 60f, 60f)]
    public void PinchZoomsByTheDistanceRatioWithinTheFieldOfViewLimits(float from, float to, float fov, float expected)
    {
        var rig = Rig(fov);
        rig.Touch(V(400 - from / 2, 300), V(400 + from / 2, 300));
        rig.Touch(V(400 - to / 2, 300), V(400 + to / 2, 300));
        Approx.Equal(expected, rig.Camera.FieldOfView, 1e-4f);
    }

    [Theory]
    [InlineData(200f, 400f, 5f, 2.5f)]
    [InlineData(10f, 1000f, 5f, 0.1f)]
    [InlineData(400f, 100f, 5f, 20f)]
    public void OrthographicPinchScalesTheSizeAndKeepsItAtLeastATenth(float from, float to, float size, float expected)
    {
        var rig = Rig();
        rig.Camera.Orthographic = true;
        rig.Camera.OrthographicSize = size;
        rig.Touch(V(400 - from / 2, 300), V(400 + from / 2, 300));
        rig.Touch(V(400 - to / 2, 300), V(400 + to / 2, 300));
        Approx.Equal(expected, rig.Camera.OrthographicSize, 1e-4f);
        Assert.Equal(60f, rig.Camera.FieldOfView);
    }

    [Theory]
    // twist of the finger vector from +x towards +y, expected roll A of the camera (degrees)
    [InlineData(30f, -30f)]
    [InlineData(-45f, 45f)]
    [InlineData(90f, -90f)]
    [InlineData(135f, -45f)]
    [InlineData(170f, -10f)]
    public void TwistRollsTheCameraWithinNinetyDegreesPerFrame(float twist, float expectedRoll)
    {
        var rig = Rig();
        // Fingers on a circle about the screen centre, so both pan terms vanish and the distance holds.
        Vector2 centre = V(400, 300);
        Vector2 arm(float deg) => new Vector2(MathF.Cos(deg * MathX.Deg2Rad), MathF.Sin(deg * MathX.Deg2Rad)) * 100f;
        rig.Touch(centre + arm(0), centre - arm(0));
        rig.Touch(centre + arm(twist), centre - arm(twist));

        Approx.Equal(expectedRoll, Roll(rig.Transform), 1e-2f);
        Approx.Equal(new Vector3(0, 0, -600), rig.Position, 1e-2f);
        Approx.Equal(60f, rig.Camera.FieldOfView, 1e-3f);
    }

    [Theory]
    // midpoint offset from the centre at both frames (px, same for both), start and end distance, expected x move
    [InlineData(0f, 10f, 200f, 200f, -2f)]
    [InlineData(100f, 0f, 200f, 400f, 10f)]
    [InlineData(100f, 0f, 400f, 200f, -20f)]
    public void PinchPanReadsTheFieldOfViewBeforeAndAfterTheZoom(float offset, float slide, float from, float to, float ex)
    {
        // offset 100 puts S0 + S1 − (W, H) at (200, 0): a zoom from 60 to 30 degrees leaves
        // 200 × 60 / 600 − 200 × 30 / 600 = +10.
        var rig = Rig();
        Vector2 c0 = V(400 + offset, 300), c1 = c0 + V(slide, 0);
        rig.Touch(c0 - V(from / 2, 0), c0 + V(from / 2, 0));
        rig.Touch(c1 - V(to / 2, 0), c1 + V(to / 2, 0));
        Approx.Equal(new Vector3(ex, 0, -600), rig.Position, 1e-3f);
    }

    [Fact]
    public void AThirdFingerChangesNothing()
    {
        var two = Rig();
        var three = Rig();
        Vector2[][] frames = [[V(300, 300), V(500, 300)], [V(320, 310), V(470, 340)], [V(350, 280), V(450, 390)]];
        for (int i = 0; i < frames.Length; i++)
        {
            two.Touch(frames[i]);
            three.Touch([.. frames[i], V(10 + 200 * i, 590 - 100 * i)]);
        }
        Assert.Equal(two.Position, three.Position);
        Assert.Equal(two.Transform.LocalRotation, three.Transform.LocalRotation);
        Assert.Equal(two.Camera.FieldOfView, three.Camera.FieldOfView);
    }

    public static TheoryData<string, Vector2[], Vector2[], Vector3> SamePixel => new()
    {
        // Fingers start on one pixel and part about it: the previous distance is 0, and the two pan
        // terms cancel since the midpoint stays at the screen centre.
        { "fingers part from one pixel", [V(400, 300), V(400, 300)], [V(300, 300), V(500, 300)], new Vector3(0, 0, -600) },
        // Fingers meet on one pixel: the new distance is 0. The midpoint slid 25 px right: 2 × 25 × 60 / 600 = 5 to −x.
        { "fingers meet on one pixel", [V(300, 300), V(600, 300)], [V(475, 300), V(475, 300)], new Vector3(-5, 0, -600) },
    };

    [Theory]
    [MemberData(nameof(SamePixel))]
    public void TwoFingersOnOnePixelSkipRollAndZoomButStillPan(string _, Vector2[] first, Vector2[] second, Vector3 expected)
    {
        var rig = Rig();
        rig.Touch(first);
        rig.Touch(second);
        Approx.Equal(expected, rig.Position, 1e-3f);
        Assert.Equal(Quaternion.Identity, rig.Transform.LocalRotation);
        Assert.Equal(60f, rig.Camera.FieldOfView);

        // The frame after a zero distance works again from the stored state without blowing up.
        rig.Touch(V(350, 300), V(450, 300));
        Assert.True(float.IsFinite(rig.Camera.FieldOfView) && float.IsFinite(rig.Position.X));
        Assert.InRange(rig.Camera.FieldOfView, 10f, 120f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EscapeQuitsWhileEnabledAndTheRestOfTheStepStillRuns(bool enabled)
    {
        var rig = Rig();
        rig.Touch(V(400, 300));
        rig.Controller.Enabled = enabled;
        rig.Scene.Step(1f / 60f, new RawInput { KeysDown = new HashSet<Key> { Key.Escape }, Touches = [new Touch(0, new(300, 300), Vector2.Zero, TouchPhase.Moved)] });
        Assert.Equal(enabled, rig.Scene.QuitRequested);
        Assert.Equal(enabled, rig.Position != new Vector3(0, 0, -600));
    }

    [Fact]
    public void WhileDisabledNothingMovesAndTheSlotsAreKeptForTheNextEnabledFrame()
    {
        var rig = Rig();
        rig.Touch(V(400, 300));
        rig.Controller.Enabled = false;
        rig.Touch(V(300, 300));
        rig.Touch(V(300, 300), V(600, 100));
        rig.NoTouch();
        Assert.Equal(new Vector3(0, 0, -600), rig.Position);

        rig.Controller.Enabled = true;
        rig.Touch(V(410, 300));
        Approx.Equal(new Vector3(-34, 0, -600), rig.Position, 1e-3f);
    }

    /// <summary>Roll of a transform about its viewing axis, in degrees: the angle of its right axis from +x towards +y.</summary>
    static float Roll(Transform t) => MathF.Atan2(t.Right.Y, t.Right.X) * MathX.Rad2Deg;
}
