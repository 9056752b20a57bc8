using System.Globalization;
using System.Numerics;
using Lexicosmos.App.Search;
using Lexicosmos.App.Service;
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
    public float rowHeight = 26f;
    public float width = 222f;
    public float fontSize = 19f;

    readonly List<SceneObject> rows = new();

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
    public Button? RowOf(string word) =>
        rows.Select(r => r.GetComponent<Button>()).FirstOrDefault(b => b?.SceneObject.Name == "Rank " + word);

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
        for (int i = 1; i <= count; i++)
        {
            string word = labels[i];
            string similarity = withSimilarity ? m.similarities![i].ToString("0.00", CultureInfo.InvariantCulture) : "";
            AddRow(i, word, similarity);
            shown.Add((word, similarity));
        }
        Shown = shown;
    }

    void AddRow(int number, string word, string similarity)
    {
        var o = rowsArea!.CreateChild("Rank " + word);
        o.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(-6, (number - 1) * rowHeight), new Vector2(width, rowHeight));
        var b = o.AddComponent<Button>();
        b.Label = number.ToString(CultureInfo.InvariantCulture) + "  " + word;
        b.FontSize = fontSize;
        b.LabelAlignment = TextAnchor.MiddleLeft;
        b.NormalColor = default;
        b.CornerRadius = 6f;
        b.OnClick.AddListener(() => Search(word));
        if (similarity.Length > 0)
        {
            var t = o.CreateChild("Similarity");
            t.AddComponent<UIRect>().Stretch(Vector2.Zero, Vector2.One, 0, 0, 10, 0);
            var text = t.AddComponent<UIText>();
            text.Text = similarity;
            text.FontSize = fontSize - 3f;
            text.Color = new Color32(150, 190, 255, 255);
            text.Alignment = TextAnchor.MiddleRight;
        }
        rows.Add(o);
    }

    // As a click on a word label does: the word goes into the search field and is submitted.
    void Search(string word)
    {
        if (inputField != null) inputField.Text = word;
        controller?.SubmitWord(word);
    }

    void Clear()
    {
        if (rowsArea is null) return;
        foreach (var r in rows) Scene.Destroy(r);
        rows.Clear();
        Shown = [];
    }
}
