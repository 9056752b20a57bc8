using System.Numerics;
using Lexicosmos.App.Galaxy;
using Lexicosmos.App.Search;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Navigation;

/// <summary>
/// The view that frames the whole galaxy: the camera centred on the searched word at the distance where
/// every element and its label stays inside the window minus the panels while the galaxy turns about
/// the searched word (so the whole circle it sweeps must fit). After a search the camera stays where the
/// controller put it, centred on the word at its own distance; Home, or the Home button, brings it to the
/// framed view, and with <see cref="frameEachSearch"/> (--fit) every search ends there. Space, or the
/// Pause button, stops and restarts the galaxy's turn. The search field may have the keyboard, and there
/// Home and Space edit the word, so with a field's keyboard the keys come with Ctrl (Ctrl+Home, Ctrl+Space).
/// </summary>
public class GalaxyFraming : ScriptComponent
{
    /// <summary>Pixels kept free between the galaxy's circle and the window's edge or a panel.</summary>
    public float margin = 10f;
    /// <summary>The nearest the framing brings the camera to the galaxy plane, in world units.</summary>
    public float minDistance = 600f;
    public GalaxyController? controller;
    public DataPlotter? plotter;
    /// <summary>Shows "Pause" or "Turn" as the galaxy turns or stands.</summary>
    public Button? pauseButton;
    /// <summary>Shown once a galaxy has a home view.</summary>
    public SceneObject? buttons;
    /// <summary>Frame the galaxy after each search, as Home does, instead of keeping the camera's distance.</summary>
    public bool frameEachSearch;

    bool framePending;
    bool hasHome;
    Vector3 homePosition;
    Quaternion homeRotation = Quaternion.Identity;
    float homeFieldOfView = 60f;
    readonly List<UiPanel> panels = new();

    /// <summary>True while the galaxy's turn is stopped.</summary>
    public bool Paused { get; private set; }

    /// <summary>The camera position of the last framing (after Home, or a search with framing on), if any.</summary>
    public Vector3? HomePosition => hasHome && framed ? homePosition : null;

    protected override void Start()
    {
        if (controller != null) controller.ReplyShown += _ => framePending = true;
        if (buttons != null) buttons.SetActive(false);
    }

    protected override void Update()
    {
        // A reply's labels start on the frame after it is plotted: their sizes and lifts are known now.
        if (framePending)
        {
            framePending = false;
            NewGalaxy();
        }
        if (Input.GetKeyOrControlShortcutDown(Key.Home)) ReturnHome();
        if (Input.GetKeyOrControlShortcutDown(Key.Space)) TogglePause();
        if (Paused) ApplyPause();
    }


    /// <summary>
    /// A new galaxy is on screen: its turn runs, the Home and Pause buttons show, and its home view keeps
    /// the camera's turn and field of view of now. The camera moves only when each search is framed.
    /// </summary>
    void NewGalaxy()
    {
        var camera = MainCamera;
        if (camera is null || plotter is null || SearchedElement() is null) return;
        Paused = false;
        ApplyPause();
        UpdatePauseLabel();
        homeRotation = camera.Transform.Rotation;
        homeFieldOfView = camera.FieldOfView;
        hasHome = true;
        framed = false;
        if (buttons != null) buttons.SetActive(true);
        if (frameEachSearch) ReturnHome();
    }

    bool framed;

    /// <summary>
    /// To the view that frames the galaxy: the turn and field of view the camera had when it was shown,
    /// centred on the searched word at the distance that fits the galaxy as it has turned since.
    /// </summary>
    public void ReturnHome()
    {
        if (!hasHome || MainCamera is not { } camera) return;
        camera.Transform.Rotation = homeRotation;
        camera.FieldOfView = homeFieldOfView;
        var centre = SearchedElement();
        if (centre is null || camera.Orthographic)
        {
            if (framed) camera.Transform.Position = homePosition;
            return;
        }
        var c = centre.Transform.Position;
        camera.Transform.Position = new Vector3(c.X, c.Y, c.Z - DistanceFor(camera, c));
        homePosition = camera.Transform.Position;
        framed = true;
    }

    SceneObject? SearchedElement() => plotter?.AllPoints.FirstOrDefault(p => LabelOf(p) is { Highlighted: true });

    public void TogglePause()
    {
        if (!hasHome) return;
        Paused = !Paused;
        ApplyPause();
        UpdatePauseLabel();
    }

