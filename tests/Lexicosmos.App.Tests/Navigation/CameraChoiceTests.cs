using System.Numerics;
using Lexicosmos.App.Navigation;
using Lexicosmos.App.Tests.Selection;
using Lexicosmos.App.Tests.TestSupport;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Navigation;

/// <summary>The controller chosen by --camera on the real main scene, switched by the view modes and flown by the mouse.</summary>
public sealed class CameraChoiceTests : IAsyncLifetime
{
    ScriptedWordService _service = null!;

    public async Task InitializeAsync() => _service = await ScriptedWordService.StartAsync();
    public async Task DisposeAsync() => await _service.DisposeAsync();

    static readonly Vector2 Galaxy = new(640, 300);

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

    static void Drag(MainSceneRig rig, Vector2 from, Vector2 by, int holdFrames)
    {
        for (int i = 0; i <= 8; i++) rig.Step(new RawInput { MousePosition = from + by * (i / 8f), LeftButton = true });
        for (int i = 0; i < holdFrames; i++) rig.Step(new RawInput { MousePosition = from + by, LeftButton = true });
        rig.Step(new RawInput { MousePosition = from + by });
    }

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
        var viewSwitch = rig.Parts.MainCameraObject.GetComponent<TouchCamera>()!;
        Assert.False(controller.Enabled);
        Assert.False(viewSwitch.Enabled);
        // Only one component flies the camera.
        Assert.Equal(camera == "touch" ? 1 : 0,
            rig.Parts.MainCameraObject.GetComponents<TouchCamera>().Count(t => t is not TouchNavigationSwitch));

        Vector3 parked = rig.Camera.Transform.Position;
        Drag(rig, Galaxy, new Vector2(40, 0), holdFrames: 45);
        Assert.Equal(parked, rig.Camera.Transform.Position);

        rig.Search("king");
        rig.Step();
        Assert.True(controller.Enabled);
        Assert.True(viewSwitch.Enabled);

        rig.Step(new RawInput { MousePosition = Galaxy });
        Assert.False(rig.Scene.Input.PointerOnUi);
        Vector3 before = rig.Camera.Transform.Position;
        Drag(rig, Galaxy, new Vector2(40, 0), holdFrames: 45);
        Vector3 after = rig.Camera.Transform.Position;
        Assert.True(after.X < before.X - 20, $"dragging right should move the camera to −x: {before} → {after}");

        // A glide still under way ignores touches: let it land first.
        for (int i = 0; i < 40; i++) rig.Step(new RawInput { MousePosition = Galaxy });
        float zBefore = rig.Camera.Transform.Position.Z;
        Wheel(rig, Galaxy, 3);
        if (wheelNarrowsTheView) Assert.True(rig.Camera.FieldOfView < 60f, $"field of view {rig.Camera.FieldOfView}");
        else
        {
            // The drag camera zooms by moving closer.
            Assert.Equal(60f, rig.Camera.FieldOfView);
            Assert.True(rig.Camera.Transform.Position.Z > zBefore + 100f, $"the wheel left the drag camera at z {rig.Camera.Transform.Position.Z} (was {zBefore})");
        }
        Assert.InRange(rig.Camera.FieldOfView, 10f, 120f);

        // A word too rare to show parks the camera and switches the controller off again.
        rig.WaitOutThrottle();
        rig.Parts.SearchField.Focus();
        rig.Parts.SearchField.Text = "zzyzx";
        rig.Parts.SearchField.Submit();
        rig.StepUntil(() => rig.Parts.NotFoundPanel.ActiveInHierarchy, "the not-available view");
        rig.Step();
        Assert.False(controller.Enabled);
    }

    [Fact]
    public void TheDragCameraSaysOnScreenThatTheWheelAndCtrlOAndCtrlIZoom()
    {
        var rig = new MainSceneRig(_service.BaseUrl, "drag");
        var hint = rig.Scene.Find("Canvas Spaceship/Drag Hint")!;
        rig.Step();
        Assert.False(hint.ActiveInHierarchy);
        rig.Search("king");
        rig.Step();
        Assert.True(hint.ActiveInHierarchy);
        string text = hint.GetComponentInChildren<UIText>()!.Text;
        Assert.Contains("wheel", text);
        Assert.Contains("Ctrl+O and Ctrl+I", text);
        // It is a panel the word labels keep clear of.
        Assert.Contains(rig.Scene.Labels.Panels, p => p.Name == "Drag Hint");
    }

    [Fact]
    public void AnUnknownControllerNameFallsBackToTheTouchCameraWithAMessage()
    {
        var rig = new MainSceneRig(_service.BaseUrl, "joystick");
        Assert.Contains(rig.Log.Lines, l => l.StartsWith("Unknown camera controller \"joystick\"", StringComparison.Ordinal));
        Assert.Single(rig.Parts.MainCameraObject.GetComponents<ScriptComponent>().OfType<TouchCamera>());
        Assert.Null(rig.Parts.MainCameraObject.GetComponent<FollowTouchNavigation>());
    }

    [Fact]
    public void The_drag_cameras_o_and_i_come_with_ctrl_while_the_search_field_has_the_keyboard()
    {
        var rig = new MainSceneRig(_service.BaseUrl, "drag");
        rig.Search("king");
        rig.Step();
        Assert.Same(rig.Parts.SearchField, rig.Scene.UI.FocusedField);
        var camera = rig.Parts.MainCameraObject.Transform;
        float z = camera.Position.Z;

        rig.Step(new RawInput { KeysDown = new HashSet<Key> { Key.O }, KeysHeld = new HashSet<Key> { Key.O }, Touches = [] });
        Assert.Equal(z, camera.Position.Z);

        var ctrlO = new HashSet<Key> { Key.O, Key.LeftControl };
        rig.Step(new RawInput { KeysDown = ctrlO, KeysHeld = ctrlO, Touches = [] });
        Assert.Equal(z + 50f, camera.Position.Z, 0.01f);
    }

    [Theory]
    [InlineData("touch", false)]
    [InlineData("touch", true)]
    [InlineData("touch-soft", true)]
    [InlineData("drag", true)]
    public void EscapeQuitsOnTheHomeScreenAndOverAGalaxyWithEveryCamera(string camera, bool overAGalaxy)
    {
        var rig = new MainSceneRig(_service.BaseUrl, camera);
        if (overAGalaxy) rig.Search("king");
        rig.Step();
        Assert.False(rig.Scene.QuitRequested);

        rig.Step(new RawInput { KeysDown = new HashSet<Key> { Key.Escape }, Touches = [] });
        Assert.True(rig.Scene.QuitRequested);
    }
}
