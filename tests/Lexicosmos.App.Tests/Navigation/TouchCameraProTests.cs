/*
 * Compares TouchCameraPro, which glides after a one-finger drag, with the plain TouchCamera. Drags
 * must end where the plain camera ends, only later, while two-finger gestures must match it
 * exactly and cancel a running glide. The tests feed finger positions frame by frame through
 * CameraRig, where the first frame of a gesture sets the anchor and later ones move the view, and
 * IsMoving tells whether a glide is still running.
 */
using System.Numerics;
using Lexicosmos.App.Navigation;
using Lexicosmos.Engine;
using static Lexicosmos.App.Tests.Navigation.CameraRig<Lexicosmos.App.Navigation.TouchCameraPro>;

namespace Lexicosmos.App.Tests.Navigation;

public class TouchCameraProTests
{
    static CameraRig<TouchCameraPro> Rig(float fov = 60f) => new(fov);

    /// <summary>Frames until the running glide has arrived, the fingers lifted.</summary>
    static int RunGlideOut(CameraRig<TouchCameraPro> rig, float dt = 1f / 60f)
    {
        int frames = 0;
        // The cap of 2000 frames turns a glide that never arrives into a failed assertion instead
        // of an endless loop.
        while (rig.Controller.IsMoving && frames < 2000)
        {
            rig.NoTouch(dt);
            frames++;
        }
        Assert.False(rig.Controller.IsMoving);
        return frames;
    }

    [Theory]
    // roll, field of view, frame time
    [InlineData(0f, 60f, 1f / 60f)]
    [InlineData(45f, 30f, 1f / 30f)]
    [InlineData(90f, 100f, 0.25f)]
    public void A_drag_ends_where_the_touch_camera_puts_it_after_a_glide_that_trails_the_finger(float roll, float fov, float dt)
    {
        var soft = Rig(fov);
        var plain = new CameraRig<TouchCamera>(fov);
        // Both cameras get the same roll, so the drag runs along their turned axes and the end
        // points stay comparable.
        foreach (var rig in new[] { soft.Transform, plain.Transform }) rig.LocalRotation = MathX.AngleAxis(roll, Vector3.UnitZ);
        Vector3 start = soft.Position;

        // 300 px to the left in ten frames, then the finger lifts.
        for (int i = 0; i <= 10; i++)
        {
            soft.Touch(dt, V(500 - 30 * i, 300));
            plain.Touch(dt, V(500 - 30 * i, 300));
            // Frame 0 only anchors the finger, so frame 1 is the first with motion: the soft
            // camera must have set off, yet be no further than the plain one.
            if (i == 1)
            {
                Assert.True(soft.Controller.IsMoving);
                Assert.InRange(Vector3.Distance(start, soft.Position), 0.001f, Vector3.Distance(start, plain.Position));
            }
        }
        soft.NoTouch(dt);
        plain.NoTouch(dt);
        RunGlideOut(soft, dt);

        Approx.Equal(plain.Position, soft.Position, 0.1f);
        // Without this, two cameras that both stayed put would count as equal.
        Assert.True(Vector3.Distance(start, soft.Position) > 100f, "a 300 px drag should move the view visibly");
    }

    [Fact]
    public void A_drag_past_the_range_glides_to_its_border()
    {
        var rig = Rig();
        rig.Transform.Position = new Vector3(3450, 0, -600);
        rig.Touch(V(500, 300));
        // At 3.4 units per pixel the 200 px drag would reach 3450 + 680 = 4130, so the glide's
        // target has to be clamped to 3500.
        rig.Touch(V(300, 300));
        RunGlideOut(rig);
        Assert.Equal(new Vector3(3500, 0, -600), rig.Position);
    }

    [Fact]
    public void Two_fingers_stop_a_glide_where_it_is_and_pinch_from_there()
    {
        var rig = Rig();
        rig.Touch(V(500, 300));
        rig.Touch(V(200, 300));
        rig.NoTouch();
        Vector3 stopped = rig.Position;
        // The second finger ends the glide on this frame, which also anchors the pinch and so must
        // not move the view.
        rig.Touch(V(300, 300), V(500, 300));
        Assert.False(rig.Controller.IsMoving);
        Assert.Equal(stopped, rig.Position);
        // The distance halves from 200 to 100 px, so 60 × 200 / 100 = 120 degrees; the midpoint
        // stays at the screen centre, so no pan comes in.
        rig.Touch(V(350, 300), V(450, 300));
        Approx.Equal(120f, rig.Camera.FieldOfView);
        // A glide that was merely paused would resume in these frames and shift the position.
        for (int i = 0; i < 60; i++) rig.NoTouch();
        Assert.Equal(stopped, rig.Position);
    }

    [Fact]
    public void A_still_finger_starts_no_glide()
    {
        var rig = Rig();
        for (int i = 0; i < 5; i++) rig.Touch(V(400, 300));
        Assert.False(rig.Controller.IsMoving);
        Assert.Equal(new Vector3(0, 0, -600), rig.Position);
    }

    [Fact]
    public void EscapeNeverQuits()
    {
        var rig = Rig();
        rig.Scene.Step(1f / 60f, new RawInput { KeysDown = new HashSet<Key> { Key.Escape }, Touches = [] });
        Assert.False(rig.Scene.QuitRequested);
    }

    [Fact]
    public void TheTwoFingerGestureMatchesTheTouchCamera()
    {
        var pro = Rig();
        var plain = new CameraRig<TouchCamera>();
        // Mixes pan, twist and pinch; the fourth frame adds a third finger, which must not change
        // the result.
        Vector2[][] frames =
        [
            [V(300, 300), V(500, 300)], [V(320, 310), V(470, 360)], [V(250, 200), V(600, 420)],
            [V(260, 210), V(590, 400), V(5, 5)], [V(500, 150), V(520, 500)],
        ];
        foreach (var f in frames)
        {
            pro.Touch(f);
            plain.Touch(f);
        }
        Assert.Equal(plain.Position, pro.Position);
        Assert.Equal(plain.Transform.LocalRotation, pro.Transform.LocalRotation);
        Assert.Equal(plain.Camera.FieldOfView, pro.Camera.FieldOfView);
        // Shows that the frames really moved the camera, so the equalities above compare more than
        // two untouched rigs.
        Assert.NotEqual(new Vector3(0, 0, -600), pro.Position);
    }

    [Fact]
    public void A_glide_cut_short_by_deactivation_stops_and_the_controller_still_hears_touches()
    {
        var rig = Rig();
        rig.Touch(V(500, 300));
        rig.Touch(V(400, 300));
        Assert.True(rig.Controller.IsMoving);

        // Deactivate in mid-glide and step once while inactive; on return the glide must be over
        // rather than left marked as running.
        rig.CameraObject.SetActive(false);
        rig.NoTouch();
        rig.CameraObject.SetActive(true);

        Assert.False(rig.Controller.IsMoving);
        rig.NoTouch();
        rig.Touch(V(300, 300), V(500, 300));
        // 200 px down to 100 px doubles 60 to 120 degrees, which proves that touches reach the
        // controller again.
        rig.Touch(V(350, 300), V(450, 300));
        Approx.Equal(120f, rig.Camera.FieldOfView);
    }
}
