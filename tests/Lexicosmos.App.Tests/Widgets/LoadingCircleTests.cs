/*
 * Checks the turning of the loading indicator by stepping a bare scene with chosen frame times and
 * reading the rectangle's rotation. Clockwise turning shows as a negative angle.
 */
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Widgets;

public sealed class LoadingCircleTests
{
    /// <summary>
    /// Every row adds up to one second, for example 10 frames of 0.1 s, so all must end at the same
    /// -200 degrees.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0f)]
    [InlineData(10, 0.1f)]
    [InlineData(60, 1f / 60f)]
    [InlineData(7, 1f / 7f)]
    public void Turns_200_degrees_clockwise_per_second_whatever_the_frame_rate(int frames, float dt)
    {
        var scene = new Scene();
        var indicator = scene.CreateObject("LoadingCircle");
        var rect = indicator.AddComponent<UIRect>();
        indicator.AddComponent<LoadingCircle>();
        scene.RunPendingStarts();

        for (int i = 0; i < frames; i++) scene.Step(dt);

        // Two decimals, because adding up fractions such as 1/7 leaves small rounding errors.
        Assert.Equal(-200f, rect.ZRotation, 2);
    }

    [Fact]
    public void Stands_still_while_its_object_is_hidden()
    {
        var scene = new Scene();
        var indicator = scene.CreateObject("LoadingCircle");
        var rect = indicator.AddComponent<UIRect>();
        indicator.AddComponent<LoadingCircle>();
        scene.Step(0.5f);
        float shown = rect.ZRotation;

        indicator.SetActive(false);
        scene.Step(0.5f);

        // Half a second at 200 degrees per second gives -100; the hidden half second adds nothing.
        Assert.Equal(-100f, shown, 2);
        Assert.Equal(shown, rect.ZRotation);
    }

    [Fact]
    public void Without_a_UI_rectangle_it_logs_and_does_nothing()
    {
        var log = new MemoryLog();
        var scene = new Scene(new SceneOptions { Log = log });
        scene.CreateObject("Bare").AddComponent<LoadingCircle>();

        scene.Step(0.1f);
        scene.Step(0.1f);

        // Two frames but a single line: the message must not be repeated each frame.
        Assert.Equal(["LoadingCircle on \"Bare\" has no UI rectangle to turn."], log.Lines);
    }
}
