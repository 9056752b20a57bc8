using Lexicosmos.Engine;

namespace Lexicosmos.App.Launch;

/// <summary>
/// Marks the start-up's last milestones in the log (Debug lines, like the window's own): the welcome view
/// shown (the splash gone) and the first galaxy on screen (plotted, and the splash gone). Each is marked
/// on the frame that first shows it; the component disables itself once both are marked.
/// </summary>
public class LaunchMilestones : ScriptComponent
{
    public SceneObject? splash;
    public SceneObject? pointHolder;
    bool _welcome, _galaxy;

    public void Watch(SceneObject? splashOverlay, SceneObject galaxyHolder)
    {
        splash = splashOverlay;
        pointHolder = galaxyHolder;
    }

    protected override void Update()
    {
        if (!_welcome && (splash is null || splash.IsDestroyed || !splash.ActiveInHierarchy))
        {
            _welcome = true;
            LaunchTime.Mark(Scene.Log, "Welcome view shown");
        }
        if (!_galaxy && _welcome && pointHolder is { Transform.ChildCount: > 0 })
        {
            _galaxy = true;
            LaunchTime.Mark(Scene.Log, "First galaxy shown");
        }
        if (_welcome && _galaxy) Enabled = false;
    }
}
