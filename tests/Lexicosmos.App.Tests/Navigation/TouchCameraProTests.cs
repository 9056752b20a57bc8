/*
 * Feeds finger positions frame by frame to a TouchCameraPro on a camera rig and checks where the
 * camera ends up. A one-finger drag starts a glide that runs over later frames, and IsMoving stays
 * true until one frame after the camera has landed. Input is ignored during that time, so the
 * tests count frames closely: a touch has a different effect before, during and after a glide. The
 * finger slots survive a glide, which decides whether the next touch drags or only re-anchors.
 */
using System.Numerics;
using Lexicosmos.App.Navigation;
using Lexicosmos.Engine;
using Lexicosmos.Engine.Tests.Support;
using static Lexicosmos.App.Tests.Navigation.CameraRig<Lexicosmos.App.Navigation.TouchCameraPro>;

namespace Lexicosmos.App.Tests.Navigation;

public class TouchCameraProTests
{
    static CameraRig<TouchCameraPro> Rig(float fov = 60f) => new(fov);

    /// <summary>Frames until the running glide has finished, holding one finger at <paramref name="finger"/>.</summary>
    static int RunGlideOut(CameraRig<TouchCameraPro> rig, Vector2 finger, float dt)
    {
        int frames = 0;
        // The cap turns a glide that never ends into a failed assertion instead of a hanging test.
        while (rig.Controller.IsMoving && frames < 1000)
        {
            rig.Touch(dt, finger);
            frames++;
        }
        Assert.False(rig.Controller.IsMoving);
        return frames;
    }

    [Theory]
    // frame time, roll, field of view, glide steps until the camera sits on its target
    [InlineData(0.25f, 0f, 60f, 4)]
    [InlineData(0.3f, 45f, 30f, 4)]
    [InlineData(0.125f, 90f, 100f, 8)]
    [InlineData(0.5f, 10f, 60f, 2)]
    [InlineData(2f, 0f, 60f, 1)]
    public void AOneFingerDragGlidesOnePixelPerWorldUnitAndLandsExactlyOnItsTarget(
        float dt, float roll, float fov, int stepsToLand)
    {
        var rig = Rig(fov);
        rig.Transform.LocalRotation = MathX.AngleAxis(roll, Vector3.UnitZ);
        rig.Transform.Position = new Vector3(10, 20, -600);
        var target = new Vector3(110, 20, -600);

        // The first touch only fills the slot; the drag is measured from it in the next frame.
        rig.Touch(dt, V(500, 300));
        rig.Touch(dt, V(400, 300)); // 100 px to the left: 100 units to world +x, whatever the roll and zoom.
        Assert.True(rig.Controller.IsMoving);
        // The glide already advances in the frame that starts it, by dt of the whole distance and
        // at most all of it: 25 units at 0.25 s, 100 at 2 s.
        Approx.Equal(new Vector3(10 + 100 * MathF.Min(dt, 1f), 20, -600), rig.Position, 1e-3f);

        // At 0.3 s the camera has covered 30, 60 and 90 units and lands on the fourth step, where
        // the share is capped at 1. The target must be hit exactly, not just approached.
        for (int step = 1; step < stepsToLand; step++)
        {
            Assert.NotEqual(target, rig.Position);
            rig.Touch(dt, V(400, 300));
        }
        Assert.Equal(target, rig.Position);
        Assert.True(rig.Controller.IsMoving); // it finishes on the following frame

        rig.Touch(dt, V(400, 300));
        Assert.False(rig.Controller.IsMoving);
        Assert.Equal(target, rig.Position);
    }

    [Theory]
    [InlineData(3450f, 0f, 400f, 300f, 3500f, 0f)]
    [InlineData(-3450f, -3480f, 600f, 350f, -3500f, -3500f)]
    public void AGlidePastTheRangeIsPulledBackToTheBorderWhenItEnds(
        float x, float y, float toX, float toY, float ex, float ey)
    {
        var rig = Rig();
        rig.Transform.Position = new Vector3(x, y, -600);
        // Half-second frames give two glide steps and a finishing frame. In the first case the
        // target is 3450 + (500 − 400) = 3550, and the clamp to 3500 comes only with the finishing
        // frame.
        rig.Touch(0.5f, V(500, 300));
        rig.Touch(0.5f, V(toX, toY));
        rig.Touch(0.5f, V(toX, toY));
        // Landed on the target outside the square, not yet clamped.
        Approx.Equal(new Vector3(x + 500 - toX, y + 300 - toY, -600), rig.Position, 1e-3f);

        rig.Touch(0.5f, V(toX, toY));
        Assert.Equal(new Vector3(ex, ey, -600), rig.Position);
    }

