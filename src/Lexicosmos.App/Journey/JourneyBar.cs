using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Journey;

/// <summary>
/// The breadcrumb strip under the search field: the last steps of the journey, oldest on the left,
/// the step on screen highlighted, each a button that goes back (or forward) to it. Steps that do not
/// fit the strip's width drop off on the left behind an ellipsis.
/// </summary>
public class JourneyBar : ScriptComponent
{
    public SearchHistory? history;
    /// <summary>The strip's own object; crumbs are built as its children.</summary>
    public SceneObject? strip;
    public float width = 640f;
    public float height = 30f;
    public float fontSize = 16f;
    public float gap = 6f;

    public static readonly Color32 CrumbColor = new(20, 28, 60, 200);
    public static readonly Color32 CurrentColor = new(70, 96, 170, 240);

    readonly List<SceneObject> crumbs = new();

    /// <summary>Words on the strip, left to right, as last built (for tests and the panel report).</summary>
    public IReadOnlyList<string> Shown { get; private set; } = [];

    protected override void Start()
    {
        if (history is null) return;
        history.Changed += Rebuild;
        Rebuild();
    }

    protected override void OnDestroy()
    {
        if (history != null) history.Changed -= Rebuild;
    }

    /// <summary>The button of step <paramref name="index"/> of the journey, if it is on the strip.</summary>
    public Button? CrumbOf(int index) =>
        crumbs.Select(c => c.GetComponent<Button>()).FirstOrDefault(b => b?.SceneObject.Name == CrumbName(index));

    static string CrumbName(int index) => $"Crumb {index}";

    void Rebuild()
    {
        if (history is null || strip is null) return;
        foreach (var c in crumbs) Scene.Destroy(c);
        crumbs.Clear();

        var steps = history.Journey.Steps;
        var widths = steps.Select(s => CrumbWidth(s)).ToList();
        // Fill from the newest step leftwards until the strip is full.
        int first = steps.Count;
        float used = 0;
        while (first > 0 && used + widths[first - 1] + gap <= width) used += widths[--first] + gap;
        float x = (width - used + gap) / 2f;
        if (first > 0)
        {
            var more = Crumb("Earlier", "…", x - 28 - gap, 28).GetComponent<Button>()!;
            more.NormalColor = default;
            more.Interactable = false;
        }
        var shown = new List<string>();
        for (int i = first; i < steps.Count; i++)
        {
            int index = i;
            var button = Crumb(CrumbName(i), steps[i], x, widths[i]).GetComponent<Button>()!;
            // The step on screen is marked; a click on it is dropped as a repeat by the controller.
            if (i == history.Journey.Position) button.NormalColor = button.HoverColor = button.PressedColor = CurrentColor;
            button.OnClick.AddListener(() => history.GoTo(index));
            shown.Add(steps[i]);
            x += widths[i] + gap;
        }
        Shown = shown;
    }

    float CrumbWidth(string word) =>
        MathF.Min(width, MathF.Ceiling(Scene.TextMeasurer.Measure(word, fontSize, FontStyle.Normal).X) + 22f);

    SceneObject Crumb(string name, string label, float x, float w)
    {
        var o = strip!.CreateChild(name);
        o.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(x, 0), new Vector2(w, height));
        var b = o.AddComponent<Button>();
        b.Label = label;
        b.FontSize = fontSize;
        b.CornerRadius = height / 2f;
        b.NormalColor = CrumbColor;
        crumbs.Add(o);
        return o;
    }
}
