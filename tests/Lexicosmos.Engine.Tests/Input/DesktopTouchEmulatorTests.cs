/*
 * Feeds mouse frames to the emulator one at a time and checks the touches it returns: one finger
 * for the left button, and two for the wheel (pinch), a right drag (pan) and a right drag with
 * shift (twist). The emulator remembers the previous frames, so each test creates its own and the
 * order of the Update calls is part of the test. The last test takes the same path through a
 * scene's input.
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

        // Select is lazy and Update changes the emulator, so ToArray runs each frame exactly once
        // and in order before the results are looked at.
        var seen = frames.Select(f => emu.Update(f, pointerOnUi: false)).ToArray();

        Assert.Equal(new Touch(0, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began), Assert.Single(seen[0]));
        // The delta is the movement since the previous frame: (110 - 100, 95 - 100) = (10, -5).
        Assert.Equal(new Touch(0, new Vector2(110, 95), new Vector2(10, -5), TouchPhase.Moved), Assert.Single(seen[1]));
        Assert.Equal(TouchPhase.Stationary, Assert.Single(seen[2]).Phase);
        // The button is already up in this frame, but one last touch must report Ended before the
        // list becomes empty.
        var ended = Assert.Single(seen[3]);
        Assert.Equal(TouchPhase.Ended, ended.Phase);
        Assert.Equal(0, ended.FingerId);
        Assert.Empty(seen[4]);
    }

    /// <summary>
    /// Reads the first two touches, so it needs a frame with at least two fingers.
    /// </summary>
    static float Spread(IReadOnlyList<Touch> t) => Vector2.Distance(t[0].Position, t[1].Position);

    [Theory]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    public void Wheel_is_a_pinch_whose_distance_changes_from_the_began_frame(float wheel, bool spreads)
    {
        var emu = new DesktopTouchEmulator();
        var began = emu.Update(Mouse(400, 300, wheel: wheel), false);
        // This frame has no wheel movement, yet the finger distance changes here: the began frame
        // only puts the fingers down, and its wheel step shows one frame later.
        var moved = emu.Update(Mouse(400, 300), false);
        var again = emu.Update(Mouse(400, 300, wheel: wheel), false);

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Began }, began.Select(t => t.Phase));
        Assert.Equal(new[] { 0, 1 }, began.Select(t => t.FingerId));
        Assert.All(moved, t => Assert.Equal(TouchPhase.Moved, t.Phase));
        Assert.Equal(spreads, Spread(moved) > Spread(began));
        Assert.Equal(spreads, Spread(again) > Spread(moved));
        // The fingers move evenly about the mouse position, so a pinch does not drag the midpoint
        // along.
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
        // Only the result of the last idle frame is kept: the fingers report Ended in exactly that
        // frame, and the one after it is empty.
        for (int i = 0; i < DesktopTouchEmulator.PinchIdleFramesToEnd; i++) last = emu.Update(Mouse(400, 300), false);

        Assert.All(last, t => Assert.Equal(TouchPhase.Ended, t.Phase));
        Assert.Empty(emu.Update(Mouse(400, 300), false));
    }

    [Fact]
    public void Right_drag_is_a_two_finger_pan()
    {
        var emu = new DesktopTouchEmulator();
        var began = emu.Update(Mouse(500, 300, right: true), false);
        var moved = emu.Update(Mouse(530, 320, right: true), false);
        var ended = emu.Update(Mouse(530, 320), false);

        Assert.All(began, t => Assert.Equal(TouchPhase.Began, t.Phase));
        Assert.Equal(2, moved.Count);
        // Both fingers make the mouse's own movement, (530 - 500, 320 - 300), so their distance
        // stays the same and no pinch is mixed in.
        Assert.All(moved, t => Approx.Equal(new Vector2(30, 20), t.DeltaPosition));
        Assert.Equal(Spread(began), Spread(moved), 3);
        Assert.All(ended, t => Assert.Equal(TouchPhase.Ended, t.Phase));
    }

    [Fact]
    public void Shift_right_drag_twists_the_finger_vector()
    {
        var emu = new DesktopTouchEmulator();
        var began = emu.Update(Mouse(500, 300, right: true, held: Key.LeftShift), false);
        var moved = emu.Update(Mouse(560, 300, right: true, held: Key.LeftShift), false);

        Vector2 v0 = began[1].Position - began[0].Position, v1 = moved[1].Position - moved[0].Position;
        float turned = MathF.Atan2(v1.Y, v1.X) - MathF.Atan2(v0.Y, v0.X);
        // A drag of 60 pixels to the right gives a positive angle. The plain difference of two
        // Atan2 values holds only while the finger vector does not cross the ±180 degree line.
        Assert.Equal(60 * DesktopTouchEmulator.TwistDegreesPerPixel * MathX.Deg2Rad, turned, 3);
        Assert.Equal(v0.Length(), v1.Length(), 2);
        // The midpoint stays where the press began, although the mouse is now at x = 560.
        Approx.Equal(new Vector2(500, 300), (moved[0].Position + moved[1].Position) / 2);
    }

    [Fact]
    public void A_press_that_began_on_the_ui_makes_no_touch_until_released()
    {
        var emu = new DesktopTouchEmulator();
        // What counts is where the press began. Leaving the widget with the button held does not
        // bring a touch to life, and the release gives no Ended because nothing had begun.
        Assert.Empty(emu.Update(Mouse(10, 10, left: true), pointerOnUi: true));
        Assert.Empty(emu.Update(Mouse(300, 300, left: true), pointerOnUi: false)); // dragged off the widget
        Assert.Empty(emu.Update(Mouse(300, 300), pointerOnUi: false));
        Assert.Empty(emu.Update(Mouse(10, 10, right: true), pointerOnUi: true));
        Assert.Empty(emu.Update(Mouse(300, 300, right: true), pointerOnUi: false));
        Assert.Empty(emu.Update(Mouse(300, 300), pointerOnUi: false));
        Assert.Empty(emu.Update(Mouse(10, 10, wheel: 1), pointerOnUi: true));

        // Same emulator, new press off the UI: the earlier block must have ended with the release.
        Assert.Equal(TouchPhase.Began, Assert.Single(emu.Update(Mouse(300, 300, left: true), false)).Phase);
    }

    [Fact]
    public void Scene_turns_the_mouse_into_touches_when_no_touches_are_scripted()
    {
        var scene = New();
        scene.Step(Dt, Mouse(200, 200, left: true));
        Assert.Equal(TouchPhase.Began, scene.Input.GetTouch(0).Phase);
        scene.Step(Dt, Mouse(200, 200));
        Assert.Equal(TouchPhase.Ended, scene.Input.GetTouch(0).Phase);
        // A third step is needed because the touch is still listed, as Ended, in the release
        // frame.
        scene.Step(Dt, Mouse(200, 200));
        Assert.Equal(0, scene.Input.TouchCount);
    }
}
