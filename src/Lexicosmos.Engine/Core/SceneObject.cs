using System.Numerics;

namespace Lexicosmos.Engine;

/// <summary>A named node of the scene graph with a transform, an active flag and components.</summary>
public sealed class SceneObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;

    public SceneObject(string name = "SceneObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }

    /// <summary>Physics layer, 0 to 31. Layer 2 is skipped by default ray casts.</summary>
    public int Layer { get; set; }

    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending;

    public SceneObject? Parent => Transform.Parent?.SceneObject;
    public IEnumerable<SceneObject> Children => Transform.Children.Select(c => c.SceneObject);
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active and every parent active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Scene?.NotifyActiveChanged(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type) =>
        AttachComponent((Component)(Activator.CreateInstance(type) ?? throw new ArgumentException(type.Name)));

    internal Component AttachComponent(Component c)
    {
        if (c.OwnerInternal != null) throw new InvalidOperationException("Component already attached.");
        c.OwnerInternal = this;
        _components.Add(c);
        Scene?.RegisterComponent(c);
        c.OnAttached();
        return c;
    }

    internal void DetachComponent(Component c) => _components.Remove(c);

    internal void AttachComponentForClone(Component c) => _components.Add(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.Destroyed && c is T t) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.Destroyed && c is T t) yield return t;
    }

    /// <summary>First component of the type on this object or its descendants, depth first, this object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        foreach (var child in Transform.Children.ToArray())
        {
            foreach (var c in child.SceneObject.GetComponentsInChildren<T>(includeInactive))
                yield return c;
        }
    }

    /// <summary>A descendant by a relative path of names separated by "/", or a direct child by name.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.SceneObject;

    /// <summary>Adds a new child object (convenience for building scenes in code).</summary>
    public SceneObject CreateChild(string name, Vector3? localPosition = null)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(Transform, keepWorld: false);
        if (localPosition is { } p) child.Transform.LocalPosition = p;
        return child;
    }

    /// <summary>This object and its descendants, depth first; children are taken as each object is reached.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        var stack = new Stack<SceneObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            var children = o.Transform.Children;
            for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i].SceneObject);
        }
    }

    internal void OnParentChanged()
    {
        if (Parent?.Scene is { } s && Scene != s) s.Adopt(this);
        Scene?.FixRoot(this);
        Scene?.NotifyActiveChanged(this);
    }

    public override string ToString() => Name;
}
