using System.Globalization;
using Lexicosmos.App.Search;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Analogy;

/// <summary>
/// Makes the analogy explorer's answers usable: while the answer list is on show, each line is a row
/// that, clicked, closes the panel and searches that word in the galaxy. The lines read as the panel
/// writes them (numbered from 0, two spaces, the word); once the panel says anything else (the prompt,
/// the unknown-word message) the rows go and the text shows again.
/// </summary>
public class AnalogyAnswers : ScriptComponent
{
    public WordAnalogyExplorerScript? explorer;
    public GalaxyController? controller;
    /// <summary>Where the rows are built: the area of the panel's answer text.</summary>
    public SceneObject? rowsArea;
    /// <summary>How the rows look: plain rows, each named after its word.</summary>
    public WordRowStyle rowStyle = WordRowStyle.Plain("Answer ") with { FontSize = 22f, Height = 34f, Width = 544f, Left = -10 };

    WordRows? rows;

    /// <summary>The words of the rows on show, best first.</summary>
    public IReadOnlyList<string> Shown { get; private set; } = [];

    protected override void Start()
    {
        if (explorer != null) explorer.AnswersChanged += OnAnswers;
    }

    protected override void OnDestroy()
    {
        if (explorer != null) explorer.AnswersChanged -= OnAnswers;
    }

    public Button? RowOf(string word) => rows?.ButtonOf(word);

    void OnAnswers(IReadOnlyList<string> words)
    {
        Clear();
        if (words.Count == 0 || rowsArea is null) return;
        Rows(rowsArea).Show(words.Select((w, i) => new WordRow(w, i.ToString(CultureInfo.InvariantCulture) + "  " + w)).ToList());
        Shown = words.ToList();
        SetTextShown(false);
    }

    // A click closes the panel, then searches the word in the galaxy.
    WordRows Rows(SceneObject area) => rows ??= new WordRows(area, controller, SearchSource.AnalogyAnswer, rowStyle)
    {
        BeforeSearch = _ => explorer?.closeButton?.Click(),
    };

    void Clear()
    {
        rows?.Clear();
        Shown = [];
        SetTextShown(true);
    }

    void SetTextShown(bool on)
    {
        var o = explorer?.analogyRank?.SceneObject;
        if (o != null && !o.IsDestroyed && o.ActiveSelf != on) o.SetActive(on);
    }
}
