/*
 * Feeds scripted mouse frames to DesktopTouchEmulator and checks the touches that come back: the
 * left button as one finger, and the wheel, a right drag and a Shift + right drag as two. The
 * emulator keeps state between calls, so each Update stands for one frame and the order of calls
 * is the timeline. Spread and Fingers reduce a two-touch list to a distance, or to an angle and a
 * midpoint, so that tests can judge the gesture and not single positions. The last test goes
 * through a scene's Step instead, to show that mouse frames reach scene.Input as touches.
 */
using System.Numerics;
using Lexicosmos.Engine.Tests.Support;
using static Lexicosmos.Engine.Tests.Support.TestScenes;

namespace Lexicosmos.Engine.Tests.Input;

public class DesktopTouchEmulatorTests
{
    [Fact]
    public void Left_button_is_touch_zero_from_began_to_ended_on_the_release_frame()
    {
        var emu = new DesktopTouchEmulator();
        var frames = new[]
        {
            Mouse(100, 100, left: true),
            Mouse(110, 95, left: true),
            Mouse(110, 95, left: true),
            Mouse(120, 95, left: false),
            Mouse(130, 95, left: false),
        };

        // ToArray runs the five updates at once, in frame order. A lazy query would call the
        // stateful emulator again each time it was enumerated and give other phases.
        var seen = frames.Select(f => emu.Update(f, pointerOnUi: false)).ToArray();

        Assert.Equal(new Touch(0, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began), Assert.Single(seen[0]));
        // The delta is measured from the frame before: (110, 95) − (100, 100) = (10, −5). The next
        // frame repeats the position and so is Stationary.
        Assert.Equal(new Touch(0, new Vector2(110, 95), new Vector2(10, -5), TouchPhase.Moved), Assert.Single(seen[1]));
        Assert.Equal(TouchPhase.Stationary, Assert.Single(seen[2]).Phase);
        // The pointer also moved 10 px in the release frame, but the release decides the phase:
        // Ended, not Moved.
        var ended = Assert.Single(seen[3]);
        Assert.Equal(TouchPhase.Ended, ended.Phase);
        Assert.Equal(0, ended.FingerId);
        Assert.Empty(seen[4]);
    }

    /// <summary>
    /// Needs two touches; a shorter list throws here, so a gesture that failed to start fails the
    /// test.
    /// </summary>
    static float Spread(IReadOnlyList<Touch> t) => Vector2.Distance(t[0].Position, t[1].Position);

