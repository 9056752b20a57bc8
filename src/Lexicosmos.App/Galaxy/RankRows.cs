using System.Globalization;
using Lexicosmos.App.Search;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Galaxy;

/// <summary>
/// The rank panel as the user reads and uses it: one row per listed word, numbered as the plotter
/// numbers them, with the word's cosine similarity to the searched word (two decimals) when the reply
/// carries similarities, and a click on a row searches its word. The plotter's own rank text stays the
/// record of what is listed; these rows show it.
/// </summary>
public class RankRows : ScriptComponent
{
    public DataPlotter? dataPlotter;
    public GalaxyController? controller;
    /// <summary>Where the rows are built (the area of the rank text in the panel).</summary>
    public SceneObject? rowsArea;
    /// <summary>How the rows look: plain rows, each named after its word, the similarity at the right end.</summary>
    public WordRowStyle rowStyle = WordRowStyle.Plain("Rank ") with { FontSize = 19f, Height = 26f, Width = 222f, Left = -6 };

    WordRows? rows;

    /// <summary>Each row's word and the similarity shown beside it ("" when none), top first.</summary>
    public IReadOnlyList<(string Word, string Similarity)> Shown { get; private set; } = [];

    protected override void Start()
    {
        if (dataPlotter != null) dataPlotter.RankListed += OnListed;
    }

    protected override void OnDestroy()
    {
        if (dataPlotter != null) dataPlotter.RankListed -= OnListed;
    }

    /// <summary>The row button of a word, if listed.</summary>
    public Button? RowOf(string word) => rows?.ButtonOf(word);

    // The rows follow what the plotter listed; an empty list (no galaxy, or too few words) removes them.
    void OnListed(IReadOnlyList<RankEntry> listed)
    {
        if (rowsArea is null) return;
        rows?.Clear();
        Shown = [];
        if (listed.Count == 0) return;
        var shown = listed.Select(e => (e.Word, Similarity(e))).ToList();
        Rows().Show(listed.Select(e => new WordRow(e.Word, e.Number.ToString(CultureInfo.InvariantCulture) + "  " + e.Word, Similarity(e))).ToList());
        Shown = shown;
    }

    static string Similarity(RankEntry e) => e.Similarity is { } s ? s.ToString("0.00", CultureInfo.InvariantCulture) : "";

    // A click on a row searches its word, as a click on its label does.
    WordRows Rows() => rows ??= new WordRows(rowsArea!, controller, SearchSource.RankRow, rowStyle);
}
