using Lexicosmos.App.Galaxy;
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

    readonly Dictionary<Type, object> _features = new();
    readonly List<Action<string>> _wordServiceUsers = new();

    /// <summary>
    /// Hands a behaviour a feature built to the features attached after it (and to tests), one of each
    /// type: a new feature adds its own behaviours here instead of a slot of its own on the parts.
    /// </summary>
    public T Add<T>(T feature) where T : class
    {
        if (!_features.TryAdd(typeof(T), feature))
            throw new InvalidOperationException($"A {typeof(T).Name} is attached to the main scene already.");
        return feature;
    }

    /// <summary>The attached behaviour of type <typeparamref name="T"/>; a missing one is a fault of the scene's wiring.</summary>
    public T Feature<T>() where T : class =>
        FindFeature<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is attached to the main scene.");

    /// <summary>The attached behaviour of type <typeparamref name="T"/>, or null when no feature added one.</summary>
    public T? FindFeature<T>() where T : class => _features.TryGetValue(typeof(T), out var f) ? (T)f : null;

    /// <summary>Has <paramref name="use"/> told the word service's base URL whenever it becomes known.</summary>
    public void OnWordService(Action<string> use) => _wordServiceUsers.Add(use);

    /// <summary>Points every behaviour that talks to the word service at this base URL (known once the service is up).</summary>
    public void UseWordService(string baseUrl)
    {
        GalaxyController.BaseURL = baseUrl;
        foreach (var use in _wordServiceUsers) use(baseUrl);
    }
}