    [Theory]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    public void Wheel_is_a_pinch_whose_distance_changes_from_the_began_frame(float wheel, bool spreads)
    {
        var emu = new DesktopTouchEmulator();
        var began = emu.Update(Mouse(400, 300, wheel: wheel), false);
        // The wheel is idle in this frame, yet the fingers must report Moved: a Began touch has no
        // earlier position to differ from, so the first notch shows as a changed distance one
        // frame later.
        var moved = emu.Update(Mouse(400, 300), false);
        var again = emu.Update(Mouse(400, 300, wheel: wheel), false);

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Began }, began.Select(t => t.Phase));
        Assert.Equal(new[] { 0, 1 }, began.Select(t => t.FingerId));
        Assert.All(moved, t => Assert.Equal(TouchPhase.Moved, t.Phase));
        Assert.Equal(spreads, Spread(moved) > Spread(began));
        Assert.Equal(spreads, Spread(again) > Spread(moved));
        // The pinch is centred on the pointer: the fingers change their distance, but their
        // midpoint stays at (400, 300).
        Approx.Equal(new Vector2(400, 300), (moved[0].Position + moved[1].Position) / 2);
        // Deltas describe the change each finger made.
        Approx.Equal(moved[0].Position - began[0].Position, moved[0].DeltaPosition);
    }

    [Fact]
    public void Pinch_ends_after_the_wheel_stays_idle()
    {
        var emu = new DesktopTouchEmulator();
        emu.Update(Mouse(400, 300, wheel: 1), false);
        IReadOnlyList<Touch> last = Array.Empty<Touch>();
        // The last pass is the idle frame that reaches the limit, and its touches must be Ended.
        // One more idle frame then returns none.
        for (int i = 0; i < DesktopTouchEmulator.PinchIdleFramesToEnd; i++) last = emu.Update(Mouse(400, 300), false);

        Assert.All(last, t => Assert.Equal(TouchPhase.Ended, t.Phase));
        Assert.Empty(emu.Update(Mouse(400, 300), false));
    }

    [Fact]
    public void Right_drag_is_a_two_finger_pan()
    {
        var emu = new DesktopTouchEmulator();
        var began = emu.Update(Mouse(500, 300, right: true), false);
        // The pointer moves by (530 − 500, 320 − 300) = (30, 20). Both fingers must carry that
        // same delta, which keeps their distance unchanged and so adds no pinch to the pan.
        var moved = emu.Update(Mouse(530, 320, right: true), false);
        var ended = emu.Update(Mouse(530, 320), false);

        Assert.All(began, t => Assert.Equal(TouchPhase.Began, t.Phase));
        Assert.Equal(2, moved.Count);
        Assert.All(moved, t => Approx.Equal(new Vector2(30, 20), t.DeltaPosition));
        Assert.Equal(Spread(began), Spread(moved), 3);
        Assert.All(ended, t => Assert.Equal(TouchPhase.Ended, t.Phase));
    }

    /// <summary>The finger vector's angle in degrees, and the fingers' midpoint.</summary>
    static (float Degrees, Vector2 Mid) Fingers(IReadOnlyList<Touch> t)
    {
        // The vector runs from touch 0 to touch 1, so the angle depends on their order. Atan2
        // gives −180 to 180 degrees, so a caller that follows a long turn must undo the wrap
        // itself.
        Vector2 v = t[1].Position - t[0].Position;
        return (MathF.Atan2(v.Y, v.X) / MathX.Deg2Rad, (t[0].Position + t[1].Position) / 2);
    }

    // The pointer's path, in degrees about the pivot (640, 360) at 200 px from it, and the turn of the
    // fingers once they have caught up: a knob follows the hand, whichever way and however far it goes.
    [Theory]
    [InlineData(new[] { 0f, 30f, 60f, 90f }, 90f)]
    [InlineData(new[] { 90f, 45f, 0f, -45f, -90f }, -180f)]
    [InlineData(new[] { 150f, 180f, -150f }, 60f)]       // through the half turn, where the angle wraps
    [InlineData(new[] { 0f, 120f, 240f, 360f, 480f }, 480f)] // more than a whole turn
    public void Shift_right_drag_turns_the_fingers_about_the_pivot_as_the_pointer_turns_about_it(float[] path, float expected)
    {
        var pivot = new Vector2(640, 360);
        var emu = new DesktopTouchEmulator { TwistPivot = pivot };
        // 0 degrees is (840, 360), right of the pivot, and 90 degrees is (640, 560).
        Vector2 At(float degrees) => pivot + 200 * new Vector2(MathF.Cos(degrees * MathX.Deg2Rad), MathF.Sin(degrees * MathX.Deg2Rad));
        var began = Fingers(emu.Update(Mouse(At(path[0]).X, At(path[0]).Y, right: true, held: Key.LeftShift), false));
        float last = began.Degrees, turned = 0;
        // Each point after the first is held for 30 frames, because the turn per frame is bounded
        // and the fingers need time to catch up. The jumps between points stay below 180 degrees,
        // so the shorter way round is the intended one.
        var frames = path.Skip(1).SelectMany(a => Enumerable.Repeat(a, 30));
        foreach (float a in frames)
        {
            var now = Fingers(emu.Update(Mouse(At(a).X, At(a).Y, right: true, held: Key.LeftShift), false));
            float step = now.Degrees - last;
            // Undoes the wrap: from 179 to −179 the raw step is −358, Round(−358 / 360) is −1, and
            // the step becomes 2.
            step -= 360 * MathF.Round(step / 360);
            // Bounded per frame, and about the pivot: the fingers' midpoint never leaves it.
            Assert.InRange(MathF.Abs(step), 0, DesktopTouchEmulator.MaxTwistDegreesPerFrame + 1e-3f);
            Approx.Equal(pivot, now.Mid, 1e-2f);
            // Summing the steps tells a turn of 480 degrees from one of 120, which end at the same
            // angle.
            turned += step;
            last = now.Degrees;
        }
        Assert.Equal(expected, turned, 1);
    }

    [Fact]
    public void A_twist_eases_in_holds_near_the_pivot_and_moving_straight_up_beside_it_still_turns()
    {
        var pivot = new Vector2(640, 360);
        var emu = new DesktopTouchEmulator { TwistPivot = pivot };
        emu.Update(Mouse(840, 360, right: true, held: Key.LeftShift), false);
        // Straight up, 200 px right of the pivot: the pointer turns 45° about it.
        var steps = new List<float>();
        float last = 0;
        // The pointer jumps once to 200 px across and 200 px up from the pivot, then stays there.
        // The repeated frames record how the fingers close the 45 degrees.
        for (int i = 0; i < 20; i++)
        {
            float now = Fingers(emu.Update(Mouse(840, 560, right: true, held: Key.LeftShift), false)).Degrees;
            steps.Add(now - last);
            last = now;
        }
        Assert.Equal(45f, last, 1);
        Assert.True(steps[0] > 0 && steps[^1] < 0.01f, "The turn does not ease towards the pointer.");
        Assert.True(steps.Zip(steps.Skip(1)).All(p => p.Second <= p.First + 1e-4f), "The turn does not slow as it nears the pointer.");

        // Inside the dead radius the angle is too unsteady to follow: the fingers hold where they are.
        for (int i = 0; i < 10; i++) emu.Update(Mouse(pivot.X - 5, pivot.Y - 10, right: true, held: Key.LeftShift), false);
        // The offsets (−5, −10) and (5, 3) lie about 11 and 6 px from the pivot and point to about
        // −117 and 31 degrees, so following either would show as a departure from 45.
        Assert.Equal(45f, Fingers(emu.Update(Mouse(pivot.X + 5, pivot.Y + 3, right: true, held: Key.LeftShift), false)).Degrees, 1);
    }

    [Fact]
    public void Without_a_pivot_the_twist_turns_about_the_press_point()
    {
        var emu = new DesktopTouchEmulator();
        var began = Fingers(emu.Update(Mouse(500, 300, right: true, held: Key.LeftShift), false));
        // The pointer is now 100 px from the press point, but the midpoint must not go with it as
        // it would in a pan.
        var moved = Fingers(emu.Update(Mouse(500, 400, right: true, held: Key.LeftShift), false));
        Approx.Equal(new Vector2(500, 300), began.Mid);
        Approx.Equal(new Vector2(500, 300), moved.Mid);
        Assert.Equal(0f, moved.Degrees - began.Degrees, 3); // the first move sets the knob's start
    }

    [Fact]
    public void A_press_that_began_on_the_ui_makes_no_touch_until_released()
    {
        var emu = new DesktopTouchEmulator();
        Assert.Empty(emu.Update(Mouse(10, 10, left: true), pointerOnUi: true));
        // The press stays ignored although the pointer has left the UI, because where it began
        // decides. Its release then gives no Ended touch, as there was no Began.
        Assert.Empty(emu.Update(Mouse(300, 300, left: true), pointerOnUi: false)); // dragged off the widget
        Assert.Empty(emu.Update(Mouse(300, 300), pointerOnUi: false));
        Assert.Empty(emu.Update(Mouse(10, 10, right: true), pointerOnUi: true));
        Assert.Empty(emu.Update(Mouse(300, 300, right: true), pointerOnUi: false));
        Assert.Empty(emu.Update(Mouse(300, 300), pointerOnUi: false));
        Assert.Empty(emu.Update(Mouse(10, 10, wheel: 1), pointerOnUi: true));

        // A fresh press off the UI works again, so the ignored presses and wheel notch leave
        // nothing behind that blocks it.
        Assert.Equal(TouchPhase.Began, Assert.Single(emu.Update(Mouse(300, 300, left: true), false)).Phase);
    }

    [Fact]
    public void Scene_turns_the_mouse_into_touches_when_no_touches_are_scripted()
    {
        var scene = New();
        scene.Step(Dt, Mouse(200, 200, left: true));
        Assert.Equal(TouchPhase.Began, scene.Input.GetTouch(0).Phase);
        // The touch is still listed in the release step, so GetTouch(0) can be read; it is gone
        // one step later.
        scene.Step(Dt, Mouse(200, 200));
        Assert.Equal(TouchPhase.Ended, scene.Input.GetTouch(0).Phase);
        scene.Step(Dt, Mouse(200, 200));
        Assert.Equal(0, scene.Input.TouchCount);
    }
}
