using System.Globalization;
using System.Numerics;
using System.Text;
using Lexicosmos.App.Galaxy;
using Lexicosmos.App.Navigation;
using Lexicosmos.App.Search;
using Lexicosmos.App.Service;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Universe;

/// <summary>
/// The universe view: every word of the language's map as a star, flown with the chosen camera. The
/// Universe button, U (Ctrl+U while a field has the keyboard) switch between it and the galaxy view, each
/// kept as it was left. Hovering a star names it, a click searches it; a search made here flies to the
/// word's star over about a second, lights up its neighbours, then opens its galaxy. The galaxy, the home
/// planet and the galaxy's Ctrl+S stand aside while the universe is shown; Ctrl+S here saves the view and
/// the named stars. Without a map from the word service the button stays hidden.
/// </summary>
public class UniverseView : ScriptComponent
{
    /// <summary>World units per unit of map coordinate.</summary>
    public const float Scale = 2000f;
    /// <summary>The map's centre, ahead of the parked camera.</summary>
    public static readonly Vector3 Centre = new(0, 0, 3400);
    /// <summary>Seconds the flight to a searched word takes, and how long its neighbours are shown lit before its galaxy opens.</summary>
    public const float FlightSeconds = 1.0f, LitSeconds = 0.7f;
    /// <summary>How far before the searched word's star the flight ends.</summary>
    public const float ArrivalDistance = 650f;
    /// <summary>How far before the map's centre the whole-map view stands.</summary>
    public const float OverviewDistance = 2900f;
    /// <summary>Overlay labels handed to the brightest stars.</summary>
    public const int LabelCount = 400;
    /// <summary>Pixels from the pointer within which a star counts as pointed at.</summary>
    public const float PickPixels = 7f;
    public const string LogPrefix = "Universe";

    public GalaxyController? controller;
    public DataPlotter? plotter;
    public GalaxyFraming? framing;
    public CosmicElementMaker? maker;
    public Button? button;
    public SceneObject? galaxyRoot;
    public SceneObject? homeEarth;
    public SceneObject? universeRoot;
    /// <summary>The galaxy's Ctrl+S, switched off while the universe has its own.</summary>
    public ScriptComponent? galaxyExporter;
    public ErrorBanner? banner;
    public UniverseInset? inset;
    public string exportDir = "";
    /// <summary>Shows the universe as soon as its map is here (the --universe launch option).</summary>
    public bool openAtStart;

    readonly UniverseSource source = new();
    UniverseStars? stars;
    TextLabel? hoverLabel;
    bool shown;
    CameraPose? universePose, galaxyPose;
    bool navigationWasOn;
    int hovered = -1;
    Vector2 pressedAt;
    bool pressed;

    // A search made in the universe: the flight to its star, and its reply.
    string? pendingWord;
    int pendingStar = -1;
    CameraPose flightFrom, flightTo;
    float flightTime, litTime;
    bool replyHere;

    // A search made while the app waits for the map to open the universe with.
    string? earlyWord;
    NeighboursInfo? earlyReply;

    // The labels' report once the view stands still.
    CameraPose lastPose;
    int stillFrames, lastShownCount;
    bool reportedStill;

    public bool IsShown => shown;
    /// <summary>Whether the word service has given a map (null until it has answered).</summary>
    public bool? Available { get; private set; }
    public UniverseMap? Map => stars?.Map;
    internal UniverseStars? Stars => stars;
    /// <summary>The star under the pointer, or −1.</summary>
    public int Hovered => hovered;

    protected override void Start()
    {
        if (button != null)
        {
            button.OnClick.AddListener(Toggle);
            button.SceneObject.SetActive(false);
        }
        if (universeRoot != null) universeRoot.SetActive(false);
        hoverLabel = CreateHoverLabel();
        if (controller != null)
        {
            controller.Registered += OnRegistered;
            controller.SearchAccepted += OnSearchAccepted;
            controller.ReplyShown += OnReplyShown;
        }
    }

    protected override void OnDestroy()
    {
        if (controller is null) return;
        controller.Registered -= OnRegistered;
        controller.SearchAccepted -= OnSearchAccepted;
        controller.ReplyShown -= OnReplyShown;
    }

