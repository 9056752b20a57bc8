using Lexicosmos.App.Search;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Journey;

/// <summary>
/// What the welcome view adds to the home planet: the "Recent" list of words searched in earlier runs,
/// each a button that searches it, and a one-line hint naming the help key. Both show only while the
/// welcome view is up.
/// </summary>
public class WelcomeExtras : ScriptComponent
{
    public const string HintText = "Press F1 for the controls.";
    public const string RecentTitle = "Recent";

    public GalaxyController? controller;
    public SearchHistory? history;
    /// <summary>The "Recent" panel; its word buttons are built under <see cref="recentList"/>.</summary>
    public SceneObject? recentPanel;
    public SceneObject? recentList;
    public SceneObject? hint;
    /// <summary>The banner at the bottom; the hint makes way while it shows a message.</summary>
    public Search.ErrorBanner? banner;
    public int shownWords = 10;
    /// <summary>How the words look: one row each, 4 px apart.</summary>
    public WordRowStyle rowStyle = new()
    {
        FontSize = 17f,
        Height = 32f,
        Width = 196f,
        Pitch = 36f,
        Color = new Color32(24, 34, 72, 200),
        Name = (i, _) => $"Recent {i}",
    };
    /// <summary>Top of the first row in the panel, below its title.</summary>
    public float listTop = 40f;

    WordRows? rows;

    /// <summary>The words of the list as last built, top to bottom.</summary>
    public IReadOnlyList<string> Shown { get; private set; } = [];

    protected override void Start()
    {
        if (history != null) history.Changed += Rebuild;
        Rebuild();
        Apply();
    }

    protected override void OnDestroy()
    {
        if (history != null) history.Changed -= Rebuild;
    }

    protected override void Update() => Apply();

    void Apply()
    {
        bool welcome = controller?.IsWelcome ?? false;
        SetShown(recentPanel, welcome && Shown.Count > 0);
        SetShown(hint, welcome && banner?.CurrentMessage is null);
    }

    static void SetShown(SceneObject? o, bool on)
    {
        if (o != null && !o.IsDestroyed && o.ActiveSelf != on) o.SetActive(on);
    }

    void Rebuild()
    {
        if (recentList is null) return;
        var words = (history?.Recent ?? []).Take(Math.Max(0, shownWords)).ToList();
        Rows(recentList).Show(words.Select(w => new WordRow(w, w)).ToList());
        Shown = words;
        // The panel fits its rows: title, then one row per word.
        if (recentPanel?.GetComponent<UIRect>() is { } panelRect)
            panelRect.SizeDelta = panelRect.SizeDelta with { Y = listTop + words.Count * rowStyle.Pitch + 8 };
        Apply();
    }

    WordRows Rows(SceneObject area) => rows ??= new WordRows(area, controller, SearchSource.Recent, rowStyle);
}
