/*
 * Checks which controller flies the main scene's camera for a given name, when it is switched on
 * or held off, and who gets the keyboard and the wheel. Each test builds its own MainSceneRig on
 * the scripted word service, which is started before the test and disposed after it. The usual
 * path is to search "king" to leave the welcome view, step a frame or two so the view modes take
 * effect, and then feed one RawInput per frame. Input lasts for just the frame it is passed to, so
 * drags, clicks and key presses are built from several steps.
 */
using System.Numerics;
using Lexicosmos.App.Help;
using Lexicosmos.App.Navigation;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Navigation;

/// <summary>The controller chosen by --camera on the real main scene, switched by the view modes and flown by the mouse.</summary>
public sealed class CameraChoiceTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xunit awaits before the test body runs; a constructor or
    /// field initializer must not use it.
    /// </summary>
    ScriptedWordService _service = null!;

    public async Task InitializeAsync() => _service = await ScriptedWordService.StartAsync();
    public async Task DisposeAsync() => await _service.DisposeAsync();

    /// <summary>
    /// A mouse position over the galaxy, clear of the panels. Mouse y counts up from the bottom
    /// edge, unlike the UI rectangles that Click converts.
    /// </summary>
    static readonly Vector2 Galaxy = new(640, 300);

    /// <summary>
    /// Maps a --camera name to its component on the main camera. Names without an arm of their own,
    /// "touch" among them, end at TouchCamera, so a new controller needs an arm here before it gets
    /// a row in the theories.
    /// </summary>
    static ScriptComponent Flying(MainSceneRig rig, string camera)
    {
        var o = rig.Parts.MainCameraObject;
        return camera switch
        {
            "touch-soft" => o.GetComponent<TouchCameraPro>()!,
            "pinch" => o.GetComponent<PinchZoomDrag>()!,
            "drag" => o.GetComponent<CameraDrag>()!,
            _ => o.GetComponent<TouchCamera>()!,
        };
    }

    /// <summary>
    /// Presses at the start point, moves in eight equal steps (a drag of 40 px goes 5 px per
    /// frame), holds still for holdFrames and then releases. The hold gives a controller that
    /// glides after the pointer time to travel while the finger is still down.
    /// </summary>
    static void Drag(MainSceneRig rig, Vector2 from, Vector2 by, int holdFrames)
    {
        for (int i = 0; i <= 8; i++) rig.Step(new RawInput { MousePosition = from + by * (i / 8f), LeftButton = true });
        for (int i = 0; i < holdFrames; i++) rig.Step(new RawInput { MousePosition = from + by, LeftButton = true });
        rig.Step(new RawInput { MousePosition = from + by });
    }

    /// <summary>
    /// Sends one notch per frame, then twelve idle frames, so that zooming which goes on after the
    /// notch has ended before the caller reads the camera.
    /// </summary>
    static void Wheel(MainSceneRig rig, Vector2 at, int notches)
    {
        for (int i = 0; i < notches; i++) rig.Step(new RawInput { MousePosition = at, Wheel = 1 });
        for (int i = 0; i < 12; i++) rig.Step(new RawInput { MousePosition = at });
    }

    [Theory]
    [InlineData("touch", true)]
    [InlineData("touch-soft", true)]
    [InlineData("pinch", true)]
    [InlineData("drag", false)]
    public void TheChosenControllerIsOffOnTheWelcomeViewAndFliesAfterASearch(string camera, bool wheelNarrowsTheView)
    {
        var rig = new MainSceneRig(_service.BaseUrl, camera);
        rig.WaitOutThrottle();
        var controller = Flying(rig, camera);
        Assert.False(controller.Enabled);
        Assert.Same(controller, rig.Parts.Feature<FlyingCamera>().Controller);
        // Only one component flies the camera.
        Assert.Equal(camera == "touch" ? 1 : 0, rig.Parts.MainCameraObject.GetComponents<TouchCamera>().Count());

        // On the welcome view the same drag that flies the camera later must leave it exactly
        // where it was, hence the comparison without a tolerance.
        Vector3 parked = rig.Camera.Transform.Position;
        Drag(rig, Galaxy, new Vector2(40, 0), holdFrames: 45);
        Assert.Equal(parked, rig.Camera.Transform.Position);

        rig.Search("king");
        rig.Step();
        Assert.True(controller.Enabled);

        // A frame with the pointer resting there and no button lets the input decide whether it is
        // over the UI. If it were, the drag below would prove nothing about the controller.
        rig.Step(new RawInput { MousePosition = Galaxy });
        Assert.False(rig.Scene.Input.PointerOnUi);
        Vector3 before = rig.Camera.Transform.Position;
        Drag(rig, Galaxy, new Vector2(40, 0), holdFrames: 45);
        Vector3 after = rig.Camera.Transform.Position;
        Assert.True(after.X < before.X - 20, $"dragging right should move the camera to −x: {before} → {after}");

        // A glide still under way ignores touches: let it land first.
        for (int i = 0; i < 40; i++) rig.Step(new RawInput { MousePosition = Galaxy });
        // Read only after the glide has landed, so that the change in z further down comes from
        // the wheel alone.
        float zBefore = rig.Camera.Transform.Position.Z;
        Wheel(rig, Galaxy, 3);
        if (wheelNarrowsTheView)
        {
            Assert.True(rig.Camera.FieldOfView < 60f, $"field of view {rig.Camera.FieldOfView}");
        }
        else
        {
            // The drag camera zooms by moving closer.
            Assert.Equal(60f, rig.Camera.FieldOfView);
            Assert.True(rig.Camera.Transform.Position.Z > zBefore + 100f, $"the wheel left the drag camera at z {rig.Camera.Transform.Position.Z} (was {zBefore})");
        }
        Assert.InRange(rig.Camera.FieldOfView, 10f, 120f);

        // A word too rare to show parks the camera and switches the controller off again.
        rig.WaitOutThrottle();
        // The field is filled and submitted directly because this search ends on the not-available
        // panel, which is what has to be waited for. The extra frame after it lets the
        // controller's switch follow the panel.
        rig.Parts.SearchField.Focus();
        rig.Parts.SearchField.Text = "zzyzx";
        rig.Parts.SearchField.Submit();
        rig.StepUntil(() => rig.Parts.NotFoundPanel.ActiveInHierarchy, "the not-available view");
        rig.Step();
        Assert.False(controller.Enabled);
    }

    [Fact]
    public void TheDragCameraSaysOnScreenThatTheWheelAndOAndIZoom()
    {
        var rig = new MainSceneRig(_service.BaseUrl, "drag");
        // Find also returns inactive objects, so the hint can be fetched while the welcome view
        // still hides it.
        var hint = rig.Scene.Find("Canvas Spaceship/Drag Hint")!;
        rig.Step();
        Assert.False(hint.ActiveInHierarchy);
        rig.Search("king");
        rig.Step();
        Assert.True(hint.ActiveInHierarchy);
        string text = hint.GetComponentInChildren<UIText>()!.Text;
        Assert.Contains("wheel", text);
        Assert.Contains("O and I", text);
        // It is a panel the word labels keep clear of.
        Assert.Contains(rig.Scene.Labels.Panels, p => p.Name == "Drag Hint");
    }

    /// <summary>
    /// A misspelt name must not leave the camera without a controller: the scene logs a line, adds
    /// exactly one TouchCamera, and the FlyingCamera feature refers to that same component.
    /// </summary>
    [Fact]
    public void AnUnknownControllerNameFallsBackToTheTouchCameraWithAMessage()
    {
        var rig = new MainSceneRig(_service.BaseUrl, "joystick");
        Assert.Contains(rig.Log.Lines, l => l.StartsWith("Unknown camera controller \"joystick\"", StringComparison.Ordinal));
        Assert.Single(rig.Parts.MainCameraObject.GetComponents<ScriptComponent>().OfType<TouchCamera>());
        Assert.Same(rig.Parts.MainCameraObject.GetComponent<TouchCamera>(), rig.Parts.Feature<FlyingCamera>().Controller);
    }

    /// <summary>
    /// A key pressed in this very frame: it is both newly down and held. No Text is given, so a
    /// focused field gets the key but no character.
    /// </summary>
    static RawInput Keys(params Key[] keys) => new() { KeysDown = new HashSet<Key>(keys), KeysHeld = new HashSet<Key>(keys), Touches = [] };

    /// <summary>
    /// Takes a point in UI coordinates, whose y counts down from the top, and turns it over for the
    /// mouse: on a 720 px high screen y 40 becomes 680. Press and release need a frame each to make
    /// a click.
    /// </summary>
    static void Click(MainSceneRig rig, System.Numerics.Vector2 topLeftPixel)
    {
        var mouse = new System.Numerics.Vector2(topLeftPixel.X, rig.Scene.ScreenHeight - topLeftPixel.Y);
        rig.Step(new RawInput { MousePosition = mouse, LeftButton = true, Touches = [] });
        rig.Step(new RawInput { MousePosition = mouse, Touches = [] });
    }

    [Fact]
    public void The_drag_cameras_o_and_i_are_plain_keys_and_the_search_field_takes_the_keyboard_only_when_clicked()
    {
        var rig = new MainSceneRig(_service.BaseUrl, "drag");
        // Past the splash, which takes the clicks for its first seconds.
        rig.StepUntil(() => rig.Scene.Find("Splash") is null, "the splash to go");
        rig.Search("king");
        rig.Step();
        rig.Step();
        Assert.Null(rig.Scene.UI.FocusedField);
        var camera = rig.Parts.MainCameraObject.Transform;
        Assert.Equal(-600f, camera.Position.Z);

        rig.Step(Keys(Key.O));
        Assert.Equal(-550f, camera.Position.Z, 0.01f);
        rig.Step(Keys(Key.I));
        rig.Step(Keys(Key.I));
        Assert.Equal(-650f, camera.Position.Z, 0.01f);

        // Clicked, the field has the keyboard: O is typed into it and the camera stays.
        var field = rig.Parts.SearchField;
        Click(rig, rig.Scene.UI.RectOf(field.SceneObject).Center);
        Assert.Same(field, rig.Scene.UI.FocusedField);
        // Carries the key and its character together, as real typing does. The unchanged z shows
        // that the focused field keeps the key from the camera.
        rig.Step(new RawInput { KeysDown = new HashSet<Key> { Key.O }, KeysHeld = new HashSet<Key> { Key.O }, Text = "o", Touches = [] });
        Assert.Equal(-650f, camera.Position.Z, 0.01f);
        Assert.EndsWith("o", field.Text);

        // Enter gives the keyboard back, and it stays with the camera.
        rig.Step(Keys(Key.Enter));
        for (int i = 0; i < 3; i++) rig.Step();
        Assert.Null(rig.Scene.UI.FocusedField);
        rig.Step(Keys(Key.O));
        Assert.Equal(-600f, camera.Position.Z, 0.01f);

        // So does a click elsewhere (in the galaxy).
        Click(rig, rig.Scene.UI.RectOf(field.SceneObject).Center);
        Assert.Same(field, rig.Scene.UI.FocusedField);
        // At half the screen's height the turned-over y is the same, so only the 40 px from the
        // left edge matter.
        Click(rig, new System.Numerics.Vector2(40, rig.Scene.ScreenHeight / 2f));
        Assert.Null(rig.Scene.UI.FocusedField);
        rig.Step(Keys(Key.I));
        Assert.Equal(-650f, camera.Position.Z, 0.01f);
    }

    /// <summary>
    /// The counterpart of the drag camera's case: TouchCamera has no letter keys to protect, so
    /// focus stays in the field for the next word.
    /// </summary>
    [Fact]
    public void With_the_touch_camera_the_search_field_keeps_the_keyboard_after_a_search()
    {
        var rig = new MainSceneRig(_service.BaseUrl, "touch");
        rig.Search("king");
        rig.Step();
        rig.Step();
        Assert.Same(rig.Parts.SearchField, rig.Scene.UI.FocusedField);
    }

    /// <summary>
    /// Quitting needs both a galaxy and the controller "touch"; the first row shows that the same
    /// controller on the welcome view ignores Escape.
    /// </summary>
    [Theory]
    [InlineData("touch", false, false)]
    [InlineData("touch", true, true)]
    [InlineData("touch-soft", true, false)]
    [InlineData("pinch", true, false)]
    [InlineData("drag", true, false)]
    public void EscapeQuitsOnlyOverAGalaxyFlownWithTheTouchCamera(string camera, bool overAGalaxy, bool quits)
    {
        var rig = new MainSceneRig(_service.BaseUrl, camera);
        if (overAGalaxy) rig.Search("king");
        rig.Step();
        // Makes sure the flag is still clear, so that a true value below can only come from
        // Escape.
        Assert.False(rig.Scene.QuitRequested);

        rig.Step(new RawInput { KeysDown = new HashSet<Key> { Key.Escape }, Touches = [] });
        Assert.Equal(quits, rig.Scene.QuitRequested);
    }

    [Theory]
    [InlineData("touch")]
    [InlineData("touch-soft")]
    [InlineData("pinch")]
    [InlineData("drag")]
    public void An_open_overlay_holds_the_chosen_controller_off_and_it_flies_again_once_the_overlay_closes(string camera)
    {
        var rig = new MainSceneRig(_service.BaseUrl, camera);
        rig.Search("king");
        rig.Step();
        var controller = Flying(rig, camera);
        // Null where the scene has no drag hint, so the two hint checks below count only when it
        // exists.
        var hint = rig.Scene.Find("Canvas Spaceship/Drag Hint");
        Assert.True(controller.Enabled);

        rig.Step(Keys(Key.F1));
        rig.Step();
        Assert.True(rig.Parts.Feature<HelpOverlay>().IsOpen);
        Assert.False(controller.Enabled);
        if (hint != null) Assert.False(hint.ActiveInHierarchy);

        rig.Step(Keys(Key.Escape));
        rig.Step();
        Assert.False(rig.Parts.Feature<HelpOverlay>().IsOpen);
        Assert.True(controller.Enabled);
        if (hint != null) Assert.True(hint.ActiveInHierarchy);
        // The Escape that closed the overlay must not also count as a quit, which matters for
        // "touch", where Escape over a galaxy does quit.
        Assert.False(rig.Scene.QuitRequested);
    }
}