    TextLabel? CreateHoverLabel()
    {
        if (universeRoot is null) return null;
        var o = universeRoot.CreateChild("Pointed Star");
        var label = o.AddComponent<TextLabel>();
        label.ScreenOverlay = true;
        label.Priority = -3000;
        label.FontSize = 240f;
        label.Style = FontStyle.Bold;
        label.Color = new Color32(150, 255, 200, 255);
        o.SetActive(false);
        return label;
    }

    // ---- the map ----

    void OnRegistered(InitializeInfo info)
    {
        if (controller is null) return;
        StartRoutine(source.Fetch(Scene, controller.BaseURL, controller.id, controller.language, OnMap, OnNoMap));
    }

    void OnMap(UniverseMap map)
    {
        if (stars?.Map == map) return;
        bool wasShown = shown;
        if (wasShown) Leave(afterSearch: false);
        stars?.Destroy(Scene);
        stars = universeRoot is null ? null : UniverseStars.Build(universeRoot, map, maker is null ? null : StarKinds.ThresholdsOf(maker), LabelCount);
        universePose = null;
        inset?.Show(map);
        button?.SceneObject.SetActive(true);
        Available = true;
        Log.Write($"{LogPrefix} map of {map.Language}: {map.Count} stars.");
        if (wasShown || openAtStart)
        {
            openAtStart = false;
            Enter();
            // A search launched with the app, made before the map came: its flight starts now.
            if (earlyWord is { } word)
            {
                earlyWord = null;
                OnSearchAccepted(word);
                if (earlyReply is { } reply) OnReplyShown(reply);
                earlyReply = null;
            }
        }
    }

    void OnNoMap(string why)
    {
        if (shown) Leave(afterSearch: false);
        stars?.Destroy(Scene);
        stars = null;
        button?.SceneObject.SetActive(false);
        inset?.Hide();
        Available = false;
        if (why.Length > 0)
        {
            Log.Write($"{LogPrefix} hidden: {why}");
            banner?.ShowMessage($"The universe cannot be shown: {why}");
        }
    }

    // ---- switching views ----

    public void Toggle()
    {
        if (shown) Leave(afterSearch: false);
        else Enter();
    }

    public void Enter()
    {
        var camera = MainCamera;
        if (shown || camera is null) return;
        if (stars is null)
        {
            banner?.ShowMessage("The universe map has not come from the word service yet.", 4f, isNotice: true);
            return;
        }
        shown = true;
        galaxyPose = CameraPose.Of(camera);
        var touch = camera.SceneObject.GetComponent<TouchCamera>();
        navigationWasOn = touch?.Enabled ?? false;
        if (touch != null) touch.Enabled = true;
        galaxyRoot?.SetActive(false);
        homeEarth?.SetActive(false);
        universeRoot?.SetActive(true);
        (universePose ?? Overview()).ApplyTo(camera);
        if (galaxyExporter != null) galaxyExporter.Enabled = false;
        inset?.SetVisible(false);
        stillFrames = 0;
        reportedStill = false;
        Log.Write($"{LogPrefix} view: {stars.Map.Count} stars.");
    }

    /// <summary>Back to the galaxy (or the welcome view) as it was, or to the galaxy of the search made here.</summary>
    void Leave(bool afterSearch)
    {
        var camera = MainCamera;
        if (!shown || camera is null) return;
        shown = false;
        universePose = CameraPose.Of(camera);
        universeRoot?.SetActive(false);
        galaxyRoot?.SetActive(true);
        bool welcome = controller?.IsWelcome ?? true;
        if (homeEarth != null && welcome) homeEarth.SetActive(true);
        var touch = camera.SceneObject.GetComponent<TouchCamera>();
        if (afterSearch)
        {
            // The galaxy was plotted while hidden, where the controller could not find its word to centre
            // on and ring: that is done now, at the camera's usual distance, framed only where every search is.
            new CameraPose(new Vector3(0, 0, Scenes.MainScene.CameraZ), Quaternion.Identity, 60f).ApplyTo(camera);
            if (SearchedPoint() is { } point)
            {
                var p = point.Transform.Position;
                camera.Transform.Position = new Vector3(p.X, p.Y, Scenes.MainScene.CameraZ);
            }
            else if (controller is { word.Length: > 0 } c)
            {
                c.CenterCamera(c.word);
            }
            if (framing is { frameEachSearch: true }) framing.ReturnHome();
            if (touch != null) touch.Enabled = true;
        }
        else
        {
            galaxyPose?.ApplyTo(camera);
            if (touch != null) touch.Enabled = navigationWasOn || !welcome;
        }
        if (galaxyExporter != null) galaxyExporter.Enabled = true;
        inset?.SetVisible(true);
        hovered = -1;
        if (hoverLabel != null) hoverLabel.SceneObject.SetActive(false);
        Log.Write(afterSearch ? $"{LogPrefix} left for the galaxy of \"{controller?.word}\"." : $"{LogPrefix} view left.");
    }

