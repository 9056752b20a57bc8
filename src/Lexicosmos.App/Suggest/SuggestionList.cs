using System.Globalization;
using System.Numerics;
using System.Text;
using Lexicosmos.App.Search;
using Lexicosmos.App.Service;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Suggest;

/// <summary>
/// The list that drops under the search field while the user types: once typing has paused for
/// <see cref="delaySeconds"/>, the word service is asked for words starting with the text, and they are
/// listed most frequent first. ↑ and ↓ move through the list (the field shows the entry moved to, so
/// Enter searches it); a click on an entry searches it; Escape closes the list, the typed text back in
/// the field and nothing searched. A reply to text that has changed since is dropped. Against a service
/// that has no suggestions (404) the list simply never shows.
/// </summary>
public class SuggestionList : ScriptComponent
{
    public GalaxyController? controller;
    public InputField? inputField;
    /// <summary>The list's panel; rows are built under it.</summary>
    public SceneObject? list;
    public int amount = 8;
    public float delaySeconds = 0.15f;

    public static readonly Color32 RowColor = new(16, 24, 54, 245);
    public static readonly Color32 SelectedColor = new(62, 88, 160, 250);

    /// <summary>How the entries look; a click on one leaves the field its keyboard, so the half-typed text is not searched first.</summary>
    public WordRowStyle rowStyle = new()
    {
        FontSize = 19f,
        Height = 34f,
        Width = 520f,
        Color = RowColor,
        CornerRadius = 6f,
        KeepsFieldFocus = true,
        Name = (i, _) => $"Suggestion {i}",
    };

    WordRows? rows;
    string typed = "";
    float due = -1;
    int serial;
    bool unsupported;
    bool failureLogged;

    /// <summary>The words listed, top first; empty while the list is hidden.</summary>
    public IReadOnlyList<string> Words { get; private set; } = [];
    /// <summary>Index of the entry moved to with the arrow keys, or −1 for the typed text.</summary>
    public int Selected { get; private set; } = -1;
    /// <summary>False once the service has said it has no suggestions (an older service).</summary>
    public bool ServiceOffersSuggestions => !unsupported;
    public bool IsShown => list is { IsDestroyed: false, ActiveSelf: true };

    protected override void Start()
    {
        Hide();
        if (inputField is null) return;
        inputField.OnValueChanged.AddListener(OnTyped);
        inputField.OnEndEdit.AddListener(_ => Cancel());
        inputField.EscapeTakenFirst = TakeEscape;
        // A search from elsewhere (Alt+Left, a breadcrumb, the rank panel) while the list is up closes it:
        // the search field keeps the keyboard, so the list would otherwise stay over the new galaxy.
        if (controller != null) controller.SearchAccepted += OnSearchAccepted;
    }

    protected override void OnDestroy()
    {
        if (controller != null) controller.SearchAccepted -= OnSearchAccepted;
    }

    void OnSearchAccepted(string word) => Cancel();

    protected override void Update()
    {
        if (inputField is null) return;
        if (!inputField.IsFocused)
        {
            Cancel();
            return;
        }
        if (due >= 0)
        {
            due -= Time.DeltaTime;
            if (due < 0) Ask(typed);
        }
        if (!IsShown || Words.Count == 0) return;
        if (Input.GetShortcutDown(Key.Down)) Select(Math.Min(Selected + 1, Words.Count - 1));
        else if (Input.GetShortcutDown(Key.Up)) Select(Math.Max(Selected - 1, -1));
    }

    void OnTyped(string text)
    {
        typed = text;
        Selected = -1;
        // A new prefix makes any reply still on its way stale.
        serial++;
        if (text.Trim().Length == 0 || unsupported)
        {
            due = -1;
            Hide();
            return;
        }
        due = delaySeconds;
    }

    /// <summary>Hides the list and forgets pending work (the edit ended or the field lost the keyboard).</summary>
    void Cancel()
    {
        due = -1;
        serial++;
        Selected = -1;
        Hide();
    }

