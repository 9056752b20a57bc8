using System.Numerics;
using Lexicosmos.App.Search;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Widgets;

/// <summary>One clickable word of a list: the word searched, the text of its button, and an optional note at its right end.</summary>
public readonly record struct WordRow(string Word, string Label, string Note = "");

/// <summary>How a list of words looks: its buttons' size, colours and text, and whether they stand in a column or side by side.</summary>
public sealed record WordRowStyle
{
    public float FontSize { get; init; } = 19f;
    public float Height { get; init; } = 26f;
    /// <summary>A row's width in a column; the width the buttons share when side by side.</summary>
    public float Width { get; init; } = 222f;
    /// <summary>From one row's top to the next in a column; the height when 0.</summary>
    public float Pitch { get; init; }
    public float Left { get; init; }
    public float Top { get; init; }
    /// <summary>The buttons' colour at rest; null keeps the button's own.</summary>
    public Color32? Color { get; init; }
    public float CornerRadius { get; init; } = 8f;
    public TextAnchor Alignment { get; init; } = TextAnchor.MiddleLeft;
    /// <summary>A click leaves the search field its keyboard (a list under the field while the user types).</summary>
    public bool KeepsFieldFocus { get; init; }
    public Color32 NoteColor { get; init; } = new(150, 190, 255, 255);
    /// <summary>Buttons in one centred line, each as wide as its label plus this padding, shrunk together to fit the width; 0 for a column.</summary>
    public float SideBySidePadding { get; init; }
    public float Gap { get; init; }
    /// <summary>The scene object name of row <c>i</c> with its word.</summary>
    public Func<int, string, string> Name { get; init; } = (i, _) => $"Word {i}";

    /// <summary>Rows with no colour of their own on a panel, rounded where hovered, each named by the prefix and its word.</summary>
    public static WordRowStyle Plain(string namePrefix) =>
        new() { Color = default(Color32), CornerRadius = 6f, Name = (_, word) => namePrefix + word };
}

/// <summary>
/// A list of clickable words built under one area of a panel: one button per word, and a click searches
/// that word through the controller, from the list's source. The rank panel, the suggestions, the words
/// the not-available view offers, the analogy answers and the "Recent" list are all one of these.
/// </summary>
public sealed class WordRows
{
    readonly SceneObject area;
    readonly GalaxyController? controller;
    readonly SearchSource source;
    readonly WordRowStyle style;
    readonly List<(SceneObject Row, Button Button, string Word)> rows = new();

    public WordRows(SceneObject area, GalaxyController? controller, SearchSource source, WordRowStyle style)
    {
        this.area = area;
        this.controller = controller;
        this.source = source;
        this.style = style;
    }

    /// <summary>Runs before the search of a clicked word (the analogy panel closes first).</summary>
    public Action<string>? BeforeSearch { get; init; }
    /// <summary>Runs after the search of a clicked word (the suggestion list lets go of the field, as Enter does).</summary>
    public Action<string>? AfterSearch { get; init; }

    /// <summary>The words listed, top (or left) first.</summary>
    public IReadOnlyList<string> Words { get; private set; } = [];
    public IReadOnlyList<Button> Buttons => rows.Select(r => r.Button).ToList();
    public int Count => rows.Count;

    /// <summary>The button of a listed word, if listed.</summary>
    public Button? ButtonOf(string word) => rows.FirstOrDefault(r => r.Word == word).Button;

    /// <summary>Replaces the list by these rows.</summary>
    public void Show(IReadOnlyList<WordRow> shown)
    {
        Clear();
        var widths = shown.Select(RowWidth).ToList();
        float total = widths.Sum() + style.Gap * Math.Max(0, widths.Count - 1);
        float scale = style.SideBySidePadding > 0 && total > style.Width ? style.Width / total : 1f;
        float x = style.SideBySidePadding > 0 ? (style.Width - MathF.Min(total, style.Width)) / 2f : style.Left;
        float pitch = style.Pitch > 0 ? style.Pitch : style.Height;
        for (int i = 0; i < shown.Count; i++)
        {
            var row = shown[i];
            float w = widths[i] * scale;
            var position = style.SideBySidePadding > 0 ? new Vector2(x, style.Top) : new Vector2(style.Left, style.Top + i * pitch);
            Add(i, row, position, w);
            x += w + style.Gap * scale;
        }
        Words = shown.Select(r => r.Word).ToList();
    }

    public void Clear()
    {
        foreach (var r in rows) area.Scene?.Destroy(r.Row);
        rows.Clear();
        Words = [];
    }

    float RowWidth(WordRow row) => style.SideBySidePadding > 0
        ? MathF.Ceiling(area.Scene!.TextMeasurer.Measure(row.Label, style.FontSize, FontStyle.Normal).X) + style.SideBySidePadding
        : style.Width;

    void Add(int index, WordRow row, Vector2 position, float width)
    {
        var o = area.CreateChild(style.Name(index, row.Word));
        o.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, position, new Vector2(width, style.Height));
        var b = o.AddComponent<Button>();
        b.Label = row.Label;
        b.FontSize = style.FontSize;
        b.LabelAlignment = style.Alignment;
        if (style.Color is { } color) b.NormalColor = color;
        b.CornerRadius = style.CornerRadius;
        b.KeepsFieldFocus = style.KeepsFieldFocus;
        string word = row.Word;
        b.OnClick.AddListener(() => Search(word));
        if (row.Note.Length > 0)
        {
            var t = o.CreateChild("Note");
            t.AddComponent<UIRect>().Stretch(Vector2.Zero, Vector2.One, 0, 0, 10, 0);
            var text = t.AddComponent<UIText>();
            text.Text = row.Note;
            text.FontSize = style.FontSize - 3f;
            text.Color = style.NoteColor;
            text.Alignment = TextAnchor.MiddleRight;
        }
        rows.Add((o, b, word));
    }

    void Search(string word)
    {
        BeforeSearch?.Invoke(word);
        controller?.Search(word, source);
        AfterSearch?.Invoke(word);
    }
}