    SceneObject? SearchedPoint()
    {
        if (plotter is null) return null;
        foreach (var p in plotter.AllPoints)
            if (!p.IsDestroyed && p.GetComponentInChildren<TextLabel>() is { Highlighted: true }) return p;
        return null;
    }

    /// <summary>The whole map in view: the camera on its axis, far enough back for its bulk to fill the window's height.</summary>
    static CameraPose Overview() => new(Centre - new Vector3(0, 0, OverviewDistance), Quaternion.Identity, 60f);

    // ---- frame ----

    protected override void Update()
    {
        if (stars != null && Input.GetKeyOrControlShortcutDown(Key.U)) Toggle();
        if (!shown || stars is null) return;
        var camera = MainCamera;
        if (camera is null) return;

        if (pendingWord != null) Fly(camera);
        if (Input.ControlHeld && Input.GetShortcutDown(Key.S)) Save();

        stars.Labels.Update(camera);
        Point(camera, stars);
        ReportWhenStill(camera);
    }


    void Point(Camera camera, UniverseStars stars)
    {
        Vector2 mouse = Input.MousePosition;
        int star = Input.PointerOnUi ? -1 : stars.Pick(camera, mouse, PickPixels);
        if (star != hovered)
        {
            hovered = star;
            if (hoverLabel != null)
            {
                // A star already named by its own label is not named twice.
                bool named = star >= 0 && !stars.Labels.IsNamed(star);
                hoverLabel.SceneObject.SetActive(named);
                if (named)
                {
                    hoverLabel.Text = stars.Map.Words[star];
                    hoverLabel.AnchorLift = stars.Sizes[star] * 0.5f;
                    hoverLabel.Transform.Position = stars.World[star];
                }
            }
            if (star >= 0 && Log.IsEnabled(LogLevel.Debug)) Log.Debug($"{LogPrefix} star under the pointer: \"{stars.Map.Words[star]}\"");
        }

        if (Input.GetMouseButtonDown(0))
        {
            pressed = !Input.PointerOnUi;
            pressedAt = mouse;
        }
        if (Input.GetMouseButtonUp(0) && pressed)
        {
            pressed = false;
            if (Vector2.Distance(mouse, pressedAt) <= 4f && hovered >= 0) Search(stars.Map.Words[hovered]);
        }
    }

    /// <summary>Searches a word as a click on its label would: through the controller's one search path.</summary>
    public void Search(string word)
    {
        Log.Write($"{LogPrefix} star clicked: \"{word}\"");
        controller?.Search(word, SearchSource.UniverseStar);
    }

    // ---- a search made in the universe ----

    void OnSearchAccepted(string word)
    {
        if (!shown && openAtStart)
        {
            earlyWord = word;
            earlyReply = null;
            return;
        }
        if (!shown || stars is null || MainCamera is not { } camera) return;
        pendingWord = word;
        replyHere = false;
        litTime = 0f;
        flightTime = 0f;
        pendingStar = stars.Map.IndexOf(word);
        stars.Labels.Force([]);
        stars.Labels.Emphasised = pendingStar;
        stars.Light([]);
        flightFrom = CameraPose.Of(camera);
        flightTo = pendingStar < 0 ? flightFrom
            : new CameraPose(stars.World[pendingStar] - new Vector3(0, 0, ArrivalDistance), Quaternion.Identity, 60f);
        Log.Write(pendingStar < 0 ? $"{LogPrefix}: \"{word}\" has no star; its galaxy opens when it comes." : $"{LogPrefix}: flying to \"{word}\".");
    }

