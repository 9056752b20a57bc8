using System.Numerics;
using Lexicosmos.App.Panels;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Search;
using Lexicosmos.App.Selection;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Navigation;

/// <summary>The camera controller chosen by --camera, and picking a word by its label.</summary>
public static class CameraChoiceFeature
{
    /// <summary>Values of --camera, the controller that flies the main camera.</summary>
    public static readonly IReadOnlyList<string> CameraControllers = ["touch", "touch-soft", "pinch", "drag"];

    /// <summary>
    /// The camera controller chosen by --camera on "Main Camera", and label picking on "Main". With a
    /// controller other than the touch camera, the scene's touch camera is replaced by it. Either way it
    /// follows the view modes' navigation changes, so it is off on the welcome and not-available views.
    /// </summary>
    public static void Attach(MainSceneParts parts)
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

        ScriptComponent flying = touch;
        if (choice != "touch")
        {
            flying = choice switch
            {
                "touch-soft" => cameraObject.AddComponent<TouchCameraPro>(),
                "pinch" => ConfigurePinch(cameraObject.AddComponent<PinchZoomDrag>()),
                _ => cameraObject.AddComponent<CameraDrag>(),
            };
            // Off until a search leaves the welcome view, like the touch camera it replaces.
            flying.Enabled = touch.Enabled = false;
            parts.Scene.Destroy(touch);
        }
        parts.Add(new FlyingCamera { Controller = flying, Hint = choice == "drag" ? DragHint(parts) : null }
            .Follow(parts.GalaxyController));

        cameraObject.AddComponent<RollPivot>().plotter = parts.DataPlotter;

        var focus = parts.Main.AddComponent<RaycastFocus>();
        focus.galaxyControllerToSearch = parts.GalaxyController;
    }

    public const string DragHintText = "Drag to move · wheel, O and I to zoom";

    /// <summary>True when --camera chose the mouse drag camera.</summary>
    internal static bool IsDragCamera(string? camera) => (camera ?? "").Trim().Equals("drag", StringComparison.OrdinalIgnoreCase);

    /// <summary>The drag camera's line at the bottom left, saying what moves it; off until it flies.</summary>
    static SceneObject DragHint(MainSceneParts parts)
    {
        var hint = UiBuild.Child(parts.Canvas, "Drag Hint", new Vector2(0, 1), new Vector2(18, -18), new Vector2(380, 26));
        hint.GetComponent<UIRect>()!.Pivot = new Vector2(0, 1);
        UiBuild.Panel(hint, new Color32(12, 18, 42, 255), 8f);
        UiBuild.Text(hint, "Text", DragHintText, new Vector2(10, 0), new Vector2(360, 26), 15f, UiBuild.SoftText, alignment: TextAnchor.MiddleLeft);
        hint.SetActive(false);
        parts.Panels.Register(new Panel { Key = hint, Title = "drag hint", Widget = () => hint });
        return hint;
    }

    /// <summary>
    /// Desktop values for the pinch controller: the mouse wheel's emulated pinch changes the finger distance
    /// by tens of pixels per notch, so the zoom per pixel is kept small, and the slide is scaled so the
    /// galaxy plane, 1600 units ahead, keeps roughly under the pointer.
    /// </summary>
    internal static PinchZoomDrag ConfigurePinch(PinchZoomDrag pinch)
    {
        pinch.perspectiveZoomSpeed = 0.25f;
        pinch.dragForce = 2.5f;
        return pinch;
    }
}
