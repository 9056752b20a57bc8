/*
 * Checks where the camera stands after a search, what Home and its button do, and how the galaxy's
 * turn is paused. Searched brings a fresh main scene to the galaxy of "king" at a chosen window
 * size, with or without framing after the search. The tests then press keys or click the view
 * buttons and compare the camera with the points' current positions. Because the galaxy keeps
 * turning between frames, those comparisons allow a small tolerance unless the turn is paused or
 * nothing has moved the camera.
 */
using System.Numerics;
using Lexicosmos.App.Galaxy;
using Lexicosmos.App.Navigation;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Navigation;

/// <summary>The framing of a searched galaxy on the real main scene, its home view and the pause of its turn.</summary>
public sealed class GalaxyFramingTests : IAsyncLifetime
{
    ScriptedWordService _service = null!;

    public async Task InitializeAsync() => _service = await ScriptedWordService.StartAsync();
    public async Task DisposeAsync() => await _service.DisposeAsync();

    /// <summary>
    /// A plain key press without Ctrl. The method shares its name with the enum, so expressions in
    /// this class have to write Engine.Key to reach the enum's values.
    /// </summary>
    static RawInput Key(Key key) => new() { Touches = [], KeysDown = new HashSet<Key> { key }, KeysHeld = new HashSet<Key> { key } };

    // The search field has the keyboard after a search, as whenever nothing else does: the keys come with Ctrl.
    static RawInput CtrlKey(Key key) => new()
    {
        Touches = [],
        KeysDown = new HashSet<Key> { key, Engine.Key.LeftControl },
        KeysHeld = new HashSet<Key> { key, Engine.Key.LeftControl },
    };