    void OnReplyShown(NeighboursInfo info)
    {
        if (!shown && openAtStart && earlyWord != null)
        {
            earlyReply = info;
            return;
        }
        if (!shown || pendingWord is null || stars is null) return;
        replyHere = true;
        var m = info.message;
        if (m?.word == Neighbours.DoesNotExist || m?.word_labels is null)
        {
            flightTime = FlightSeconds;
            litTime = LitSeconds;
            return;
        }
        var lit = new List<int>();
        foreach (var w in m.word_labels)
            if (stars.Map.IndexOf(w) is >= 0 and var i && i != pendingStar) lit.Add(i);
        stars.Light(pendingStar >= 0 ? lit.Prepend(pendingStar) : lit);
        stars.Labels.Force(lit);
        // The galaxy's own centring moved the camera: the flight goes on from where it was.
        if (MainCamera is { } camera) Current().ApplyTo(camera);
    }

    CameraPose Current()
    {
        float t = Math.Clamp(flightTime / FlightSeconds, 0f, 1f);
        float eased = t * t * (3f - 2f * t);
        return CameraPose.Between(flightFrom, flightTo, eased);
    }

    void Fly(Camera camera)
    {
        // The neighbours are lit from the frame after the camera arrives.
        bool arrived = flightTime >= FlightSeconds;
        if (!arrived) flightTime += Time.DeltaTime;
        Current().ApplyTo(camera);
        if (!arrived || !replyHere) return;
        litTime += Time.DeltaTime;
        if (litTime < LitSeconds) return;
        string word = pendingWord!;
        pendingWord = null;
        stars!.Labels.Force([]);
        stars.Labels.Emphasised = -1;
        stars.Light([]);
        Leave(afterSearch: true);
        inset?.Mark(word);
    }

    // ---- reports and export ----

    /// <summary>
    /// Once the camera has stood still and the shown labels have settled (none gained or lost for a
    /// while), logs them with their rectangles: what a person sees named, for scripted checks.
    /// </summary>
    void ReportWhenStill(Camera camera)
    {
        var pose = CameraPose.Of(camera);
        if (pose != lastPose) { lastPose = pose; stillFrames = 0; reportedStill = false; return; }
        if (reportedStill || pendingWord != null) return;
        int count = 0;
        foreach (var label in stars!.Labels.Labels) if (IsShownLabel(label)) count++;
        if (count != lastShownCount) { lastShownCount = count; stillFrames = 0; return; }
        if (++stillFrames < 30 || count == 0) return;
        reportedStill = true;
        var sb = new StringBuilder();
        int n = 0;
        foreach (var label in stars.Labels.Labels)
        {
            if (!IsShownLabel(label)) continue;
            var r = label.ScreenRect;
            sb.Append(n++ == 0 ? "" : "|").Append(label.Text).Append(' ')
              .Append(string.Create(CultureInfo.InvariantCulture, $"{r.X:0} {r.Y:0} {r.Width:0} {r.Height:0}"));
        }
        Log.Write($"{LogPrefix} labels shown: {n}: {sb}");
    }

    static bool IsShownLabel(TextLabel label) =>
        label.SceneObject is { ActiveInHierarchy: true } && label.OnScreen && label.ScreenOpacity >= LabelOverlay.ShownOpacity;

    /// <summary>Saves the view as a PNG and the named stars as CSV (word, x, y, z, rank, kind) into the export folder.</summary>
    public void Save()
    {
        if (stars is null) return;
        var rows = new List<int>();
        var labels = stars.Labels.Labels;
        for (int l = 0; l < labels.Count; l++)
            if (IsShownLabel(labels[l]) && stars.Labels.StarOf(l) is >= 0 and var s) rows.Add(s);
        UniverseExport.Save(Scene, exportDir, stars, rows, DateTime.UtcNow, banner);
    }
}
