using System.Globalization;
using System.Numerics;
using Lexicosmos.App.Search;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Analogy;

/// <summary>
/// Makes the analogy explorer's answers usable: while the answer list is on show, each line is a row
/// that, clicked, closes the panel and searches that word in the galaxy. The lines read as the panel
/// writes them (numbered from 0, two spaces, the word); once the panel's text changes to anything else
/// (the prompt, the unknown-word message) the rows go and the text shows again.
/// </summary>
public class AnalogyAnswers : ScriptComponent
{
    public WordAnalogyExplorerScript? explorer;
    public GalaxyController? controller;
    public InputField? searchField;
    /// <summary>Where the rows are built: the area of the panel's answer text.</summary>
    public SceneObject? rowsArea;
    public float rowHeight = 34f;
    public float width = 544f;
    public float fontSize = 22f;

    readonly List<SceneObject> rows = new();
    string? listedText;

    /// <summary>The words of the rows on show, best first.</summary>
    public IReadOnlyList<string> Shown { get; private set; } = [];

    protected override void Start()
    {
        if (explorer != null) explorer.AnswersListed += OnListed;
    }

    protected override void OnDestroy()
    {
        if (explorer != null) explorer.AnswersListed -= OnListed;
    }

    protected override void Update()
    {
        if (listedText != null && explorer?.analogyRank?.Text != listedText) Clear();
    }

    public Button? RowOf(string word) =>
        rows.Select(r => r.GetComponent<Button>()).FirstOrDefault(b => b?.SceneObject.Name == "Answer " + word);

    void OnListed(IReadOnlyList<string> words, string text)
    {
        Clear();
        if (rowsArea is null) return;
        for (int i = 0; i < words.Count; i++)
        {
            string word = words[i];
            var o = rowsArea.CreateChild("Answer " + word);
            o.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(-10, i * rowHeight), new Vector2(width, rowHeight));
            var b = o.AddComponent<Button>();
            b.Label = i.ToString(CultureInfo.InvariantCulture) + "  " + word;
            b.FontSize = fontSize;
            b.LabelAlignment = TextAnchor.MiddleLeft;
            b.NormalColor = default;
            b.CornerRadius = 6f;
            b.OnClick.AddListener(() => Choose(word));
            rows.Add(o);
        }
        Shown = words.ToList();
        listedText = text;
        SetTextShown(false);
    }

    void Choose(string word)
    {
        explorer?.closeButton?.Click();
        if (searchField != null) searchField.Text = word;
        controller?.SubmitWord(word);
    }

    void Clear()
    {
        foreach (var r in rows) Scene.Destroy(r);
        rows.Clear();
        Shown = [];
        listedText = null;
        SetTextShown(true);
    }

    void SetTextShown(bool on)
    {
        var o = explorer?.analogyRank?.SceneObject;
        if (o != null && !o.IsDestroyed && o.ActiveSelf != on) o.SetActive(on);
    }
}
