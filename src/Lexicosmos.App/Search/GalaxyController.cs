using System.Globalization;
using Lexicosmos.App.Galaxy;
using Lexicosmos.App.Navigation;
using Lexicosmos.App.Service;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Search;

/// <summary>
/// Runs a search from the word typed to the galaxy on screen: registers with the word service, throttles
/// and guards submitted words, clears the old galaxy, asks for the neighbours and hands the reply to the
/// plotter, then centres the camera on the searched word. Every search, whatever picked its word (the
/// field, a label, a list, the journey, a script), goes through <see cref="Search"/>. It also holds the
/// main screen's view modes (welcome, not available, normal) and the first-run check.
/// </summary>
public class GalaxyController : ScriptComponent
{
    public const string DefaultBaseUrl = "http://127.0.0.1:5080";
    public const string FirstTimeOpeningKey = "FIRSTTIMEOPENING";
    public const float SubmitThrottleSeconds = 2.0f;
    /// <summary>Longest wait between two attempts to register with the word service.</summary>
    public const float MaxInitializeRetrySeconds = 30f;

    public AdvertsScript? advertsScript;
    public string language = "en";
    public string word = "";
    public string amount = "40";
    public DataPlotter? dataPlotter;
    public InputField? inputField;
    public string id = "";
    string baseURL = DefaultBaseUrl;
    Camera? mainCamera;
    public SceneObject? homeEarth;
    public SceneObject? rankField;
    bool isWelcome = true;
    public SceneObject? notFoundGO;
    bool isNotFound = true;
    public SceneObject? instructionsGO;
    public SceneObject? loadingCircle;
    /// <summary>Where failed requests are shown; set where the scene is built.</summary>
    public ErrorBanner? errorBanner;
    int countToAdvertisement = 1;
    int showAdvertisementAfterX = 12;
    float timeSinceLastCallSubmitWord = 0;

    // Every accepted search gets the next number; only the reply to the latest one is plotted, so the
    // replies of overlapping searches never mix two galaxies.
    int searchSerial;
    float initializeRetrySeconds = 1f;
    int languageChanges;
    string wordAfterRegistering = "";

    /// <summary>An accepted search, with its word, once its request has left (the journey records it).</summary>
    public event Action<string>? SearchAccepted;
    /// <summary>Every call of <see cref="Search"/>, before the throttle and the guards, with its source.</summary>
    public event Action<SearchRequest>? SearchRequested;
    /// <summary>A neighbours reply has been plotted or has led to the not-available view.</summary>
    public event Action<NeighboursInfo>? ReplyShown;
    /// <summary>The word service has registered the app (the language list reads what it serves).</summary>
    public event Action<InitializeInfo>? Registered;
    /// <summary>The galaxy and the rank panel were emptied outside a search (a change of language).</summary>
    public event Action? GalaxyCleared;
    /// <summary>
    /// The view modes switch navigation: on when a galaxy is shown, off on the welcome and not-available
    /// views. The controller that flies the camera follows it.
    /// </summary>
    public event Action<bool>? NavigationChanged;

    /// <summary>Base URL of the word service: scheme and host, no trailing slash.</summary>
    public string BaseURL
    {
        get => baseURL;
        set => baseURL = (value ?? "").TrimEnd('/');
    }

    internal bool IsWelcome => isWelcome;
    internal bool IsNotFound => isNotFound;
    internal int CountToAdvertisement => countToAdvertisement;
    internal float TimeSinceLastCallSubmitWord => timeSinceLastCallSubmitWord;

    protected override void Start()
    {
        StartRoutine(Initialize(GetId));
        searchFieldListen();
        homeEarth = Scene.Find("HomeEarth");
        rankField = Scene.Find("Canvas Spaceship/Rank");
        ExitNotAvailableYet();
        EnterInstructions();
        EnterWelcome();
    }

    protected override void Update()
    {
        timeSinceLastCallSubmitWord += Time.DeltaTime;
    }

    /// <summary>The search field's submission: a search of its text (<see cref="Search"/> from <see cref="SearchSource.Typed"/>).</summary>
    public void SubmitWord(string? submitted) => Search(submitted, SearchSource.Typed);

    /// <summary>
    /// The one way a word is searched, wherever it was picked: the field shows it, then the throttle and the
    /// guards decide whether it runs. White space around the word is no part of it ("ocean " and a pasted
    /// "  Ocean" search the word), so it goes before any guard.
    /// </summary>
    public void Search(string? submitted, SearchSource source)
    {
        submitted = submitted?.Trim() ?? "";
        SearchRequested?.Invoke(new SearchRequest(submitted, source));
        // A word picked on screen shows in the field at once, even when the throttle drops it, so that Enter
        // searches it later. A step along the journey shows its word only once it is taken: a dropped step
        // stays where it was.
        if (ShowsWordBeforeThrottle(source) && inputField is { IsDestroyed: false }) inputField.Text = submitted;
        if (timeSinceLastCallSubmitWord < SubmitThrottleSeconds) return;
        timeSinceLastCallSubmitWord = 0;
        if (string.IsNullOrEmpty(submitted)) return;
        if (submitted == word) return;

        if (countToAdvertisement % showAdvertisementAfterX == 0)
        {
            advertsScript?.ShowInterstitial();
            advertsScript?.RequestInterstitial();
        }
        word = submitted;
        countToAdvertisement++;

        ExitWelcome();
        ExitNotAvailableYet();
        Log.Write(submitted);
        Log.Write("Fasten your seatbelts");
        Log.Write("Deleting planets");
        dataPlotter?.RemoveComponents();
        Log.Write("Plotting planets");
        StartRoutine(GetNeighbours(PlotNeighbours));
        ShowSearchedWord(submitted);
        SearchAccepted?.Invoke(submitted);
    }

