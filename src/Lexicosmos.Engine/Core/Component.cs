namespace Lexicosmos.Engine;

/// <summary>
/// Anything attached to a scene object: colliders, renderers, labels, widgets and script components.
/// Engine-owned state lives here and is never copied when a template is cloned.
/// </summary>
public abstract class Component
{
    internal SceneObject? OwnerInternal;
    internal bool Destroyed;

    public SceneObject SceneObject => OwnerInternal ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => SceneObject.Transform;
    public Scene Scene => SceneObject.Scene ?? throw new InvalidOperationException("Scene object is not in a scene.");
    public bool IsDestroyed => Destroyed;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Called once when the component is destroyed, before it is detached.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Called once right after the component has been attached (before any start step).</summary>
    protected internal virtual void OnAttached() { }
}

/// <summary>
/// A behaviour of the app. Lifecycle, as the frame loop runs it:
/// <list type="number">
/// <item><see cref="Start"/> runs once, before the first <see cref="Update"/>, when the component is enabled
/// and its object active. A component added during a frame starts after the code that added it has finished,
/// and before its own first update.</item>
/// <item><see cref="Update"/> runs every frame while enabled and active in the hierarchy.</item>
/// <item><see cref="OnGui"/> runs in every immediate-mode GUI pass while enabled and active.</item>
/// <item>Frame routines started on the component resume once per frame and end when it is destroyed
/// or its object becomes inactive.</item>
/// </list>
/// An exception thrown by any hook is logged and does not stop the frame.
/// </summary>
public abstract class ScriptComponent : Component
{
    bool _enabled = true;
    internal bool Started;

    public bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && OwnerInternal is { ActiveInHierarchy: true };

    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnGui(IGui gui) { }

    // Shortcuts to the scene's services, so behaviours read like the algorithms they implement.
    protected FrameTime Time => Scene.Time;
    protected InputState Input => Scene.Input;
    protected ILog Log => Scene.Log;
    protected SeededRandom Random => Scene.Random;
    protected PhysicsWorld Physics => Scene.Physics;
    protected Camera? MainCamera => Scene.MainCamera;

    /// <summary>Starts a frame routine: its first step runs now, inside this call.</summary>
    public FrameRoutine StartRoutine(IEnumerator<object?> routine) => Scene.Routines.Start(this, routine);

    public void StopAllRoutines() => Scene.Routines.StopAll(this);
}
