/*
 * Checks the sky box demo: its materials, its buttons and rotation slider, their layout and the
 * mouse look. Most tests get a started scene from Built and pass it to Frame, which runs one GUI
 * pass and then one scene step, so the checks see the state after both. ScriptedGui answers the
 * demo's GUI calls with a chosen press or slider value and records what was drawn. One test uses
 * ImmediateGui with raw mouse input instead, to cover a real drag.
 */
using System.Numerics;
using Lexicosmos.App.Navigation;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Widgets;

public sealed class SkyboxDemoTests
{
    /// <summary>A GUI pass that presses one named button and sets the slider, and records what was drawn.</summary>
    sealed class ScriptedGui(int width, int height) : IGui
    {
        /// <summary>
        /// Compared with the whole button text, so "Skybox 1" does not press "Skybox 11"; null
        /// presses nothing.
        /// </summary>
        public string? Press;
        /// <summary>
        /// Null hands the demo's own value back, as a slider nobody touches would.
        /// </summary>
        public float? SliderTo;
        public List<(string kind, ScreenRect rect, string text)> Drawn { get; } = new();
        public int ScreenWidth => width;
        public int ScreenHeight => height;

        public bool Button(ScreenRect rect, string text)
        {
            Drawn.Add(("button", rect, text));
            return text == Press;
        }

        public void Label(ScreenRect rect, string text) => Drawn.Add(("label", rect, text));

        public float HorizontalSlider(ScreenRect rect, float value, float min, float max)
        {
            // The range is kept as text, so a test can compare it in the same tuple as the labels.
            Drawn.Add(("slider", rect, $"{min}..{max}"));
            return SliderTo ?? value;
        }
    }

    /// <summary>
    /// The one step lets the demo start, so the first sky box is already showing when a test
    /// begins. Single fails the test if the scene holds no demo component or more than one.
    /// </summary>
    static (Scene scene, examplescene demo) Built()
    {
        var scene = new Scene();
        SkyboxDemoScene.Build(scene, TestContent.Library);
        scene.Step(0.016f);
        return (scene, scene.AllObjects().Select(o => o.GetComponent<examplescene>()).OfType<examplescene>().Single());
    }

    static void Frame(Scene scene, IGui gui)
    {
        scene.RunGui(gui);
        scene.Step(0.016f);
    }

    [Fact]
    public void The_eleven_sky_boxes_are_materials_at_their_resource_paths()
    {
        var (scene, _) = Built();

        var expected = Enumerable.Range(1, 11).Select(n => $"Skybox2_{n}/Skybox2_{n}").ToArray();
        // Sorted by number, since a text sort would put 10 and 11 before 2. For
        // "Skybox2_10/Skybox2_10", the second piece between underscores is "10/Skybox2", and the
        // part before its slash is 10.
        Assert.Equal(expected, scene.Resources.Paths.OrderBy(p => int.Parse(p.Split('_')[1].Split('/')[0])));
        Assert.All(expected, p => Assert.NotNull(scene.Resources.Load<Material>(p)));
        Assert.Equal("Skybox2_1/Skybox2_1", examplescene.ResourcePath(1));
        Assert.Equal("Skybox2_11/Skybox2_11", examplescene.ResourcePath(11));
    }

    [Fact]
    public void Start_shows_the_first_sky_box_and_gives_the_main_camera_mouse_look()
    {
        var (scene, demo) = Built();

        Assert.Same(scene.Resources.Load<Material>("Skybox2_1/Skybox2_1"), scene.Sky);
        Assert.Same(scene.Sky, demo.Current);
        Assert.NotNull(scene.Find("Main Camera")!.GetComponent<SmoothMouseLook>());
    }

    /// <summary>
    /// The last row presses the button of the sky box already showing, which must still load its
    /// resource anew.
    /// </summary>
    [Theory]
    [InlineData("Skybox 7", "Skybox2_7/Skybox2_7")]
    [InlineData("Skybox 11", "Skybox2_11/Skybox2_11")]
    [InlineData("Skybox 1", "Skybox2_1/Skybox2_1")]
    public void A_button_loads_its_sky_box_and_makes_it_the_sky(string button, string path)
    {
        var (scene, demo) = Built();
        var chosen = new Material("replacement", ShaderKind.Sky);
        // Registering a fresh material at the path shows that the press loads the resource again.
        scene.Resources.Register(path, chosen);

        Frame(scene, new ScriptedGui(1280, 720) { Press = button });

        Assert.Same(chosen, scene.Sky);
        Assert.Same(chosen, demo.Current);
    }

    [Fact]
    public void The_slider_angle_carries_over_a_switch_from_the_next_frame()
    {
        var (scene, _) = Built();
        Frame(scene, new ScriptedGui(1280, 720) { SliderTo = 90f });
        var first = scene.Resources.Load<Material>("Skybox2_1/Skybox2_1")!;
        Assert.Equal(90f, first.GetFloat("_Rotation"));

        // This pass leaves SliderTo null, so the 90 found on the fourth material can only come
        // from the angle the demo kept.
        Frame(scene, new ScriptedGui(1280, 720) { Press = "Skybox 4" });

        var fourth = scene.Resources.Load<Material>("Skybox2_4/Skybox2_4")!;
        Assert.Same(fourth, scene.Sky);
        Assert.Equal(90f, fourth.GetFloat("_Rotation"));
    }

