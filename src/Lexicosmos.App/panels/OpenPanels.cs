using Lexicosmos.App.Adverts;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Panels;

/// <summary>
/// The main screen's panels from the top down: the controls (help), a house advert, the analogy explorer,
/// the open language list, the first-run card; and the suggestion list under the search field. The
/// search field takes the keyboard only while none of the panels is up. The app's own overlays (the
/// controls, an advert, the suggestion list) are modal: while one is open the camera controller is off,
/// and Escape closes the topmost of them.
/// </summary>
public sealed class OpenPanels
{
    public required Scene Scene { get; init; }
    public SceneObject? AnalogyExplorer { get; init; }
    public Dropdown? LanguageList { get; init; }
    public Help.HelpOverlay? Help { get; init; }
    /// <summary>The first-run card (destroyed once dismissed, or at start when it was seen before).</summary>
    public SceneObject? Instructions { get; init; }
    public Suggest.SuggestionList? Suggestions { get; init; }

    bool HelpOpen => Help is { IsDestroyed: false, IsOpen: true };
    bool AdvertShowing => Scene.Adverts is HouseAdvertSdk { IsShowing: true };
    bool ExplorerOpen => AnalogyExplorer is { IsDestroyed: false, ActiveInHierarchy: true };
    bool LanguageListOpen => LanguageList is { IsDestroyed: false, IsOpen: true };
    bool InstructionsShown => Instructions is { IsDestroyed: false, ActiveInHierarchy: true };
    bool SuggestionsShown => Suggestions is { IsDestroyed: false, IsShown: true };

    /// <summary>True when Escape closed the suggestion list in this frame, in the search field before the scripts ran.</summary>
    public bool SuggestionsClosedByEscapeNow => Suggestions is { IsDestroyed: false } s && s.EscapeFrame == Scene.Time.FrameCount;

    /// <summary>True while one of the app's own overlays is open: the controls, an advert, the suggestion list.</summary>
    public bool OverlayOpen => HelpOpen || AdvertShowing || SuggestionsShown;

    /// <summary>True while any panel is up, the first-run card included.</summary>
    public bool AnyOpen => HelpOpen || AdvertShowing || ExplorerOpen || LanguageListOpen || InstructionsShown;

    /// <summary>Closes the topmost of the controls, an advert or the suggestion list and says which; null when none was open.</summary>
    public string? CloseTopmostOverlay()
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
        if (SuggestionsShown)
        {
            Suggestions!.Dismiss();
            return "suggestion list";
        }
        return null;
    }
}
