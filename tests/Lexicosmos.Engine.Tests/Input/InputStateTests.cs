/*
 * Steps a scene with hand-made RawInput frames and reads the result from scene.Input: button
 * edges, axis movement, touches and keys. One Step is one input frame, and button edges and mouse
 * movement come from comparing it with the frame before. Each test therefore reads the state
 * between steps, before the next one replaces it.
 */
using System.Numerics;
using Lexicosmos.Engine.Tests.Support;
using static Lexicosmos.Engine.Tests.Support.TestScenes;

namespace Lexicosmos.Engine.Tests.Input;

public class InputStateTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Mouse_button_goes_down_is_held_and_comes_up_once(int button)
    {
        var scene = New();
        RawInput Press(bool on) => new()
        {
            MousePosition = new Vector2(10, 10),
            LeftButton = on && button == 0,
            RightButton = on && button == 1,
            MiddleButton = on && button == 2,
        };
        // The leading false gives the press a frame to differ from. The doubled true and false
        // show that the down and up edges last one frame each.
        var frames = new[] { false, true, true, false, false };
        var seen = new List<string>();
        foreach (var on in frames)
        {
            scene.Step(Dt, Press(on));
            var i = scene.Input;
            // Writes a frame as down, held, up. The press frame counts as held (DH-), the release
            // frame does not (--U).
            seen.Add($"{(i.GetMouseButtonDown(button) ? "D" : "-")}{(i.GetMouseButton(button) ? "H" : "-")}{(i.GetMouseButtonUp(button) ? "U" : "-")}");
        }

        Assert.Equal(new[] { "---", "DH-", "-H-", "--U", "---" }, seen);
        // A button number past the three known ones answers false and does not throw.
        Assert.False(scene.Input.GetMouseButton(3));
    }

    [Fact]
    public void Mouse_axes_report_this_frames_movement_and_nothing_on_the_first_frame()
    {
        var scene = New();
        scene.Step(Dt, Mouse(640, 360));
        Assert.Equal(0f, scene.Input.GetAxis("Mouse X"));
        Assert.Equal(0f, scene.Input.GetAxis("Mouse Y"));

        scene.Step(Dt, Mouse(650, 340));
        // From (640, 360) to (650, 340) is 10 and −20 pixels, each scaled by the same factor.
        Assert.Equal(10 * InputState.MouseAxisPerPixel, scene.Input.GetAxis("Mouse X"), 5);
        Assert.Equal(-20 * InputState.MouseAxisPerPixel, scene.Input.GetAxis("Mouse Y"), 5);

        scene.Step(Dt); // no input: the mouse stays where it was
        Assert.Equal(0f, scene.Input.GetAxis("Mouse X"));
        Assert.Equal(new Vector2(650, 340), scene.Input.MousePosition);
        Assert.Equal(0f, scene.Input.GetAxis("No such axis"));
    }

    [Fact]
    public void Scripted_touches_are_used_as_given()
    {
        var scene = New();
        var touches = new[]
        {
            new Touch(0, new Vector2(1, 2), new Vector2(3, 4), TouchPhase.Moved),
            new Touch(1, new Vector2(5, 6), Vector2.Zero, TouchPhase.Stationary),
        };
        // The left button is down too and would make a touch by itself; a count of 2 shows that
        // scripted touches take its place.
        scene.Step(Dt, new RawInput { Touches = touches, LeftButton = true });

        Assert.Equal(2, scene.Input.TouchCount);
        Assert.Equal(touches, scene.Input.Touches);
    }

    [Fact]
    public void Keys_go_down_for_one_frame()
    {
        var scene = New();
        // A press names the key in both sets; the next frame lists it as held only, which ends
        // GetKeyDown but not GetKey.
        scene.Step(Dt, new RawInput { KeysDown = new HashSet<Key> { Key.Escape }, KeysHeld = new HashSet<Key> { Key.Escape } });
        Assert.True(scene.Input.GetKeyDown(Key.Escape));
        Assert.True(scene.Input.GetKey(Key.Escape));
        scene.Step(Dt, new RawInput { KeysHeld = new HashSet<Key> { Key.Escape } });
        Assert.False(scene.Input.GetKeyDown(Key.Escape));
        Assert.True(scene.Input.GetKey(Key.Escape));
    }
}
