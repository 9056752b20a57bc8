using Lexicosmos.Engine;

namespace Lexicosmos.App.Search;

/// <summary>The continue button of the first-run instructions panel: it removes the panel for good.</summary>
public class InstructionsScript : ScriptComponent
{
    public Button? continueButton;
    public SceneObject? instructionsGameObject;

    protected override void Start()
    {
        if (continueButton is null)
        {
            Log.Write("InstructionsScript has no continue button.");
            return;
        }
        continueButton.OnClick.AddListener(TaskOnClick);
    }

    void TaskOnClick() => Scene.Destroy(instructionsGameObject);
}
