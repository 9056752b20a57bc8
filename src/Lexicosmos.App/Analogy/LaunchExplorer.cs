using Lexicosmos.App.Search;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Analogy;

/// <summary>Opens the analogy explorer and hands it the client id the controller holds at that moment.</summary>
public class LaunchExplorer : ScriptComponent
{
    public Button? launchExplorerButton;
    public SceneObject? explorerGameObject;

    protected override void Start() => launchExplorerButton?.OnClick.AddListener(OpenTaskOnClick);

    void OpenTaskOnClick()
    {
        if (explorerGameObject is null) return;
        explorerGameObject.SetActive(true);
        // The first word's field has the keyboard at once: typing, Tab and Enter work without a click.
        explorerGameObject.GetComponent<WordAnalogyExplorerScript>()?.FocusFirstWord();
        // Copied afresh at every opening: an opening before registration finished gets the empty id,
        // and the next opening picks up the real one.
        var controller = Scene.Find("Main")?.GetComponent<GalaxyController>();
        if (controller is null)
        {
            Log.Write("The analogy explorer found no GalaxyController on \"Main\" to take the client id from.");
            return;
        }
        explorerGameObject.GetComponent<WordAnalogyExplorerScript>()?.setId(controller.id);
    }
}
