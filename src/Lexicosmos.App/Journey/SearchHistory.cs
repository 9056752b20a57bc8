using Lexicosmos.App.Search;
using Lexicosmos.App.Service;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Journey;

/// <summary>
/// Keeps the journey of searches and the recent words, and walks the journey on Alt+Left / Alt+Right
/// and the mouse's back and forward buttons. Only a search that drew a galaxy counts: a word the
/// service does not show, or a request that failed, leaves both lists as they were. The word is kept
/// as the reply spells it, and a word differing from the one before only in case is the same step.
/// A move searches its word again through <see cref="GalaxyController.Search"/>, so the throttle,
/// the log lines and the advert pacing apply as to any search; a move the throttle drops leaves the
/// position where it was.
/// </summary>
public class SearchHistory : ScriptComponent
{
    public GalaxyController? controller;

    readonly Journey journey = new();
    RecentWords? recent;
    int? movingTo;
    // The latest accepted search, until its reply says whether it drew a galaxy: its word and, for a
    // move along the journey, the step moved to.
    (string Word, int? MovedTo)? awaiting;

    /// <summary>The journey or the recent words changed (the breadcrumb strip and the welcome list redraw).</summary>
    public event Action? Changed;

    public Journey Journey => journey;
    public IReadOnlyList<string> Recent => recent?.Words ?? [];

    protected override void Start()
    {
        recent = new RecentWords(Scene.Settings);
        if (controller is null)
        {
            Log.Write("SearchHistory has no controller: the journey is not recorded.");
            return;
        }
        controller.SearchAccepted += OnSearchAccepted;
        controller.ReplyShown += OnReplyShown;
        Changed?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (controller is null) return;
        controller.SearchAccepted -= OnSearchAccepted;
        controller.ReplyShown -= OnReplyShown;
    }

    protected override void Update()
    {
        bool alt = Input.AltHeld;
        if ((alt && Input.GetShortcutDown(Key.Left)) || Input.GetMouseButtonDown(InputState.BackButton)) Back();
        else if ((alt && Input.GetShortcutDown(Key.Right)) || Input.GetMouseButtonDown(InputState.ForwardButton)) Forward();
    }

    public void Back()
    {
        if (journey.CanGoBack) GoTo(journey.Position - 1, SearchSource.JourneyStep);
    }

    public void Forward()
    {
        if (journey.CanGoForward) GoTo(journey.Position + 1, SearchSource.JourneyStep);
    }

    /// <summary>Searches step <paramref name="index"/> of the journey again (a breadcrumb click, unless told otherwise).</summary>
    public void GoTo(int index, SearchSource source = SearchSource.Breadcrumb)
    {
        if (controller is null || index < 0 || index >= journey.Steps.Count || index == journey.Position) return;
        movingTo = index;
        try { controller.Search(journey.Steps[index], source); }
        finally { movingTo = null; }
    }

    void OnSearchAccepted(string word) => awaiting = (word, movingTo);

    void OnReplyShown(NeighboursInfo reply)
    {
        if (awaiting is not { } search) return;
        awaiting = null;
        string? spelled = reply.message?.word;
        if (string.IsNullOrWhiteSpace(spelled) || spelled == Neighbours.DoesNotExist) return;
        journey.Record(spelled, search.MovedTo);
        recent?.Add(spelled);
        Changed?.Invoke();
    }
}