    [Fact]
    public void A_missing_sky_box_leaves_no_sky_and_nothing_turns_until_one_exists()
    {
        // Built by hand rather than with Built, so that only the second sky box exists and the
        // demo finds nothing at the first one's path when it starts.
        var scene = new Scene();
        scene.CreateObject("Main Camera").AddComponent<Camera>();
        scene.Resources.Register("Skybox2_2/Skybox2_2", new Material("two", ShaderKind.Sky));
        var demo = scene.CreateObject("Demo").AddComponent<examplescene>();
        scene.Step(0.016f);
        Assert.Null(scene.Sky);
        Assert.Null(demo.Current);

        // The slider moves while there is no material to turn. The angle must be remembered, as
        // the 45 on the second sky box shows after the next frame.
        Frame(scene, new ScriptedGui(1280, 720) { SliderTo = 45f });
        Frame(scene, new ScriptedGui(1280, 720) { Press = "Skybox 2" });

        Assert.Equal(45f, scene.Sky!.GetFloat("_Rotation"));
    }

    [Theory]
    [InlineData(720)]
    [InlineData(1080)]
    public void Buttons_keep_their_place_from_the_top_and_the_slider_row_follows_the_bottom(int height)
    {
        var (scene, _) = Built();
        var gui = new ScriptedGui(1280, height);

        scene.RunGui(gui);

        var buttons = gui.Drawn.Where(d => d.kind == "button").ToArray();
        Assert.Equal(Enumerable.Range(1, 11).Select(n => "Skybox " + n), buttons.Select(b => b.text));
        Assert.Equal(new ScreenRect(50, 50, 300, 30), buttons[0].rect);
        // Eleven buttons 40 pixels apart put the last at 50 + 10 × 40 = 450, whatever the window
        // height.
        Assert.Equal(new ScreenRect(50, 450, 300, 30), buttons[^1].rect);
        Assert.Contains(("label", new ScreenRect(50, height - 50, 300, 30), "Double-click and drag to rotate view"), gui.Drawn);
        // Our own line sits under it, inside the window.
        var under = gui.Drawn.Single(d => d.text == examplescene.DesktopHint).rect;
        // At height 720 the first hint covers y 670 to 700, so this line has to fit between 700
        // and 720.
        Assert.True(under.Y >= height - 20 && under.Bottom <= height, $"the second hint line is at {under}");
        Assert.Contains(("label", new ScreenRect(50, height - 130, 150, 40), "Rotation:"), gui.Drawn);
        Assert.Contains(("slider", new ScreenRect(200, height - 130, 600, 40), "0..360"), gui.Drawn);
    }

    [Fact]
    public void The_real_gui_pass_drags_the_slider_with_the_mouse()
    {
        var (scene, demo) = Built();
        var gui = new ImmediateGui();
        // The slider spans x 200..800 at y H-130..H-90 (top-left origin); the mouse has its origin bottom left.
        var at = new Vector2(500, 720 - (720 - 110));
        // The button goes up, down, held, up, so the second frame is a fresh press. One
        // ImmediateGui serves all four frames, because a drag spans several passes. The pointer
        // stays 110 pixels above the bottom, the middle of the slider row, which holds for a scene
        // 720 pixels high.
        foreach (var held in new[] { false, true, true, false })
        {
            scene.Step(0.016f, new RawInput { MousePosition = at, LeftButton = held });
            gui.Begin(scene.Input, scene.ScreenWidth, scene.ScreenHeight);
            scene.RunGui(gui);
        }

        // x 500 is halfway along 200..800, so the angle is 300 / 600 × 360 = 180, compared to one
        // decimal.
        Assert.Equal(180f, demo.Rotation, 1);
    }

    [Fact]
    public void Right_drag_looks_around_as_the_second_hint_line_says_and_Escape_does_not_end_the_demo()
    {
        var (scene, _) = Built();
        Assert.Contains("Right-drag", examplescene.DesktopHint);
        var camera = scene.Find("Main Camera")!.Transform;
        var before = camera.Rotation;
        // Puts the pointer in place with no button held, so the drag that follows starts from a
        // known position.
        scene.Step(0.016f, new RawInput { MousePosition = new Vector2(400, 300) });
        foreach (var x in new[] { 420f, 460f, 500f })
            scene.Step(0.016f, new RawInput { MousePosition = new Vector2(x, 300), RightButton = true });
        Assert.NotEqual(before, camera.Rotation);

        // Escape is given as both newly down and held, as in the first frame of a real key press.
        scene.Step(0.016f, new RawInput { KeysDown = new HashSet<Key> { Key.Escape }, KeysHeld = new HashSet<Key> { Key.Escape } });
        Assert.False(scene.QuitRequested);
    }
}