    /// <summary>Closes the list and puts the typed text back in the field; nothing is searched.</summary>
    public void Dismiss()
    {
        if (Selected >= 0) inputField?.ReplaceText(typed);
        Cancel();
    }

    /// <summary>The frame in which Escape last closed the list, in the search field.</summary>
    internal int EscapeFrame { get; private set; } = -1;

    bool TakeEscape()
    {
        if (!IsShown) return false;
        EscapeFrame = Time.FrameCount;
        Log.Write("Escape pressed: closed the suggestion list.");
        Dismiss();
        return true;
    }

    void Select(int index)
    {
        Selected = index;
        inputField?.ReplaceText(index >= 0 ? Words[index] : typed);
        var buttons = rows?.Buttons ?? [];
        for (int i = 0; i < buttons.Count; i++) buttons[i].NormalColor = i == index ? SelectedColor : RowColor;
    }

    /// <summary>Searches the entry, as a click on it does: the field takes the word and the edit ends, as after Enter.</summary>
    public void Choose(int index)
    {
        if (index < 0 || index >= Words.Count) return;
        rows?.Buttons[index].Click();
    }

    WordRows? Rows() => list is null ? null : rows ??= new WordRows(list, controller, SearchSource.Suggestion, rowStyle)
    {
        AfterSearch = _ => LetGoOfField(),
    };

    void LetGoOfField()
    {
        if (inputField is null) return;
        if (inputField.IsFocused) inputField.EndEdit();
        else Cancel();
    }

    void Ask(string prefix)
    {
        if (controller is null || unsupported) return;
        StartRoutine(Request(prefix, serial));
    }

    IEnumerator<object?> Request(string prefix, int asked)
    {
        var form = new WebForm();
        form.AddField("id", controller!.id);
        form.AddField("prefix", prefix);
        form.AddField("amount", amount.ToString(CultureInfo.InvariantCulture));
        var request = Scene.Http.Post(controller.BaseURL + "/suggest", form);
        try
        {
            yield return request.Send();
            while (!request.IsDone) yield return null;
            if (asked != serial) yield break;
            if (request.Result == RequestResult.ProtocolError && request.StatusCode == 404)
            {
                // An older service: no list, and nothing to tell the user.
                unsupported = true;
                Log.Write("The word service offers no suggestions; the list under the search field stays off.");
                yield break;
            }
            if (request.Result != RequestResult.Success)
            {
                LogFailure(request.Error ?? "no answer");
                yield break;
            }
            string body = Encoding.UTF8.GetString(request.Body);
            if (!JsonRecordMapper.TryMap(body, out SuggestInfo? info, out string? error) || info.message?.words is null)
            {
                LogFailure(error ?? "the reply holds no words");
                yield break;
            }
            if (info.message.prefix is { } echoed && echoed != prefix) yield break;
            var words = info.message.words.Where(w => !string.IsNullOrEmpty(w)).Take(amount).ToList();
            if (Log.IsEnabled(LogLevel.Debug)) Log.Write(LogLevel.Debug, $"Suggestions for \"{prefix}\": {string.Join(", ", words)}");
            Show(words);
        }
        finally
        {
            request.Dispose();
        }
    }

    // Suggestions are a help, not a search: a failure is logged once and the field goes on working.
    void LogFailure(string why)
    {
        if (failureLogged) return;
        failureLogged = true;
        Log.Warning($"Could not get suggestions: {why}");
    }

    void Show(List<string> words)
    {
        if (list is null) return;
        Hide();
        if (words.Count == 0) return;
        Words = words;
        Rows()!.Show(words.Select(w => new WordRow(w, w)).ToList());
        list.GetComponent<UIRect>()!.SizeDelta = new Vector2(rowStyle.Width, words.Count * rowStyle.Height);
        list.SetActive(true);
    }

    void Hide()
    {
        rows?.Clear();
        Words = [];
        if (list is { IsDestroyed: false, ActiveSelf: true }) list.SetActive(false);
    }
}
