using Lexicosmos.App.Galaxy;
using Lexicosmos.App.Journey;
using Lexicosmos.App.Search;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Scenes;

/// <summary>
/// What the main scene is made of, handed to the attach hooks of <see cref="MainScene"/> so that each
/// subsystem can add its behaviours and widgets without looking objects up by name.
/// </summary>
public sealed class MainSceneParts
{
    public required Scene Scene { get; init; }
    public required AppOptions Options { get; init; }

    /// <summary>"Main": carries the controller and the advert component.</summary>
    public required SceneObject Main { get; init; }
    public required GalaxyController GalaxyController { get; init; }
    public required AdvertsScript AdvertsScript { get; init; }

    /// <summary>"Main Camera", parked at (0, 0, −600) looking along +z.</summary>
    public required SceneObject MainCameraObject { get; init; }
    public required Camera Camera { get; init; }

    /// <summary>"Canvas Spaceship": the main UI canvas; panels go under it.</summary>
    public required SceneObject Canvas { get; init; }
    public required InputField SearchField { get; init; }
    /// <summary>"Canvas Spaceship/Rank", the rank panel.</summary>
    public required SceneObject RankPanel { get; init; }
    /// <summary>The not-available panel (inactive until a word is too rare).</summary>
    public required SceneObject NotFoundPanel { get; init; }
    /// <summary>The loading indicator (a spinning image, inactive while nothing is in flight).</summary>
    public required SceneObject LoadingIndicator { get; init; }
    /// <summary>"Instructions": an empty, inactive panel on the canvas for the first-run content.</summary>
    public required SceneObject Instructions { get; init; }
    /// <summary>The error banner that shows failed requests for a few seconds.</summary>
    public required SceneObject ErrorBanner { get; init; }
    /// <summary>The banner itself, handed to every behaviour that reports a failure.</summary>
    public required ErrorBanner Banner { get; init; }

    public required DataPlotter DataPlotter { get; init; }
    public required CosmicElementMaker CosmicElementMaker { get; init; }
    /// <summary>"PointHolder": parent of every cosmic element of the current galaxy.</summary>
    public required SceneObject PointHolder { get; init; }
    /// <summary>"HomeEarth": the home planet of the welcome view.</summary>
    public required SceneObject HomeEarth { get; init; }

    /// <summary>The screen's panels, each registered by the feature that builds it.</summary>
    public Panels.PanelRegistry Panels { get; } = new();

    // Built after the parts above, by the scene's later attach steps.
    /// <summary>The controller that flies the main camera, as chosen by --camera.</summary>
    public Navigation.FlyingCamera? FlyingCamera { get; internal set; }
    public SearchHistory? SearchHistory { get; internal set; }
    public JourneyBar? JourneyBar { get; internal set; }
    /// <summary>Frames each galaxy and keeps its home view (Home key and button, Space pauses the turn).</summary>
    public Navigation.GalaxyFraming? Framing { get; internal set; }
    public WelcomeExtras? WelcomeExtras { get; internal set; }
    public Suggest.SuggestionList? Suggestions { get; internal set; }
    public RankRows? RankRows { get; internal set; }
    public DidYouMean? DidYouMean { get; internal set; }
    public Analogy.AnalogyAnswers? AnalogyAnswers { get; internal set; }
    public Analogy.WordAnalogyExplorerScript? AnalogyExplorer { get; internal set; }
    public Export.ViewExporter? ViewExporter { get; internal set; }
    public Widgets.LanguageChooser? LanguageChooser { get; internal set; }
    public Help.HelpOverlay? Help { get; internal set; }

    /// <summary>Points every behaviour that talks to the word service at this base URL (known once the service is up).</summary>
    public void UseWordService(string baseUrl)
    {
        GalaxyController.BaseURL = baseUrl;
        if (AnalogyExplorer != null) AnalogyExplorer.BaseURL = baseUrl;
    }
}
