using Lexicosmos.App.Service;
using Lexicosmos.App.Widgets;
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
    /// <summary>The row of buttons inside the not-available panel; hidden when there is nothing to offer.</summary>
    public SceneObject? row;
    /// <summary>The panel's main line.</summary>
    public UIText? message;
    /// <summary>
    /// How the words look: one centred line of pill buttons below the row's caption, each as wide as its
    /// word, shrunk together when they do not fit the row.
    /// </summary>
    public WordRowStyle buttonStyle = new()
    {
        FontSize = 18f,
        Height = 36f,
        Width = 552f,
        Top = 32f,
        CornerRadius = 18f,
        Alignment = TextAnchor.MiddleCenter,
        SideBySidePadding = 28f,
        Gap = 10f,
        Name = (i, _) => "Did You Mean " + i,
    };

    WordRows? buttons;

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

    public Button? ButtonOf(string word) => buttons?.ButtonOf(word);

    void OnReply(NeighboursInfo reply)
    {
        buttons?.Clear();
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

        Buttons(row).Show(words.Select(w => new WordRow(w, w)).ToList());
    }

    WordRows Buttons(SceneObject area) => buttons ??= new WordRows(area, controller, SearchSource.DidYouMean, buttonStyle);
}
