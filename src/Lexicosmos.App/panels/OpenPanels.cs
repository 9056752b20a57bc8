using Lexicosmos.App.Adverts;
using Lexicosmos.App.Analogy;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Panels;

/// <summary>
/// The main screen's panels from the top down: the controls (help), a house advert, the analogy explorer,
/// the open language list, the first-run card. Escape closes the topmost of the first four, and the
/// search field takes the keyboard only while none of them is up.
/// </summary>
public sealed class OpenPanels
{
    public required Scene Scene { get; init; }
    public SceneObject? AnalogyExplorer { get; init; }
    public Dropdown? LanguageList { get; init; }
    public Help.HelpOverlay? Help { get; init; }
    /// <summary>The first-run card (destroyed once dismissed, or at start when it was seen before).</summary>
    public SceneObject? Instructions { get; init; }

    bool HelpOpen => Help is { IsDestroyed: false, IsOpen: true };
    bool AdvertShowing => Scene.Adverts is HouseAdvertSdk { IsShowing: true };
    bool ExplorerOpen => AnalogyExplorer is { IsDestroyed: false, ActiveInHierarchy: true };
    bool LanguageListOpen => LanguageList is { IsDestroyed: false, IsOpen: true };
    bool InstructionsShown => Instructions is { IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>True while any panel is up, the first-run card included.</summary>
    public bool AnyOpen => HelpOpen || AdvertShowing || ExplorerOpen || LanguageListOpen || InstructionsShown;

    /// <summary>Closes the topmost of the controls, an advert, the explorer or the language list and says which; null when none was open.</summary>
    public string? CloseTopmost()
    {
        if (HelpOpen)
        {
            Help!.Close();
            return "controls";
        }
        if (AdvertShowing)
        {
            ((HouseAdvertSdk)Scene.Adverts!).CloseShown();
            return "advert";
        }
        if (ExplorerOpen)
        {
            if (AnalogyExplorer!.GetComponent<WordAnalogyExplorerScript>() is { } explorer) explorer.Close();
            else AnalogyExplorer.SetActive(false);
            return "analogy explorer";
        }
        if (LanguageListOpen)
        {
            LanguageList!.IsOpen = false;
            return "language list";
        }
        return null;
    }
}
