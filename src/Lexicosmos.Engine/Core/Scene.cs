using System.Numerics;

namespace Lexicosmos.Engine;

/// <summary>
/// The world of one screen: its scene objects and the services behaviours use (time, input, physics,
/// log, random numbers, resources, settings, HTTP, adverts). One frame is one call of <see cref="Step"/>:
/// input, UI events, start steps, per-frame steps, frame routines, start steps of objects created during
/// the frame, then end-of-frame destruction. Adds and removes take effect at those safe points only.
/// </summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = new();
    readonly List<SceneObject> _destroyNow = new();
    readonly List<(SceneObject obj, float at)> _destroyLater = new();
    readonly List<Camera> _cameras = new();
    readonly List<Canvas> _canvases = new();

    public Scene(SceneOptions? options = null)
    {
        options ??= new SceneOptions();
        Log = options.Log ?? new MemoryLog();
        StandardOutput = options.StandardOutput ?? TextWriter.Null;
        Random = new SeededRandom(options.RandomSeed);
        Settings = options.Settings ?? SettingsStore.InMemory();
        Http = options.Http ?? new HttpService();
        Adverts = options.Adverts;
        TextMeasurer = options.TextMeasurer ?? new EstimatedTextMeasurer();
        Clipboard = options.Clipboard ?? new MemoryClipboard();
        Routines = new FrameRoutineRunner(this);
        Scripts = new ScriptRunner(this);
        Physics = new PhysicsWorld();
        Input = new InputState();
        UI = new UISystem(this);
    }

    public string Name { get; set; } = "Scene";
    public FrameTime Time { get; } = new();
    public InputState Input { get; }
    public ILog Log { get; }
    public TextWriter StandardOutput { get; }
    public SeededRandom Random { get; }
    public PhysicsWorld Physics { get; }
    public ResourceStore Resources { get; } = new();
    public SettingsStore Settings { get; }
    public HttpService Http { get; }
    public IAdvertSdk? Adverts { get; set; }
    public ITextMeasurer TextMeasurer { get; set; }
    public IClipboard Clipboard { get; set; }
    public FrameRoutineRunner Routines { get; }
    internal ScriptRunner Scripts { get; }

    /// <summary>Every mesh renderer of the scene, for drawing without a walk of the tree.</summary>
    public ComponentRegistry<MeshRenderer> MeshRenderers { get; } = new();

    /// <summary>Every 3-D text label of the scene.</summary>
    public ComponentRegistry<TextLabel> TextLabels { get; } = new();

    /// <summary>Every point cloud of the scene.</summary>
    public ComponentRegistry<PointCloud> PointClouds { get; } = new();
    public UISystem UI { get; }
    /// <summary>Pictures of the window that behaviours asked for (export of the view).</summary>
    public ScreenCapture Capture { get; } = new();
    /// <summary>Places the labels drawn flat on the screen, at the end of every frame.</summary>
    public LabelOverlay Labels { get; } = new();

    /// <summary>The sky-box material; its float "_Rotation" turns it about the vertical axis, in degrees.</summary>
    public Material? Sky { get; set; }

    /// <summary>Direction the scene's single directional light shines towards.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -0.5f, 0.75f));

    public Color32 AmbientColor { get; set; } = new(40, 40, 55, 255);

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Every canvas of the scene, in the order they were added (the UI walks these, not the whole scene).</summary>
    internal IReadOnlyList<Canvas> AllCanvases => _canvases;

    /// <summary>The first enabled main camera on an active object.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.IsMain && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy) return c;
            return null;
        }
    }

    // ---- building ----

    public SceneObject CreateObject(string name, SceneObject? parent = null, Vector3? localPosition = null)
    {
        if (parent != null) return parent.CreateChild(name, localPosition);
        var o = new SceneObject(name);
        Adopt(o);
        if (localPosition is { } p) o.Transform.LocalPosition = p;
        return o;
    }

    /// <summary>Makes an object (and its subtree) part of this scene.</summary>
    internal void Adopt(SceneObject o)
    {
        AdoptSubtree(o);
        if (o.Parent is null && !_roots.Contains(o)) _roots.Add(o);
    }

    void AdoptSubtree(SceneObject d)
    {
        if (d.Scene != this)
        {
            d.Scene = this;
            var components = d.Components;
            for (int i = 0; i < components.Count; i++) RegisterComponent(components[i]);
        }
        var children = d.Transform.Children;
        for (int i = 0; i < children.Count; i++) AdoptSubtree(children[i].SceneObject);
    }

    internal void FixRoot(SceneObject o)
    {
        if (o.Parent is null && !o.IsDestroyed) { if (!_roots.Contains(o)) _roots.Add(o); }
        else
        {
            _roots.Remove(o);
        }
    }

    internal void RegisterComponent(Component c)
    {
        switch (c)
        {
            case ScriptComponent s:
                Scripts.Add(s);
                break;
            case Collider col:
                Physics.Register(col);
                break;
            case Camera cam:
                _cameras.Add(cam);
                break;
            case Canvas canvas:
                _canvases.Add(canvas);
                break;
            case MeshRenderer renderer:
                MeshRenderers.Add(renderer);
                break;
            case PointCloud cloud:
                PointClouds.Add(cloud);
                break;
            case TextLabel label:
                Labels.Register(label);
                TextLabels.Add(label);
                break;
        }
    }

    /// <summary>Finds an object by name (anywhere) or by a path of names from a root ("Canvas Spaceship/Rank").</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            string[] parts = nameOrPath.Split('/', 2);
            foreach (var r in _roots)
                if (r.Name == parts[0] && !r.IsDestroyed && r.Find(parts[1]) is { } hit) return hit;
            return null;
        }
        foreach (var r in _roots.ToArray())
        {
            foreach (var o in r.SelfAndDescendants())
                if (o.Name == nameOrPath && !o.IsDestroyed) return o;
        }
        return null;
    }

    /// <summary>Deep copy of a template placed at a world position and rotation.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var copy = Cloner.Clone(template);
        if (parent != null) copy.Transform.SetParent(parent.Transform, keepWorld: false);
        Adopt(copy);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return copy;
    }

    public SceneObject Instantiate(SceneObject template) =>
        Instantiate(template, template.Transform.Position, template.Transform.Rotation);

    /// <summary>Destroys an object and its subtree at the end of this frame, or after a delay in seconds.</summary>
    public void Destroy(SceneObject? o, float delaySeconds = 0f)
    {
        if (o is null || o.IsDestroyed) return;
        if (delaySeconds > 0f)
        {
            _destroyLater.Add((o, Time.TimeSinceStart + delaySeconds));
        }
        else if (!o.DestroyPending)
        {
            o.DestroyPending = true;
            _destroyNow.Add(o);
        }
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component c)
    {
        if (c.Destroyed) return;
        _componentsToRemove.Add(c);
    }

    readonly List<Component> _componentsToRemove = new();
    // The input of a frame stepped without any: one instance, so such frames allocate nothing.
    readonly RawInput _noInput = new();

    // ---- the frame ----

    /// <summary>
    /// Runs one frame of dt seconds with the given raw input (none: no input this frame). The overlay
    /// labels are placed last, after every script; a host that draws the bodies first may leave that
    /// to <see cref="PlaceLabels"/>, called before the labels are drawn (nothing in between reads them).
    /// </summary>
    public void Step(float dt, RawInput? input = null, bool placeLabels = true)
    {
        Time.DeltaTime = dt;
        Time.TimeSinceStart += dt;
        Time.FrameCount++;
        RawInput raw;
        if (input != null)
        {
            raw = input;
        }
        else
        {
            _noInput.MousePosition = Input.MousePosition;
            raw = _noInput;
        }
        // Keys typed into a focused field (Escape and Enter included) are the field's, not the scripts'.
        bool hadFocus = UI.KeyboardCaptured;
        bool pointerOnUi = UI.Process(raw);
        Input.Update(raw, pointerOnUi, hadFocus || UI.KeyboardCaptured);

        RunPendingStarts();
        Scripts.UpdateAll();
        Scripts.FlushActivations();
        Routines.ResumeAll();
        RunPendingStarts();
        EndOfFrame();
        Scripts.FlushActivations();
        if (placeLabels) PlaceLabels(dt);
    }

    /// <summary>Places the overlay labels for the current camera, window and panels (the end of a frame's step).</summary>
    public void PlaceLabels(float dt) => Labels.Place(this, dt);

    /// <summary>Runs the immediate-mode GUI pass of every active script.</summary>
    public void RunGui(IGui gui) => Scripts.GuiAll(gui);

    /// <summary>Runs start steps that are due now (useful right after building a scene).</summary>
    public void RunPendingStarts() => Scripts.RunPendingStarts();

    void EndOfFrame()
    {
        for (int i = _destroyLater.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _destroyLater[i];
            if (Time.TimeSinceStart >= at - 1e-5f)
            {
                _destroyLater.RemoveAt(i);
                Destroy(obj);
            }
        }
        // By index: an OnDestroy hook may queue further removals, which are handled in the same pass.
        for (int i = 0; i < _componentsToRemove.Count; i++) RemoveComponent(_componentsToRemove[i]);
        _componentsToRemove.Clear();
        for (int i = 0; i < _destroyNow.Count; i++) DestroyTree(_destroyNow[i]);
        _destroyNow.Clear();
        // Destroyed children leave their parents' lists in one pass per parent, not one search each.
        for (int i = 0; i < _parentsToCompact.Count; i++) _parentsToCompact[i].Transform.CompactChildren();
        _parentsToCompact.Clear();
        if (_rootsToCompact)
        {
            _roots.RemoveAll(static r => r.IsDestroyed);
            _rootsToCompact = false;
        }
        Scripts.Compact();
        MeshRenderers.Compact();
        TextLabels.Compact();
        PointClouds.Compact();
    }

    readonly List<SceneObject> _parentsToCompact = new();
    readonly List<Component> _componentBuffer = new();
    bool _rootsToCompact;

    void DestroyTree(SceneObject o)
    {
        if (o.IsDestroyed) return;
        DestroySubtree(o);
        if (o.Parent is { } p && p.Transform.QueueChildCompaction()) _parentsToCompact.Add(p);
        if (o.Parent is null) _rootsToCompact = true;
    }

    void DestroySubtree(SceneObject d)
    {
        int first = _componentBuffer.Count;
        _componentBuffer.AddRange(d.Components);
        for (int i = first; i < _componentBuffer.Count; i++) RemoveComponent(_componentBuffer[i]);
        _componentBuffer.RemoveRange(first, _componentBuffer.Count - first);
        d.IsDestroyed = true;
        var children = d.Transform.Children;
        for (int i = 0; i < children.Count; i++) DestroySubtree(children[i].SceneObject);
    }

    void RemoveComponent(Component c)
    {
        if (c.Destroyed) return;
        if (c is ScriptComponent script) Scripts.DisableForDestroy(script);
        try { c.OnDestroy(); }
        catch (Exception e) { ReportException(c, e, nameof(c.OnDestroy)); }
        c.Destroyed = true;
        if (c is ScriptComponent s) Scripts.Remove(s);
        if (c is Collider col) Physics.Unregister(col);
        if (c is Camera cam) _cameras.Remove(cam);
        if (c is Canvas canvas) _canvases.Remove(canvas);
        if (c is MeshRenderer renderer) MeshRenderers.Remove(renderer);
        if (c is PointCloud cloud) PointClouds.Remove(cloud);
        if (c is TextLabel label)
        {
            Labels.Unregister(label);
            TextLabels.Remove(label);
        }
        c.OwnerInternal?.DetachComponent(c);
    }

    /// <summary>One error line for an exception from a hook, with its full stack trace.</summary>
    internal void ReportException(Component c, Exception e, string step, bool switchedOff = false)
    {
        string where = c.OwnerInternal is { } o ? $"{c.GetType().Name} on \"{o.Name}\"" : c.GetType().Name;
        string after = switchedOff ? "; the component is switched off" : "";
        Log.Error($"Error in {where} ({step}){after}: {e}");
    }

    internal void NotifyTransformChanged(Transform t) => Physics.MarkDirty(t);

    internal void NotifyActiveChanged(SceneObject o)
    {
        Physics.MarkDirty(o.Transform);
        Scripts.QueueSubtree(o);
    }

    /// <summary>All objects of the scene, depth first (for renderers and tests).</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var r in _roots.ToArray())
        {
            foreach (var o in r.SelfAndDescendants())
                yield return o;
        }
    }
}

/// <summary>Services a scene is built with; anything left null gets an in-memory default.</summary>
public sealed class SceneOptions
{
    public ILog? Log { get; init; }
    public TextWriter? StandardOutput { get; init; }
    public int RandomSeed { get; init; } = 20261222;
    public SettingsStore? Settings { get; init; }
    public HttpService? Http { get; init; }
    public IAdvertSdk? Adverts { get; init; }
    public ITextMeasurer? TextMeasurer { get; init; }
    public IClipboard? Clipboard { get; init; }
}
