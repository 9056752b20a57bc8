using Lexicosmos.Engine;

namespace Lexicosmos.App.Navigation;

/// <summary>
/// Keeps a camera controller switched on and off with touch navigation: every frame it copies the enabled
/// flag of the <see cref="TouchCamera"/> on its own scene object (the one the view modes switch) onto
/// <see cref="controller"/>, and onto <see cref="standIn"/> while another touch camera still holds the state.
/// </summary>
public class FollowTouchNavigation : ScriptComponent
{
    public ScriptComponent? controller;
    /// <summary>The switch that replaces the scene's own touch camera; it takes over that camera's state.</summary>
    public TouchCamera? standIn;
    /// <summary>Shown while the controller flies the camera: a line saying how to fly it.</summary>
    public SceneObject? hint;

    protected override void Update()
    {
        if (SceneObject.GetComponent<TouchCamera>() is not { } current) return;
        bool on = current.Enabled;
        if (standIn != null && standIn != current && standIn.Enabled != on) standIn.Enabled = on;
        if (controller != null && controller != this && controller.Enabled != on) controller.Enabled = on;
        if (hint != null && hint.ActiveSelf != on) hint.SetActive(on);
    }
}
