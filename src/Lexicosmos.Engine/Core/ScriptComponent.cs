namespace Lexicosmos.Engine;

/// <summary>
/// A behaviour of the app. Lifecycle, as the frame loop runs it:
/// <list type="table">
/// <item><term><see cref="OnEnable"/></term><description>when the component becomes enabled on an object
/// active in the hierarchy: the first time right before <see cref="Start"/>, later at the next safe point of
/// the frame after <see cref="Enabled"/> or the object's active flag switched it on.</description></item>
/// <item><term><see cref="Start"/></term><description>once, before the first <see cref="Update"/>, when the
/// component is enabled and its object active. A component added during a frame starts after the code that
/// added it has finished, and before its own first update.</description></item>
/// <item><term><see cref="Update"/></term><description>every frame while enabled and active.</description></item>
/// <item><term><see cref="OnGui"/></term><description>in every immediate-mode GUI pass while enabled and
/// active.</description></item>
/// <item><term><see cref="OnDisable"/></term><description>at the next safe point after the component was
/// switched off (its flag, its object's or an ancestor's active flag) and before
/// <see cref="Component.OnDestroy"/> when it is destroyed while on.</description></item>
/// </list>
/// The safe points are: after input and UI events, after the per-frame steps, after the frame routines and
/// after end-of-frame destruction; never while a list of scripts is being walked.
/// <para>Frame routines started on the component resume once per frame while it is enabled and active; they
/// end when it is switched off, destroyed, or its object becomes inactive.</para>
/// <para>Isolation: an exception thrown by <see cref="OnEnable"/>, <see cref="Start"/>, <see cref="Update"/>
/// or <see cref="OnGui"/> is logged once as an error with its stack trace and the component is switched off
/// (<see cref="Enabled"/> becomes false); the rest of the scene goes on. An exception in a frame routine ends
/// that routine only. Setting <see cref="Enabled"/> back to true turns the component on again.</para>
/// </summary>
public abstract class ScriptComponent : Component
{
    bool _enabled = true;
    internal bool Started;
    // OnEnable ran and no OnDisable since: what the hooks last told the component.
    internal bool EnableNotified;
    internal bool ActivationQueued;
    // Place in the scene's script list, so removal needs no search.
    internal int ScriptIndex = -1;
    internal int RunningRoutines;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (OwnerInternal?.Scene is { } scene && !Destroyed) scene.Scripts.QueueActivation(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && OwnerInternal is { ActiveInHierarchy: true };

    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnGui(IGui gui) { }
    protected internal virtual void OnDisable() { }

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
