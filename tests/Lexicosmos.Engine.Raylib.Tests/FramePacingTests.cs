using System.Numerics;

namespace Lexicosmos.Engine.Raylib.Tests;

/// <summary>The frame loop's rest: full rate while anything happens, a few frames a second once all is still.</summary>
public sealed class FramePacingTests
{
    // Each step is (seconds since start, focused, hidden, busy) → frames a second (0: the full rate).
    [Theory]
    [InlineData("0 F - B; 0.5 F - -; 1.4 F - -", 0)]                // still for less than the wait
    [InlineData("0 F - B; 1.6 F - -", FramePacer.StillRate)]         // still and focused
    [InlineData("0 F - B; 1.6 F - -; 1.7 F - B", 0)]                 // input wakes it at once
    [InlineData("0 F - B; 0.2 U - B", FramePacer.BackgroundMovingRate)] // moving, in the background
    [InlineData("0 F - B; 0.2 U - -; 1.8 U - -", FramePacer.BackgroundStillRate)]
    [InlineData("0 F - B; 0.2 F H B", FramePacer.BackgroundStillRate)] // hidden: nobody sees it move
    [InlineData("0 U - -; 5 U - -; 5.1 F - -", 0)]                   // coming back to the window
    public void The_rate_follows_what_the_window_is_doing(string steps, double expectedRate)
    {
        var pacer = new FramePacer();
        double period = -1;
        foreach (var step in steps.Split(';', StringSplitOptions.TrimEntries))
        {
            var p = step.Split(' ');
            period = pacer.PeriodAfter(double.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), p[1] == "F", p[2] == "H", p[3] == "B");
        }
        Assert.Equal(expectedRate, period > 0 ? 1 / period : 0, 6);
    }

    [Fact]
    public void A_turning_body_or_a_moving_camera_counts_as_motion_and_a_still_scene_does_not()
    {
        var scene = new Scene();
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        var body = scene.CreateObject("Planet");
        body.AddComponent<MeshRenderer>().Material = new Material("m");
        var motion = new SceneMotion();

        Assert.True(motion.Moved(scene)); // the first look has nothing to compare with
        Assert.False(motion.Moved(scene));
        body.Transform.Rotate(Vector3.UnitY, 0.5f);
        Assert.True(motion.Moved(scene));
        Assert.False(motion.Moved(scene));
        camera.FieldOfView = 50f;
        Assert.True(motion.Moved(scene));
        camera.Transform.Position += new Vector3(0.01f, 0, 0);
        Assert.True(motion.Moved(scene));
        body.SetActive(false);
        Assert.True(motion.Moved(scene));
        Assert.False(motion.Moved(scene));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("moved", true)]
    [InlineData("left", true)]
    [InlineData("wheel", true)]
    [InlineData("key", true)]
    [InlineData("text", true)]
    public void Any_key_button_wheel_or_pointer_move_is_input(string what, bool expected)
    {
        var raw = new RawInput { MousePosition = new Vector2(10, 10) };
        switch (what)
        {
            case "moved": raw.MousePosition = new Vector2(11, 10); break;
            case "left": raw.LeftButton = true; break;
            case "wheel": raw.Wheel = -1; break;
            case "key": raw.KeysHeld = new HashSet<Key> { Key.LeftShift }; break;
            case "text": raw.Text = "a"; break;
        }
        Assert.Equal(expected, RaylibHost.HasInput(raw, new Vector2(10, 10)));
    }
}
