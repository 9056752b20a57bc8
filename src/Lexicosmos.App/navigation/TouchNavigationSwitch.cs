using Lexicosmos.Engine;

namespace Lexicosmos.App.Navigation;

/// <summary>
/// Stands in for the touch camera when another controller flies the main camera: the view modes still
/// find a <see cref="TouchCamera"/> to switch, and <see cref="FollowTouchNavigation"/> passes its state on
/// to the controller actually in use. It does nothing itself each frame.
/// </summary>
public class TouchNavigationSwitch : TouchCamera
{
    protected override void Update()
    {
    }
}
