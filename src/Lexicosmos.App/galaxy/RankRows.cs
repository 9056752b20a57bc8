using System.Globalization;
using Lexicosmos.App.Search;
using Lexicosmos.App.Service;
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
    public GalaxyController? controller;
    public DataPlotter? dataPlotter;
    public InputField? inputField;
    /// <summary>Where the rows are built (the area of the rank text in the panel).</summary>
    public SceneObject? rowsArea;
    /// <summary>How the rows look: plain rows, each named after its word, the similarity at the right end.</summary>
    public WordRowStyle rowStyle = WordRowStyle.Plain("Rank ") with { FontSize = 19f, Height = 26f, Width = 222f, Left = -6 };

    WordRows? rows;

    /// <summary>Each row's word and the similarity shown beside it ("" when none), top first.</summary>
    public IReadOnlyList<(string Word, string Similarity)> Shown { get; private set; } = [];

    protected override void Start()
    {
        if (controller == null) return;
        controller.ReplyShown += OnReply;
        controller.GalaxyCleared += Clear;
    }

    protected override void OnDestroy()
    {
        if (controller == null) return;
        controller.ReplyShown -= OnReply;
        controller.GalaxyCleared -= Clear;
    }

    /// <summary>The row button of a word, if listed.</summary>
    public Button? RowOf(string word) => rows?.ButtonOf(word);

    void OnReply(NeighboursInfo reply)
    {
        Clear();
        var m = reply.message;
        if (m?.word_labels is not { } labels || m.word == Neighbours.DoesNotExist) return;
        int count = dataPlotter?.rankTotalCount ?? 5;
        // The plotter lists labels 1..count only when the reply has more than that many words.
        if (labels.Count <= count) return;
        bool withSimilarity = m.similarities is { } s && s.Count == labels.Count;
        var shown = new List<(string, string)>();
        var listed = new List<WordRow>();
        for (int i = 1; i <= count; i++)
        {
            string word = labels[i];
            string similarity = withSimilarity ? m.similarities![i].ToString("0.00", CultureInfo.InvariantCulture) : "";
            listed.Add(new WordRow(word, i.ToString(CultureInfo.InvariantCulture) + "  " + word, similarity));
            shown.Add((word, similarity));
        }
        Rows()?.Show(listed);
        Shown = shown;
    }

    // A click on a row searches its word, as a click on its label does.
    WordRows? Rows() => rowsArea is null ? null : rows ??= new WordRows(rowsArea, controller, SearchSource.RankRow, rowStyle);

    void Clear()
    {
        if (rowsArea is null) return;
        rows?.Clear();
        Shown = [];
    }
}
