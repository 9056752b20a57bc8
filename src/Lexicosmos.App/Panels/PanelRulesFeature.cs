using Lexicosmos.App.Navigation;
using Lexicosmos.App.Scenes;

namespace Lexicosmos.App.Panels;

/// <summary>
/// The rules every registered panel follows: Escape and the camera (modal panels), the search field's
/// keyboard, and the word labels, which keep off the registered panels and nothing else.
/// </summary>
public static class PanelRulesFeature
{
    public static void Attach(MainSceneParts parts)
    {
        var modal = parts.MainCameraObject.GetComponent<ModalOverlays>() ?? parts.MainCameraObject.AddComponent<ModalOverlays>();
        modal.panels = parts.Panels;
        modal.camera = parts.Feature<FlyingCamera>();
        modal.controller = parts.GalaxyController;
        var focus = parts.Main.AddComponent<SearchFieldFocus>();
        focus.searchField = parts.SearchField;
        focus.panels = parts.Panels;
        // The drag camera's O and I are plain keys: the field takes the keyboard only when clicked.
        focus.onlyWhenClicked = CameraChoiceFeature.IsDragCamera(parts.Options.Camera);
        parts.Scene.UI.PanelSource = parts.Panels;
    }
}
