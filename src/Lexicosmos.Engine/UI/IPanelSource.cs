namespace Lexicosmos.Engine;

/// <summary>
/// Names the panels on screen that word labels keep out of, for a scene that keeps a register of its
/// panels (see <see cref="UISystem.ScreenPanels"/>).
/// </summary>
public interface IPanelSource
{
    /// <summary>Adds the panels on screen now, in drawing order (<see cref="UISystem.AddPanelsOf"/> lists them so).</summary>
    void AddPanels(UISystem ui, List<UiPanel> into);
}
