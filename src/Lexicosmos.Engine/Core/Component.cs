namespace Lexicosmos.Engine;

/// <summary>
/// Anything attached to a scene object: colliders, renderers, labels, widgets and script components.
/// Engine-owned state lives here and is never copied when a template is cloned.
/// </summary>
public abstract class Component
{
    internal SceneObject? OwnerInternal;
    internal bool Destroyed;
    // Slot in the scene's list of components of its kind (renderers, labels), so removal needs no search.
    internal int RegistryIndex = -1;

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
