using Lexicosmos.Engine;

namespace Lexicosmos.App.Panels;

/// <summary>
/// Keeps the keyboard on the search field whenever no other field has it and no panel is up, from the
/// first frame on: a word typed straight after launch, or after closing a panel or clicking a label,
/// goes into the search without a click first. With <see cref="onlyWhenClicked"/> the field takes the
/// keyboard only when clicked, and gives it back on Enter or a click elsewhere, so that plain keys (the
/// drag camera's O and I) reach the camera.
/// </summary>
public class SearchFieldFocus : ScriptComponent
{
    public InputField? searchField;
    public PanelRegistry? panels;
    public bool onlyWhenClicked;

    protected override void Start() => Take();

    protected override void Update() => Take();

    void Take()
    {
        if (searchField is null || searchField.IsDestroyed || !searchField.SceneObject.ActiveInHierarchy) return;
        var ui = Scene.UI;
        if (panels?.KeyboardTaken == true)
        {
            // A panel that opened while the search field had the keyboard takes it away from it.
            if (ui.FocusedField == searchField) ui.ClearFocus();
            return;
        }
        if (onlyWhenClicked) return;
        // Not in the middle of a press: the click may be opening a panel, or going to another field.
        if (ui.FocusedField != null || Input.GetMouseButton(0)) return;
        ui.Focus(searchField);
    }
}
