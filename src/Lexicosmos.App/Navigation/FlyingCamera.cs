using Lexicosmos.App.Search;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Navigation;

/// <summary>
/// The controller chosen to fly the main camera (the touch camera, or the one --camera names), switched
/// on and off as one with the line that says how to fly it: by the view modes, through
/// <see cref="GalaxyController.NavigationChanged"/>, and by a modal panel that holds it off while open.
/// </summary>
public sealed class FlyingCamera
{
    public required ScriptComponent Controller { get; init; }
    /// <summary>Shown while the controller flies the camera: a line saying how to fly it.</summary>
    public SceneObject? Hint { get; init; }

    public bool Enabled
    {
        get => Controller is { IsDestroyed: false, Enabled: true };
        set
        {
            if (!Controller.IsDestroyed && Controller.Enabled != value) Controller.Enabled = value;
            if (Hint is { IsDestroyed: false } h && h.ActiveSelf != value) h.SetActive(value);
        }
    }

    /// <summary>Switches the controller with the view modes of <paramref name="controller"/> from now on.</summary>
    public FlyingCamera Follow(GalaxyController controller)
    {
        controller.NavigationChanged += on => Enabled = on;
        return this;
    }
}
