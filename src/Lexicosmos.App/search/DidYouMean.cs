using System.Numerics;
using Lexicosmos.App.Service;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Search;

/// <summary>
/// The not-available view's words and its way out. The panel says why there is no galaxy: a word the
/// model does not have at all is named as such ("“qeen” is not in this model's words"), a word it has
/// but ranks too low keeps the panel's "too rare" text, as does any answer from a service that does not
/// tell the two apart. Words the service offers as close in spelling appear as buttons under the text,
/// and a click searches that word.
/// </summary>
public class DidYouMean : ScriptComponent
{
    public const string Title = "Did you mean";
    public const int MaxWords = 5;
    public const string TooRareText = "This word is too rare to be represented in our universe.";

    /// <summary>What the panel says of a word the model does not have.</summary>
    public static string UnknownText(string word) => $"\u201c{word}\u201d is not in this model's words";

    public GalaxyController? controller;
    public InputField? inputField;
    /// <summary>The row of buttons inside the not-available panel; hidden when there is nothing to offer.</summary>
    public SceneObject? row;
    /// <summary>The panel's main line.</summary>
    public UIText? message;
    public float width = 552f;
    public float buttonHeight = 36f;
    public float gap = 10f;
    public float fontSize = 18f;
    /// <summary>Top of the buttons in the row, below its caption.</summary>
    public float buttonsTop = 32f;

    readonly List<SceneObject> buttons = new();

    public IReadOnlyList<string> Offered { get; private set; } = [];

    protected override void Start()
    {
        if (controller != null) controller.ReplyShown += OnReply;
        row?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (controller != null) controller.ReplyShown -= OnReply;
    }

    public Button? ButtonOf(string word) =>
        buttons.Select(b => b.GetComponent<Button>()).FirstOrDefault(b => b?.Label == word);

    void OnReply(NeighboursInfo reply)
    {
        foreach (var b in buttons) Scene.Destroy(b);
        buttons.Clear();
        var m = reply.message;
        if (m?.word == Neighbours.DoesNotExist)
        {
            bool unknown = m.reason == Neighbours.UnknownReason && controller?.word is { Length: > 0 };
            if (unknown) Log.Write(UnknownText(controller!.word) + ".");
            if (message != null) message.Text = unknown ? UnknownText(controller!.word) : TooRareText;
        }
        var words = m?.word == Neighbours.DoesNotExist && m.did_you_mean is { } offered
            ? offered.Where(w => !string.IsNullOrWhiteSpace(w)).Distinct().Take(MaxWords).ToList()
            : [];
        Offered = words;
        if (row is null) return;
        row.SetActive(words.Count > 0);
        if (words.Count == 0) return;

        var widths = words.Select(w => MathF.Ceiling(Scene.TextMeasurer.Measure(w, fontSize, FontStyle.Normal).X) + 28f).ToList();
        float total = widths.Sum() + gap * (widths.Count - 1);
        float scale = total > width ? width / total : 1f;
        float x = (width - MathF.Min(total, width)) / 2f;
        for (int i = 0; i < words.Count; i++)
        {
            string word = words[i];
            var o = row.CreateChild("Did You Mean " + i);
            float w = widths[i] * scale;
            o.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(x, buttonsTop), new Vector2(w, buttonHeight));
            var b = o.AddComponent<Button>();
            b.Label = word;
            b.FontSize = fontSize;
            b.CornerRadius = buttonHeight / 2f;
            b.OnClick.AddListener(() =>
            {
                if (inputField != null) inputField.Text = word;
                controller?.SubmitWord(word);
            });
            buttons.Add(o);
            x += w + gap * scale;
        }
    }
}
