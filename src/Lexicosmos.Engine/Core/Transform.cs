using System.Numerics;

namespace Lexicosmos.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are worked out
/// from the parent chain when first asked for and kept until this transform or an ancestor changes (a
/// change marks the whole subtree stale, so a turning galaxy costs one pass per frame, not one chain walk
/// per question). Every change is reported to the scene so that physics queries see moves made earlier
/// in the same frame.
/// </summary>
public sealed class Transform
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    readonly List<Transform> _children = new();
    internal bool PhysicsDirty;
    // World values, valid while _worldStale is false. A stale transform has only stale descendants.
    bool _worldStale = true;
    Matrix4x4 _localToWorld;
    Quaternion _worldRotation;
    Vector3 _lossyScale;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Changed(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Changed(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (_worldStale) RefreshWorld();
            return _worldRotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>Product of the scales down the parent chain (exact for unrotated or uniformly scaled chains).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (_worldStale) RefreshWorld();
            return _lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Local-to-world matrix in row-vector form (use with Vector3.Transform).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldStale) RefreshWorld();
            return _localToWorld;
        }
    }

    /// <summary>The same arithmetic as walking the chain each time, done once per change.</summary>
    void RefreshWorld()
    {
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            _lossyScale = _parent.LossyScale * _localScale;
        }
        _worldStale = false;
    }

    void MarkWorldStale()
    {
        if (_worldStale) return;
        _worldStale = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkWorldStale();
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>
    /// A point of this transform's local space in world space. It goes through the whole matrix chain, so a
    /// non-uniformly scaled ancestor above a rotated one places children where they are drawn.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (Matrix4x4.Invert(LocalToWorldMatrix, out var inv)) return Vector3.Transform(world, inv);
        // A zero scale somewhere up the chain: flatten the collapsed axes to 0 instead of failing.
        Vector3 scale = LossyScale;
        Vector3 v = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(Div(v.X, scale.X), Div(v.Y, scale.Y), Div(v.Z, scale.Z));
    }

    static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>Turns a direction from this transform's local space into world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Moves along the object's own axes.</summary>
    public void Translate(Vector3 localOffset) => Position += TransformDirection(localOffset);

    /// <summary>Moves along world axes.</summary>
    public void TranslateWorld(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Turns about an axis given in the object's own local space.</summary>
    public void Rotate(Vector3 localAxis, float degrees) =>
        LocalRotation = _localRotation * MathX.AngleAxis(degrees, localAxis);

    /// <summary>Turns about an axis given in world space, through the object's own position.</summary>
    public void RotateWorld(Vector3 worldAxis, float degrees) =>
        Rotation = MathX.AngleAxis(degrees, worldAxis) * Rotation;

    /// <summary>Turns position and orientation together about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = MathX.AngleAxis(degrees, axis);
        Vector3 pos = Position;
        Position = point + Vector3.Transform(pos - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Points the forward axis at a world position, with the world up direction as up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Vector3 dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir, worldUp);
    }

    /// <summary>Re-parents, keeping the world position, rotation and (approximately) scale by default.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        MarkWorldStale();
        if (keepWorld)
        {
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            Rotation = worldRot;
            Position = worldPos;
        }
        SceneObject.OnParentChanged();
        Changed();
    }

    /// <summary>Moves this transform to the end of its parent's children: among widgets, drawn last, so on top.</summary>
    public void SetAsLastSibling()
    {
        if (_parent is null || _parent._children[^1] == this) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    /// <summary>Direct child by name.</summary>
    public Transform? Find(string name)
    {
        if (name.Contains('/')) return FindPath(name);
        foreach (var c in _children)
            if (c.SceneObject.Name == name && !c.SceneObject.IsDestroyed) return c;
        return null;
    }

    Transform? FindPath(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            t = t.Find(part);
            if (t is null) return null;
        }
        return t;
    }

    bool _childCompactionQueued;

    /// <summary>True the first time a child of this transform is destroyed in a frame.</summary>
    internal bool QueueChildCompaction()
    {
        if (_childCompactionQueued) return false;
        _childCompactionQueued = true;
        return true;
    }

    internal void CompactChildren()
    {
        _childCompactionQueued = false;
        _children.RemoveAll(static c => c.SceneObject.IsDestroyed);
    }

    void Changed()
    {
        MarkWorldStale();
        SceneObject.Scene?.NotifyTransformChanged(this);
    }
}
