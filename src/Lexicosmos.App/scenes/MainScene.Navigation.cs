using Lexicosmos.App.Navigation;
using Lexicosmos.App.Search;
using Lexicosmos.App.Selection;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Scenes;

public static partial class MainScene
{
    /// <summary>Values of --camera, the controller that flies the main camera.</summary>
    public static readonly IReadOnlyList<string> CameraControllers = ["touch", "touch-soft", "pinch", "drag"];

    /// <summary>
    /// The camera controller chosen by --camera on "Main Camera", and label picking on "Main". With a
    /// controller other than the touch camera, the scene's touch camera is swapped for a stand-in that the
    /// view modes switch and that passes its state on, so the chosen controller is off on the welcome and
    /// not-available views just as the touch camera would be.
    /// </summary>
    static partial void AttachNavigation(MainSceneParts parts)
    {
        var cameraObject = parts.MainCameraObject;
        var touch = cameraObject.GetComponent<TouchCamera>() ?? cameraObject.AddComponent<TouchCamera>();
        string choice = (parts.Options.Camera ?? "touch").Trim().ToLowerInvariant();
        if (!CameraControllers.Contains(choice))
        {
            string message = $"Unknown camera controller \"{parts.Options.Camera}\"; flying with the touch camera. " +
                             $"Choose one of: {string.Join(", ", CameraControllers)}.";
            parts.Scene.Log.Write(message);
            parts.Banner.ShowMessage(message);
            choice = "touch";
        }

        if (choice != "touch")
        {
            ScriptComponent controller = choice switch
            {
                "touch-soft" => cameraObject.AddComponent<TouchCameraPro>(),
                "pinch" => ConfigurePinch(cameraObject.AddComponent<PinchZoomDrag>()),
                _ => cameraObject.AddComponent<CameraDrag>(),
            };
            // Off until a search leaves the welcome view, like the touch camera it replaces.
            controller.Enabled = touch.Enabled = false;
            var standIn = cameraObject.AddComponent<TouchNavigationSwitch>();
            standIn.Enabled = false;
            parts.Scene.Destroy(touch);
            var follow = cameraObject.AddComponent<FollowTouchNavigation>();
            follow.controller = controller;
            follow.standIn = standIn;
        }

        var focus = parts.Main.AddComponent<RaycastFocus>();
        focus.inputField = parts.SearchField;
        focus.galaxyControllerToSearch = parts.GalaxyController;
    }

    /// <summary>
    /// Desktop values for the pinch controller: the mouse wheel's emulated pinch changes the finger distance
    /// by tens of pixels per notch, so the zoom per pixel is kept small, and the slide is scaled so the
    /// galaxy plane, 1600 units ahead, keeps roughly under the pointer.
    /// </summary>
    static PinchZoomDrag ConfigurePinch(PinchZoomDrag pinch)
    {
        pinch.perspectiveZoomSpeed = 0.25f;
        pinch.dragForce = 2.5f;
        return pinch;
    }
}