    [Fact]
    public void TouchesDuringAGlideAreIgnoredAndSlotZeroResumesFromTheGlidesStart()
    {
        var rig = Rig();
        rig.Touch(0.25f, V(500, 300));
        rig.Touch(0.25f, V(400, 300));
        // A pinch, a lift and a long drag while gliding: none may zoom, roll or redirect the glide.
        rig.Touch(0.25f, V(100, 100), V(700, 500));
        // At a quarter per frame the camera was at 25 after the drag and 50 after the pinch. This
        // frame brings 75, the next 100, and the last one only ends the glide, still without
        // reading its two fingers.
        rig.NoTouch(0.25f);
        rig.Touch(0.25f, V(50, 50));
        rig.Touch(0.25f, V(60, 60), V(90, 70));
        Assert.False(rig.Controller.IsMoving);
        Assert.Equal(new Vector3(100, 0, -600), rig.Position);
        Assert.Equal(60f, rig.Camera.FieldOfView);
        Assert.Equal(Quaternion.Identity, rig.Transform.LocalRotation);

        // Slot 0 holds (400, 300) from the glide's start: a finger now at (390, 300) glides 10 more.
        rig.Touch(1f, V(390, 300));
        Assert.True(rig.Controller.IsMoving);
        RunGlideOut(rig, V(390, 300), 1f);
        Assert.Equal(new Vector3(110, 0, -600), rig.Position);
    }

    [Fact]
    public void AStillFingerStartsBackToBackGlidesThatBlockInputWithoutMoving()
    {
        var rig = Rig();
        rig.Touch(0.5f, V(400, 300));
        rig.Touch(0.5f, V(400, 300));
        // A drag of zero length starts a glide too, so a resting finger keeps the controller busy.
        Assert.True(rig.Controller.IsMoving);
        RunGlideOut(rig, V(400, 300), 0.5f);

        rig.Touch(0.5f, V(400, 300));
        Assert.True(rig.Controller.IsMoving);
        // This frame lands the new glide and the next one finishes it, so both pinch frames fall
        // inside it. Read as a gesture, 200 px to 600 px would have zoomed from 60 to 20 degrees.
        rig.Touch(0.5f, V(300, 300), V(500, 300));
        rig.Touch(0.5f, V(100, 300), V(700, 300));
        Assert.Equal(new Vector3(0, 0, -600), rig.Position);
        Assert.Equal(60f, rig.Camera.FieldOfView);
    }

    [Fact]
    public void LiftingAllFingersDuringAGlideEmptiesTheSlotsOnTheFirstIdleFrame()
    {
        var rig = Rig();
        rig.Touch(1f, V(500, 300));
        rig.Touch(1f, V(400, 300));
        rig.NoTouch(1f);
        Assert.False(rig.Controller.IsMoving);
        // The lift in the frame before went unread, because that frame was finishing the glide.
        // Without this idle frame the next touch would be measured from (400, 300) and start a
        // glide of 390 units in x.
        rig.NoTouch(1f);
        // Slots empty: this touch only re-anchors.
        rig.Touch(1f, V(10, 10));
        Assert.False(rig.Controller.IsMoving);
        Assert.Equal(new Vector3(100, 0, -600), rig.Position);
    }

    [Fact]
    public void EscapeNeverQuits()
    {
        var rig = Rig();
        // The same key makes an enabled TouchCamera request a quit.
        rig.Scene.Step(1f / 60f, new RawInput { KeysDown = new HashSet<Key> { Key.Escape }, Touches = [] });
        Assert.False(rig.Scene.QuitRequested);
    }

    [Fact]
    public void TheTwoFingerGestureMatchesTheTouchCamera()
    {
        var pro = Rig();
        var plain = new CameraRig<TouchCamera>();
        Vector2[][] frames =
        [
            [V(300, 300), V(500, 300)], [V(320, 310), V(470, 360)], [V(250, 200), V(600, 420)],
            [V(260, 210), V(590, 400), V(5, 5)], [V(500, 150), V(520, 500)],
        ];
        // Both rigs get identical frames, including one with a third finger, and the results are
        // compared exactly, so the two controllers must agree to the last bit.
        foreach (var f in frames)
        {
            pro.Touch(f);
            plain.Touch(f);
        }
        Assert.Equal(plain.Position, pro.Position);
        Assert.Equal(plain.Transform.LocalRotation, pro.Transform.LocalRotation);
        Assert.Equal(plain.Camera.FieldOfView, pro.Camera.FieldOfView);
        // Guards against a false pass in which neither camera moved at all.
        Assert.NotEqual(new Vector3(0, 0, -600), pro.Position);
    }

    [Fact]
    public void AGlideCutShortByDeactivationDoesNotLeaveTheControllerDeaf()
    {
        var rig = Rig();
        rig.Touch(0.25f, V(500, 300));
        rig.Touch(0.25f, V(400, 300));
        Assert.True(rig.Controller.IsMoving);

        // Deactivation has to drop the glide. If IsMoving stayed true, the controller would go on
        // ignoring input after it is switched back on.
        rig.CameraObject.SetActive(false);
        rig.NoTouch();
        rig.CameraObject.SetActive(true);

        Assert.False(rig.Controller.IsMoving);
        // Empties the slots, so the next frame anchors two fingers and the one after pinches from
        // 200 px to 100 px: 60 × 200 / 100 = 120 degrees.
        rig.NoTouch();
        rig.Touch(V(300, 300), V(500, 300));
        rig.Touch(V(350, 300), V(450, 300));
        Approx.Equal(120f, rig.Camera.FieldOfView, 1e-3f);
    }
}
