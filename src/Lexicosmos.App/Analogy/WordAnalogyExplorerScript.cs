using System.Globalization;
using System.Text;
using Lexicosmos.App.Search;
using Lexicosmos.App.Service;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Analogy;

/// <summary>
/// The analogy explorer panel: three words in (A is to B as C is to what?), the service's ranked
/// answers out, numbered from 0, or a short message when the service does not know one of the words.
/// </summary>
public class WordAnalogyExplorerScript : ScriptComponent
{
    public const string PromptText = "Press the green button when you are prepared.";
    public const string UnknownWordText = "One of the words is not in my mind yet.";

    public Button? closeButton;
    public Button? runButton;
    public SceneObject? wordAnalogyExplorerGameObject;
    public InputField? wordA;
    public InputField? wordB;
    public InputField? wordC;
    public UIText? analogyRank;
    public int amount;
    /// <summary>Where a failed request is shown; set where the scene is built.</summary>
    public Lexicosmos.App.Search.ErrorBanner? errorBanner;
    public SceneObject? loadingCircle;

    string baseURL = GalaxyController.DefaultBaseUrl;
    string? id;

    /// <summary>
    /// The panel's answer text was written: the answer words it lists, best first, or none when it now
    /// says something else (the prompt, a missing or unknown word).
    /// </summary>
    public event Action<IReadOnlyList<string>>? AnswersChanged;

    /// <summary>Base URL of the word service: scheme and host, no trailing slash.</summary>
    public string BaseURL
    {
        get => baseURL;
        set => baseURL = (value ?? "").TrimEnd('/');
    }

    /// <summary>The client id the panel sends; null until the launcher (or <see cref="setId"/>) gives one.</summary>
    public string? Id => id;

    protected override void Start()
    {
        closeButton?.OnClick.AddListener(CloseTaskOnClick);
        runButton?.OnClick.AddListener(RunTaskOnClick);
        foreach (var field in new[] { wordA, wordB, wordC })
            field?.OnEndEdit.AddListener(WordFieldEdited);
    }

    void CloseTaskOnClick() => Close();

    /// <summary>Hides the panel (its close button, or Escape).</summary>
    public void Close()
    {
        // Hiding the panel ends a request still in flight (its routine belongs to this component), and
        // with it the indicator, so the panel never reopens on a spinner that nothing will stop.
        loadingCircle?.SetActive(false);
        wordAnalogyExplorerGameObject?.SetActive(false);
    }

    /// <summary>Gives the keyboard to the field of word A (the panel has just opened).</summary>
    public void FocusFirstWord()
    {
        if (wordA is { IsDestroyed: false } field && field.SceneObject.ActiveInHierarchy) Scene.UI.Focus(field);
    }

    void RunTaskOnClick()
    {
        // Asking with a word missing would only earn "not in my mind": say which one, and ask nothing.
        if (EmptyWordsText() is { } missing)
        {
            ShowAnswerText(missing, []);
            Log.Write(missing);
            var first = new[] { wordA, wordB, wordC }.FirstOrDefault(f => f != null && string.IsNullOrWhiteSpace(f.Text));
            if (first is { IsDestroyed: false } && first.SceneObject.ActiveInHierarchy) Scene.UI.Focus(first);
            return;
        }
        StartRoutine(GetWordAnalogy(WriteWordAnalogy));
    }

    /// <summary>"Word B is empty." (or the words, when more are) when a field holds no word; null when all three do.</summary>
    internal string? EmptyWordsText()
    {
        var empty = new List<string>();
        if (string.IsNullOrWhiteSpace(wordA?.Text)) empty.Add("A");
        if (string.IsNullOrWhiteSpace(wordB?.Text)) empty.Add("B");
        if (string.IsNullOrWhiteSpace(wordC?.Text)) empty.Add("C");
        return empty.Count switch
        {
            0 => null,
            1 => $"Word {empty[0]} is empty: type a word in it first.",
            2 => $"Words {empty[0]} and {empty[1]} are empty: type a word in each first.",
            _ => "All three words are empty: type a word in each first.",
        };
    }

    void WordFieldEdited(string text)
    {
        ShowAnswerText(PromptText, []);
    }

    IEnumerator<object?> GetWordAnalogy(Action<AnalogyInfo> onSuccess)
    {
        var form = new WebForm();
        // Before the panel has been given an id it still asks, without one: the service answers such
        // requests in its default language rather than refusing them.
        form.AddField("id", id ?? "");
        form.AddField("worda", wordA?.Text ?? "");
        form.AddField("wordb", wordB?.Text ?? "");
        form.AddField("wordc", wordC?.Text ?? "");
        form.AddField("amount", amount.ToString(CultureInfo.InvariantCulture));
        return WordServiceRequest.Run(Scene, baseURL + "/analogy", form, loadingCircle, onSuccess,
            validate: r => r.message is null ? "no message" : null,
            what: "the analogy answers", banner: errorBanner);
    }

    public void WriteWordAnalogy(AnalogyInfo analogyObj) =>
        fillAnalogyRank(analogyObj.message?.rank ?? new List<string>(), analogyObj.message?.problematic_word ?? new List<string>());

    public void fillAnalogyRank(List<string> word_labels, List<string> problematic_words)
    {
        Log.Write("REACHED HERE");
        Log.Write("NOT 0");
        string text;
        var listed = new List<string>();
        if (problematic_words is { Count: > 0 })
        {
            text = UnknownWordText;
        }
        else
        {
            // A reply may hold fewer answers than were asked for: list the ones it has.
            int lines = Math.Min(amount, word_labels?.Count ?? 0);
            var list = new StringBuilder();
            for (int i = 0; i < lines; i++)
            {
                if (i > 0) list.Append('\n');
                list.Append(i.ToString(CultureInfo.InvariantCulture)).Append("  ").Append(word_labels![i]);
                listed.Add(word_labels[i]);
            }
            text = list.ToString();
        }
        ShowAnswerText(text, listed);
    }

    void ShowAnswerText(string text, IReadOnlyList<string> answers)
    {
        if (analogyRank != null) analogyRank.Text = text;
        AnswersChanged?.Invoke(answers);
    }

    public void setId(string apiId) => id = apiId;
}
