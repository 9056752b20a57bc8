using System.Numerics;
using Lexicosmos.Engine.Raylib.Input;

namespace Lexicosmos.Engine.Raylib.Tests.Input;

public sealed class MouseButtonLatchTests
{
    // Each frame is what raylib reported: D = down now, P = pressed since last frame, R = released since last
    // frame, "-" = nothing. The expected string is the held state the engine sees, one digit a frame.
    [Theory]
    [InlineData("PD D D R -", "11100")]
    [InlineData("PR - -", "100")]
    [InlineData("R - -", "100")]
    [InlineData("PR PR - -", "1010")]
    [InlineData("PR PD D R", "1010")]
    [InlineData("- - -", "000")]
    public void Clicks_inside_one_frame_become_a_press_and_a_release(string frames, string expected)
    {
        var latch = new MouseButtonLatch();
        var seen = new System.Text.StringBuilder();
        foreach (var f in frames.Split(' '))
            seen.Append(latch.Update(down: f.Contains('D'), pressed: f.Contains('P'), released: f.Contains('R')) ? '1' : '0');
        Assert.Equal(expected, seen.ToString());
    }

    [Fact]
    public void A_click_between_two_frames_clicks_a_button_once()
    {
        var scene = new Scene();
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = scene.CreateObject("Go", canvas);
        o.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 40));
        var button = o.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The pointer is over the button (top-left 150,120 is bottom-left 150,600 on a 720-pixel screen).
        var at = new Vector2(150, 600);
        var latch = new MouseButtonLatch();
        bool[] raylibReleased = [true, false, false];
        foreach (bool released in raylibReleased)
            scene.Step(1 / 60f, new RawInput { MousePosition = at, LeftButton = latch.Update(false, false, released) });

        Assert.Equal(1, clicks);
    }
}