    static bool ShowsWordBeforeThrottle(SearchSource source) =>
        source is not (SearchSource.Typed or SearchSource.Breadcrumb or SearchSource.JourneyStep);

    /// <summary>False while the throttle would drop a search (a script waits for it to open).</summary>
    public bool AcceptsSearchNow => timeSinceLastCallSubmitWord >= SubmitThrottleSeconds;

    // The field shows the word searched, however the search came (Enter, a label, a list), selected:
    // the next word typed replaces it instead of being appended to it.
    void ShowSearchedWord(string searched)
    {
        if (inputField is null || inputField.IsDestroyed) return;
        if (inputField.Text != searched) inputField.Text = searched;
        inputField.SelectAll();
    }

    public void searchFieldListen()
    {
        if (inputField is null)
        {
            Log.Write("GalaxyController has no search field to listen to.");
            return;
        }
        // Enter (or a chosen suggestion) searches; leaving the field by a click, a drag, F1 or Escape does not.
        inputField.OnSubmit.AddListener(SubmitWord);
    }

    public void GetId(InitializeInfo info)
    {
        id = info.id ?? "";
        Scene.StandardOutput.WriteLine(id);
        Registered?.Invoke(info);
    }

    public void PlotNeighbours(NeighboursInfo neighboursObj)
    {
        if (neighboursObj.message?.word != Neighbours.DoesNotExist)
        {
            dataPlotter?.Plot2d(neighboursObj);
            CenterCamera(word);
        }
        else
        {
            Log.Write("This word is not frequent enough to be represented.");
            dataPlotter?.emptyRank();
            EnterNotAvailableYet();
        }
        ReplyShown?.Invoke(neighboursObj);
    }

    /// <summary>Puts the camera over the searched word's element and highlights its label.</summary>
    public void CenterCamera(string word)
    {
        var point = Scene.Find("PointHolder/" + FirstLetterToUpper(word));
        if (point is null) return;
        var camera = Scene.MainCamera;
        if (camera != null)
        {
            var p = point.Transform.Position;
            camera.Transform.Position = new System.Numerics.Vector3(p.X, p.Y, camera.Transform.Position.Z);
        }
        point.Transform.Translate(new System.Numerics.Vector3(0, 0, -10));
        if (point.GetComponentInChildren<TextLabel>() is { } label)
        {
            label.Style = FontStyle.Bold;
            label.Color = new Color32(255, 255, 0, 255);
            // Placed first, larger, ringed and never faded out, so the searched word is never lost.
            label.Highlight = LabelHighlight.Ring;
        }
    }

    /// <summary>The string with its first letter upper-cased by the current culture's rules.</summary>
    public static string? FirstLetterToUpper(string? str)
    {
        if (str is null) return null;
        var culture = CultureInfo.CurrentCulture;
        if (str.Length < 2) return str.ToUpper(culture);
        return char.ToUpper(str[0], culture) + str.Substring(1);
    }

    // ---- requests ----

    public IEnumerator<object?> Initialize(Action<InitializeInfo> onSuccess)
    {
        var form = new WebForm();
        form.AddField("language", language);
        return WordServiceRequest.Run(Scene, baseURL + "/initialize", form, null,
            (InitializeInfo info) =>
            {
                initializeRetrySeconds = 1f;
                onSuccess(info);
            },
            validate: info => info.message is null ? "no message" : info.id is null ? "no id" : null,
            onFailure: _ => RetryInitialize(onSuccess),
            what: "a client id from the word service", banner: errorBanner);
    }

    void RetryInitialize(Action<InitializeInfo> onSuccess)
    {
        float wait = initializeRetrySeconds;
        initializeRetrySeconds = MathF.Min(initializeRetrySeconds * 2f, MaxInitializeRetrySeconds);
        Log.Write($"Trying to register with the word service again in {wait:0.#} s.");
        StartRoutine(InitializeAfter(wait, onSuccess));
    }

    IEnumerator<object?> InitializeAfter(float seconds, Action<InitializeInfo> onSuccess)
    {
        yield return new WaitForSeconds(Time, seconds);
        StartRoutine(Initialize(onSuccess));
    }

