/*
 * Checks when an ImmediateGui button reports a click and how its slider follows the mouse. Pass
 * steps the scene with one mouse state and begins the gui on the resulting input; the widget call
 * on the returned gui then gives that frame's result. A test keeps the same gui for all its
 * frames, because a click or drag is recognised from what happened in earlier ones.
 */
using System.Numerics;
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.Engine.Tests.UI;

public class ImmediateGuiTests
{
    /// <summary>
    /// Covers x 10 to 110 and y 10 to 40, so (50, 20) is inside and (300, 300) outside.
    /// </summary>
    static readonly ScreenRect ButtonRect = new(10, 10, 100, 30);
    static readonly ScreenRect SliderRect = new(10, 100, 200, 20);

    /// <summary>Runs one frame with the mouse at a top-left point and returns the GUI pass of that frame.</summary>
    static ImmediateGui Pass(Scene scene, ImmediateGui gui, Vector2 topLeft, bool left)
    {
        // Raw mouse positions count from the bottom of the window, so y is flipped. The step comes
        // first because Begin reads the scene's input for this frame.
        scene.Step(TestScenes.Dt, new RawInput { MousePosition = new Vector2(topLeft.X, scene.ScreenHeight - topLeft.Y), LeftButton = left });
        gui.Begin(scene.Input, scene.ScreenWidth, scene.ScreenHeight);
        return gui;
    }

    [Theory]
    [InlineData(50, 20, 50, 20, true)]
    [InlineData(50, 20, 300, 300, false)]
    [InlineData(300, 300, 50, 20, false)]
    public void Button_is_clicked_by_a_press_and_release_inside_it(float px, float py, float rx, float ry, bool clicked)
    {
        var scene = TestScenes.New();
        var gui = new ImmediateGui();
        Assert.False(Pass(scene, gui, new(px, py), true).Button(ButtonRect, "Go"));
        bool result = Pass(scene, gui, new(rx, ry), false).Button(ButtonRect, "Go");

        Assert.Equal(clicked, result);
        // A further frame with the mouse button still up must not report the click again.
        Assert.False(Pass(scene, gui, new(rx, ry), false).Button(ButtonRect, "Go"));
    }

    [Fact]
    public void Slider_follows_a_drag_that_began_on_it_and_clamps()
    {
        var scene = TestScenes.New();
        var gui = new ImmediateGui();
        float v = 0f;

        v = Pass(scene, gui, new(60, 110), true).HorizontalSlider(SliderRect, v, 0, 360);
        // The mouse is 50 pixels into a track of 200, and 50 / 200 × 360 = 90.
        Assert.Equal(90f, v, 3);
        // The pointer has left the slider in both directions, yet the drag goes on. Its share of
        // 390 / 200 is limited to 1, which gives 360.
        v = Pass(scene, gui, new(400, 300), true).HorizontalSlider(SliderRect, v, 0, 360); // dragged past the end
        Assert.Equal(360f, v, 3);
        v = Pass(scene, gui, new(60, 110), false).HorizontalSlider(SliderRect, v, 0, 360); // released back at 90
        v = Pass(scene, gui, new(110, 110), false).HorizontalSlider(SliderRect, v, 0, 360); // hover only
        // Following the hovering mouse at x 110 would have given 180.
        Assert.Equal(90f, v, 3);
        // One command after four passes shows that Begin clears those of the frame before.
        Assert.Equal(GuiCommandKind.Slider, gui.Commands.Single().Kind);
    }

    [Fact]
    public void A_press_elsewhere_does_not_move_the_slider()
    {
        var scene = TestScenes.New();
        var gui = new ImmediateGui();
        float v = Pass(scene, gui, new(600, 600), true).HorizontalSlider(SliderRect, 10, 0, 360);
        // The button has been down since the previous frame, so reaching the slider is no new
        // press and the value stays 10 instead of becoming 90.
        v = Pass(scene, gui, new(60, 110), true).HorizontalSlider(SliderRect, v, 0, 360);
        Assert.Equal(10f, v);
    }
}