    void ApplyPause()
    {
        if (plotter is null) return;
        foreach (var p in plotter.AllPoints)
            if (p.GetComponent<GravityCosmicObjects>() is { } turn && turn.Enabled == Paused) turn.Enabled = !Paused;
    }

    void UpdatePauseLabel()
    {
        if (pauseButton != null) pauseButton.Label = Paused ? "Turn" : "Pause";
    }

    /// <summary>Degrees of the galaxy's coming turn the framing keeps in view, in steps.</summary>
    public float turnAhead = 18f, turnStep = 6f;

    /// <summary>
    /// Camera distance to the galaxy plane at which every element and its label (in its place above the
    /// body) lies inside the window and off every panel, now and for the next <see cref="turnAhead"/>
    /// degrees of the galaxy's turn. The camera looks at the searched word, so points spread about the
    /// window's centre as the distance shrinks: the nearest distance that fits is found by stepping out.
    /// Panels over the window's centre (a loading circle, a message) are passing and do not count.
    /// </summary>
    float DistanceFor(Camera camera, Vector3 centre)
    {
        float w = Scene.ScreenWidth, h = Scene.ScreenHeight;
        var mid = new Vector2(w / 2, h / 2);
        Scene.UI.ScreenPanels(panels);
        panels.RemoveAll(p => p.Rect.Contains(mid));
        var window = new ScreenRect(margin, margin, w - 2 * margin, h - 2 * margin);
        float tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad);
        var toCamera = Quaternion.Inverse(camera.Transform.Rotation);
        var overlay = Scene.Labels;

        // Each element's offset from the searched word, and its label's (the label turns with the element),
        // in the camera's own axes, at each step of the turn.
        offsets.Clear();
        foreach (var p in plotter!.AllPoints)
        {
            var label = LabelOf(p);
            Vector3 d = p.Transform.Position - centre;
            Vector3 lift = label is null ? Vector3.Zero : label.Transform.Position - p.Transform.Position;
            for (float a = 0; a <= turnAhead + 0.01f; a += turnStep)
            {
                var turn = MathX.AngleAxis(TurnSign(p) * a, Vector3.UnitZ);
                Vector3 body = Vector3.Transform(Vector3.Transform(d, turn), toCamera);
                Vector3 spot = Vector3.Transform(Vector3.Transform(d + lift, turn), toCamera);
                offsets.Add((new Vector2(body.X, body.Y), new Vector2(spot.X, spot.Y), label));
            }
        }

        float depth = minDistance;
        for (int step = 0; step < 200; step++, depth *= 1.03f)
            if (Fits(depth, tanHalf, w, h, window, overlay)) break;
        return depth;
    }

    readonly List<(Vector2 Body, Vector2 Spot, TextLabel? Label)> offsets = new();

    // Every body and every label, centred on its own spot at the size the overlay would draw it (the
    // whole set scaled up together where the smallest would not be legible), in the window and off the panels.
    bool Fits(float depth, float tanHalf, float w, float h, ScreenRect window, LabelOverlay overlay)
    {
        float upp = 2f * depth * tanHalf / h;
        float smallest = float.MaxValue;
        foreach (var (_, _, label) in offsets)
            if (label is not null) smallest = MathF.Min(smallest, overlay.PixelFontSize(label, upp));
        float legible = overlay.LegibleScale(smallest);
        foreach (var (offset, spotOffset, label) in offsets)
        {
            var body = new Vector2(w / 2 + offset.X / upp, h / 2 - offset.Y / upp);
            if (!window.Contains(body) || OnPanel(new ScreenRect(body.X - 1, body.Y - 1, 2, 2))) return false;
            if (label is null) continue;
            float px = overlay.PixelFontSize(label, upp) * legible;
            Vector2 size = label.UnitSize * px;
            var spot = new Vector2(w / 2 + spotOffset.X / upp, h / 2 - spotOffset.Y / upp);
            var rect = ScreenRect.Centered(spot, size.X, size.Y);
            if (!rect.Inside(window) || OnPanel(rect)) return false;
        }
        return true;
    }

    bool OnPanel(ScreenRect r)
    {
        foreach (var p in panels)
            if (r.Overlaps(p.Rect)) return true;
        return false;
    }

    static float TurnSign(SceneObject element) =>
        element.GetComponent<GravityCosmicObjects>() is { } g ? MathF.Sign(g.rotationSpeed * g.axis.Z) : 0f;

    static TextLabel? LabelOf(SceneObject element) => element.GetComponentInChildren<TextLabel>();
}