    /// <summary>
    /// The window size is set before the search, since framing depends on it. With fit false the
    /// camera keeps its distance and no home position is recorded; with fit true the galaxy is
    /// framed as soon as it is plotted. The two frames at the end let the new view settle.
    /// </summary>
    static MainSceneRig Searched(string baseUrl, int width, int height, bool fit = true)
    {
        var rig = new MainSceneRig(baseUrl, fit: fit);
        rig.Scene.ScreenWidth = width;
        rig.Scene.ScreenHeight = height;
        // Past the splash, which covers the whole window for its first seconds.
        rig.StepUntil(() => rig.Scene.Find("Splash") is null, "the splash to go");
        rig.Search("king");
        rig.Step();
        rig.Step();
        return rig;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void After_a_search_the_camera_is_over_the_word_at_the_distance_it_had(int width, int height)
    {
        var rig = Searched(_service.BaseUrl, width, height, fit: false);
        for (int i = 0; i < 5; i++) rig.Step();
        var searched = rig.Point("King");
        // Centred on the word's point as it was plotted (it has turned a little since), the z kept: −600.
        Assert.Equal(searched.Transform.Position.X, rig.Camera.Transform.Position.X, 1f);
        Assert.Equal(searched.Transform.Position.Y, rig.Camera.Transform.Position.Y, 1f);
        // Compared exactly: without framing, the search may shift the camera in x and y but must
        // not touch its distance. HomePosition stays null until something frames the galaxy.
        Assert.Equal(-600f, rig.Camera.Transform.Position.Z);
        Assert.Null(rig.Parts.Feature<GalaxyFraming>().HomePosition);

        // Home frames the galaxy: the camera steps back, centred on the word.
        rig.Step(CtrlKey(Engine.Key.Home));
        // The camera looks along +z, so a smaller z means farther away, with more of the galaxy in
        // view.
        Assert.True(rig.Camera.Transform.Position.Z < -600f, $"Home left the camera at z {rig.Camera.Transform.Position.Z}");
        Assert.Equal(rig.Camera.Transform.Position, rig.Parts.Feature<GalaxyFraming>().HomePosition);
        Assert.Equal(rig.Point("King").Transform.Position.X, rig.Camera.Transform.Position.X, 0.5f);
    }

    [Fact]
    public void The_home_button_frames_the_galaxy_too()
    {
        var rig = Searched(_service.BaseUrl, 1280, 720, fit: false);
        // No frame is stepped after the click: the button has to frame the galaxy within the call
        // itself.
        rig.Scene.Find("Canvas Spaceship/View Buttons/Home")!.GetComponent<Button>()!.Click();
        Assert.True(rig.Camera.Transform.Position.Z < -600f);
        Assert.Equal(rig.Camera.Transform.Position, rig.Parts.Feature<GalaxyFraming>().HomePosition);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void With_framing_after_each_search_every_label_is_in_the_window_off_the_panels(int width, int height)
    {
        var rig = Searched(_service.BaseUrl, width, height);
        var searched = rig.Point("King");
        Assert.Equal(searched.Transform.Position.X, rig.Camera.Transform.Position.X, 0.5f);
        Assert.Equal(searched.Transform.Position.Y, rig.Camera.Transform.Position.Y, 0.5f);

        var window = new ScreenRect(0, 0, width, height);
        var panels = rig.Scene.Labels.Panels;
        foreach (var element in rig.Parts.DataPlotter.AllPoints)
        {
            // WorldToScreenPoint counts y up from the bottom, while the window, label and panel
            // rectangles count down from the top. In a 720 px high window a point at y 700
            // therefore lies 20 px below the top.
            var s = rig.Camera.WorldToScreenPoint(element.Transform.Position);
            var body = new Vector2(s.X, height - s.Y);
            Assert.True(window.Contains(body), $"{element.Name} lies outside the window at {body}");
            var label = element.GetComponentInChildren<TextLabel>()!;
            Assert.True(label.OnScreen, $"{element.Name}'s label was left out");
            Assert.True(label.ScreenRect.Inside(window), $"{element.Name}'s label is cut at {label.ScreenRect}");
            // Being inside the window is not enough, because a label there could still be hidden
            // behind a panel.
            foreach (var p in panels)
                Assert.False(p.Rect.Overlaps(label.ScreenRect), $"{element.Name}'s label {label.ScreenRect} lies under {p.Name} {p.Rect}");
        }
    }

    [Fact]
    public void Ctrl_home_brings_the_view_back_after_a_pan_a_roll_and_a_zoom()
    {
        var rig = Searched(_service.BaseUrl, 1280, 720);
        var framing = rig.Parts.Feature<GalaxyFraming>();
        Vector3 home = framing.HomePosition!.Value;
        Assert.Equal(home, rig.Camera.Transform.Position);

        // Disturbs position, roll (0.7 rad, about 40°) and field of view together, so that Home
        // has to restore all three and not just the place.
        rig.Camera.Transform.Position += new Vector3(900, -400, 300);
        rig.Camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        rig.Camera.FieldOfView = 35f;
        rig.Step(CtrlKey(Engine.Key.Home));

        Assert.Equal(60f, rig.Camera.FieldOfView);
        Assert.Equal(Quaternion.Identity, rig.Camera.Transform.Rotation);
        var searched = rig.Point("King").Transform.Position;
        Assert.Equal(searched.X, rig.Camera.Transform.Position.X, 0.5f);
        Assert.Equal(searched.Y, rig.Camera.Transform.Position.Y, 0.5f);
        // The home z is negative, so the factor −0.1 yields a positive tolerance of a tenth of the
        // distance: a home at −1500 allows 150.
        Assert.Equal(home.Z, rig.Camera.Transform.Position.Z, home.Z * -0.1f);
    }

    [Fact]
    public void Ctrl_space_stops_the_galaxys_turn_and_starts_it_again()
    {
        var rig = Searched(_service.BaseUrl, 1280, 720);
        // Has to be a point that the turn really moves, as the last assertion relies on it
        // changing place.
        var neighbour = rig.Parts.DataPlotter.AllPoints[3].Transform;

        // Space alone goes to the search field, which has the keyboard.
        Assert.Same(rig.Parts.SearchField, rig.Scene.UI.FocusedField);
        rig.Step(Key(Engine.Key.Space));
        Assert.False(rig.Parts.Feature<GalaxyFraming>().Paused);

        rig.Step(CtrlKey(Engine.Key.Space));
        Assert.True(rig.Parts.Feature<GalaxyFraming>().Paused);
        // Taken after the pause has begun; thirty frames later the position must be exactly equal,
        // as even a slow drift would show.
        Vector3 still = neighbour.Position;
        for (int i = 0; i < 30; i++) rig.Step();
        Assert.Equal(still, neighbour.Position);

        rig.Step(CtrlKey(Engine.Key.Space));
        Assert.False(rig.Parts.Feature<GalaxyFraming>().Paused);
        for (int i = 0; i < 30; i++) rig.Step();
        Assert.NotEqual(still, neighbour.Position);
    }

    /// <summary>
    /// The label names the next action, not the state: "Pause" while the galaxy turns, "Turn" while
    /// it stands.
    /// </summary>
    [Fact]
    public void The_pause_button_does_what_ctrl_space_does_and_names_what_it_will_do()
    {
        var rig = Searched(_service.BaseUrl, 1280, 720);
        var pause = rig.Scene.Find("Canvas Spaceship/View Buttons/Pause")!.GetComponent<Button>()!;
        Assert.Equal("Pause", pause.Label);
        pause.Click();
        Assert.True(rig.Parts.Feature<GalaxyFraming>().Paused);
        Assert.Equal("Turn", pause.Label);
        // Pausing works by disabling the GravityCosmicObjects component on the plotted points, so
        // one left enabled would go on moving.
        Assert.All(rig.Parts.DataPlotter.AllPoints, p => Assert.False(p.GetComponent<GravityCosmicObjects>()!.Enabled));
    }
}