    public IEnumerator<object?> GetNeighbours(Action<NeighboursInfo> onSuccess)
    {
        int serial = ++searchSerial;
        string searched = word;
        var form = new WebForm();
        form.AddField("id", id);
        form.AddField("word", word);
        form.AddField("amount", amount);
        return WordServiceRequest.Run(Scene, baseURL + "/neighbours", form, loadingCircle, onSuccess,
            validate: ValidateNeighbours,
            isStillWanted: () => serial == searchSerial,
            onFailure: _ =>
            {
                // Let the user try the same word again once the service is back.
                if (word == searched) word = "";
            },
            what: $"the neighbours of \"{searched}\"", banner: errorBanner);
    }

    /// <summary>What a neighbours reply lacks for plotting, or null when it can be plotted.</summary>
    internal static string? ValidateNeighbours(NeighboursInfo info)
    {
        var m = info.message;
        if (m is null) return "no message";
        if (m.word is null) return "no word";
        if (m.word == Neighbours.DoesNotExist) return null;
        if (m.word_labels is null) return "no word_labels";
        int n = m.word_labels.Count;
        if (m.x_coords is null || m.x_coords.Count < n) return "x_coords is shorter than word_labels";
        if (m.y_coords is null || m.y_coords.Count < n) return "y_coords is shorter than word_labels";
        if (m.wordRanks is null || m.wordRanks.Count < n) return "wordRanks is shorter than word_labels";
        if (m.word_labels.Any(l => l is null)) return "a word label is null";
        return null;
    }

    /// <summary>
    /// Explores another language from now on: registers again with it and searches the word on screen
    /// again in it as soon as the service has registered the app, so the view never stands empty; with no
    /// word on screen, the welcome view comes back. A reply still on its way is dropped.
    /// </summary>
    public void ChangeLanguage(string code)
    {
        if (string.IsNullOrEmpty(code) || code == language) return;
        // A change before the last one has registered still owes its word a search.
        string again = word.Length > 0 ? word : wordAfterRegistering;
        wordAfterRegistering = again;
        int change = ++languageChanges;
        language = code;
        id = "";
        word = "";
        searchSerial++;
        if (loadingCircle is { IsDestroyed: false }) loadingCircle.SetActive(false);
        dataPlotter?.RemoveComponents();
        dataPlotter?.emptyRank();
        Log.Write($"Language changed to {code}.");
        GalaxyCleared?.Invoke();
        if (again.Length == 0)
        {
            ExitNotAvailableYet();
            EnterWelcome();
        }
        StartRoutine(Initialize(info =>
        {
            // A later change of language registers on its own; this reply is of a language left already.
            if (change != languageChanges) return;
            wordAfterRegistering = "";
            GetId(info);
            // Unless the user has searched something else meanwhile.
            if (again.Length > 0 && word.Length == 0) SearchAgain(again);
        }));
    }

    /// <summary>Searches the word again at once: a search the app makes for the user is never dropped by the throttle.</summary>
    void SearchAgain(string again)
    {
        timeSinceLastCallSubmitWord = SubmitThrottleSeconds;
        Search(again, SearchSource.LanguageSwitch);
    }

    // ---- first run ----

    public void EnterInstructions()
    {
        var settings = Scene.Settings;
        if (settings.GetInt(FirstTimeOpeningKey, 1) == 1)
        {
            Log.Write("First Time Opening");
            settings.SetInt(FirstTimeOpeningKey, 0);
            instructionsGO?.SetActive(true);
        }
        else
        {
            Log.Write("NOT First Time Opening");
            Scene.Destroy(instructionsGO);
        }
    }

    // ---- view modes ----

    public void EnterWelcome()
    {
        mainCamera = Scene.MainCamera;
        if (mainCamera != null) mainCamera.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        SetTouchNavigation(false);
        Show(homeEarth);
        Hide(rankField);
        if (mainCamera != null) mainCamera.Transform.Position = new System.Numerics.Vector3(0, 0, -600);
        isWelcome = true;
    }

    public void ExitWelcome()
    {
        mainCamera = Scene.MainCamera;
        if (!isWelcome) return;
        SetTouchNavigation(true);
        Hide(homeEarth);
        Show(rankField);
        isWelcome = false;
    }

    public void EnterNotAvailableYet()
    {
        mainCamera = Scene.MainCamera;
        if (mainCamera != null) mainCamera.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        SetTouchNavigation(false);
        Show(notFoundGO);
        Hide(rankField);
        if (mainCamera != null)
        {
            mainCamera.Transform.Position = new System.Numerics.Vector3(0, 0, -600);
            mainCamera.FieldOfView = 60;
        }
        isNotFound = true;
    }

    public void ExitNotAvailableYet()
    {
        mainCamera = Scene.MainCamera;
        if (!isNotFound) return;
        SetTouchNavigation(true);
        Hide(notFoundGO);
        Show(rankField);
        isNotFound = false;
    }

    void SetTouchNavigation(bool on) => NavigationChanged?.Invoke(on);

    static void Show(SceneObject? o)
    {
        if (o != null && !o.IsDestroyed && !o.ActiveInHierarchy) o.SetActive(true);
    }

    static void Hide(SceneObject? o)
    {
        if (o != null && !o.IsDestroyed && o.ActiveInHierarchy) o.SetActive(false);
    }
}
