using Lexicosmos.Engine;

namespace Lexicosmos.App.Widgets;

/// <summary>Turns the loading indicator steadily while it is shown.</summary>
public class LoadingCircle : ScriptComponent
{
    UIRect? rectComponent;
    float rotateSpeed = 200.0f;

    /// <summary>Degrees per second; clockwise on screen.</summary>
    public float RotateSpeed => rotateSpeed;

    protected override void Start()
    {
        rectComponent = GetComponent<UIRect>();
        if (rectComponent is null) Log.Write($"LoadingCircle on \"{SceneObject.Name}\" has no UI rectangle to turn.");
    }

    protected override void Update()
    {
        // Scaled by the frame time so the spin speed does not depend on the frame rate; negative turns clockwise.
        rectComponent?.RotateZ(-(rotateSpeed * Time.DeltaTime));
    }
}
