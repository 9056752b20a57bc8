using System.Numerics;
using Lexicosmos.App.Galaxy;
using Lexicosmos.App.Search;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Navigation;

/// <summary>
/// Frames each new galaxy: the controller has centred the camera on the searched word; this then sets the
/// camera's distance so that every element and its label stays inside the window minus the panels while
/// the galaxy turns about the searched word (so the whole circle it sweeps must fit). That view is the
/// galaxy's home: Home, or the Home button, returns to it. Space, or the Pause button, stops and restarts
/// the galaxy's turn. The search field has the keyboard whenever nothing else does, and there Home and
/// Space edit the word, so with a field's keyboard the keys come with Ctrl (Ctrl+Home, Ctrl+Space).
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

    bool framePending;
    bool hasHome;
    Vector3 homePosition;
    Quaternion homeRotation = Quaternion.Identity;
    float homeFieldOfView = 60f;
    readonly List<UiPanel> panels = new();

    /// <summary>True while the galaxy's turn is stopped.</summary>
    public bool Paused { get; private set; }

    /// <summary>The camera position of the last framing, if any.</summary>
    public Vector3? HomePosition => hasHome ? homePosition : null;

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
            FrameGalaxy();
        }
        if (Pressed(Key.Home)) ReturnHome();
        if (Pressed(Key.Space)) TogglePause();
        if (Paused) ApplyPause();
    }

    /// <summary>The key alone while no field has the keyboard; with Ctrl, whatever has it.</summary>
    bool Pressed(Key key) => Input.GetKeyDown(key) || (Input.ControlHeld && Input.GetShortcutDown(key));

    /// <summary>Frames the plotted galaxy about its searched word; does nothing without one.</summary>
    public void FrameGalaxy()
    {
        var camera = MainCamera;
        if (camera is null || plotter is null) return;
        var centre = plotter.AllPoints.FirstOrDefault(p => LabelOf(p) is { Emphasised: true });
        if (centre is null) return;
        Paused = false;
        ApplyPause();
        UpdatePauseLabel();
        if (!camera.Orthographic)
        {
            var t = camera.Transform;
            float depth = DistanceFor(camera, centre.Transform.Position);
            t.Position = new Vector3(t.Position.X, t.Position.Y, centre.Transform.Position.Z - depth);
        }
        homePosition = camera.Transform.Position;
        homeRotation = camera.Transform.Rotation;
        homeFieldOfView = camera.FieldOfView;
        hasHome = true;
        if (buttons != null) buttons.SetActive(true);
    }

    /// <summary>
    /// Back to the view of the last framing: its turn and field of view, centred on the searched word
    /// again and at the distance that fits the galaxy as it has turned since.
    /// </summary>
    public void ReturnHome()
    {
        if (!hasHome || MainCamera is not { } camera) return;
        camera.Transform.Rotation = homeRotation;
        camera.FieldOfView = homeFieldOfView;
        var centre = plotter?.AllPoints.FirstOrDefault(p => LabelOf(p) is { Emphasised: true });
        if (centre is null || camera.Orthographic)
        {
            camera.Transform.Position = homePosition;
            return;
        }
        var c = centre.Transform.Position;
        camera.Transform.Position = new Vector3(c.X, c.Y, c.Z - DistanceFor(camera, c));
        homePosition = camera.Transform.Position;
    }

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
        Scene.UI.VisiblePanels(panels);
        panels.RemoveAll(p => p.Rect.Contains(mid));
        var window = new ScreenRect(margin, margin, w - 2 * margin, h - 2 * margin);
        float tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad);
        var toCamera = Quaternion.Inverse(camera.Transform.Rotation);
        var overlay = Scene.Labels;

        // Each element's offset from the searched word in the camera's own axes, at each step of the turn.
        offsets.Clear();
        foreach (var p in plotter!.AllPoints)
        {
            var label = LabelOf(p);
            Vector3 d = p.Transform.Position - centre;
            for (float a = 0; a <= turnAhead + 0.01f; a += turnStep)
            {
                Vector3 turned = Vector3.Transform(d, MathX.AngleAxis(TurnSign(p) * a, Vector3.UnitZ));
                Vector3 local = Vector3.Transform(turned, toCamera);
                offsets.Add((new Vector2(local.X, local.Y), label));
            }
        }

        float depth = minDistance;
        for (int step = 0; step < 200; step++, depth *= 1.03f)
            if (Fits(depth, tanHalf, w, h, window, overlay)) break;
        return depth;
    }

    readonly List<(Vector2 Offset, TextLabel? Label)> offsets = new();

    bool Fits(float depth, float tanHalf, float w, float h, ScreenRect window, LabelOverlay overlay)
    {
        float upp = 2f * depth * tanHalf / h;
        foreach (var (offset, label) in offsets)
        {
            var body = new Vector2(w / 2 + offset.X / upp, h / 2 - offset.Y / upp);
            if (!window.Contains(body) || OnPanel(new ScreenRect(body.X - 1, body.Y - 1, 2, 2))) return false;
            if (label is null) continue;
            float px = overlay.PixelFontSize(label, upp);
            Vector2 size = label.UnitSize * px;
            var rect = ScreenRect.Centered(body - new Vector2(0, label.AnchorLift / upp + size.Y / 2), size.X, size.Y);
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
