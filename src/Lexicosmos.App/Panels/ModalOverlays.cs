using Lexicosmos.App.Navigation;
using Lexicosmos.App.Search;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Panels;

/// <summary>
/// Makes the app's own overlays (the controls, an advert, the suggestion list) modal: while one is open
/// the camera controller is switched off, so it neither moves the camera nor takes Escape, and Escape
/// closes the topmost overlay instead. Once none is open the controller is switched back to what the
/// view modes want (on in the galaxy, off on the welcome and not-available views).
/// It sits on the main camera before the controller, so it acts before the controller in each frame.
/// </summary>
public class ModalOverlays : ScriptComponent
{
    public PanelRegistry? panels;
    /// <summary>The controller that flies the main camera.</summary>
    public FlyingCamera? camera;
    /// <summary>Holds the view modes; without one the controller is switched back on.</summary>
    public GalaxyController? controller;

    /// <summary>True while an overlay keeps the camera controller switched off.</summary>
    public bool Holding { get; private set; }

    protected override void Update()
    {
        if (panels is null) return;
        bool escape = Input.GetShortcutDown(Key.Escape);
        bool closedOne = escape && panels.ClosedByEscapeNow;
        if (escape && panels.CloseTopmostModal() is { } closed)
        {
            Log.Write($"Escape pressed: closed the {closed.Title}.");
            closedOne = true;
        }

        // An overlay that opened late in the last frame is closed before the controller was held: it is
        // held now, so the Escape that closed it does not reach it.
        if (panels.ModalOpen || closedOne) Hold();
        // The controller comes back on a frame without Escape, so the Escape that closed an overlay
        // (here, or in the search field for its list) is not taken by it as well.
        else if (Holding && !escape) Release();
    }

    void Hold()
    {
        if (camera is null) return;
        Holding = true;
        // A view change while the overlay is open (a scripted search) may have switched it on again.
        if (camera.Enabled) camera.Enabled = false;
    }

    void Release()
    {
        bool wanted = controller is null || !(controller.IsWelcome || controller.IsNotFound);
        if (camera != null) camera.Enabled = wanted;
        Holding = false;
    }
}
