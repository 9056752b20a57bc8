using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lexicosmos.Engine;

/// <summary>A volume that physics queries see, placed on a scene object and moving with it.</summary>
public abstract class Collider : Component
{
    // The physics world's bookkeeping: a clone gets its own when its scene registers it.
    [NotCloned] internal int RegistrationOrder;
    [NotCloned] internal bool Registered;
    [NotCloned] internal Vector3 CachedMin, CachedMax;
    // Stamp of the last overlap query that looked at this collider, so a query sees it once however many
    // grid cells it spans.
    [NotCloned] internal int QueryStamp;
    // Where the grid has this collider filed, kept on the collider so that re-filing needs no lookup.
    [NotCloned] internal GridFiling Filing;
    [NotCloned] internal GridCell FiledLo, FiledHi;
    // Stamp of the last refresh that filed this collider: a collider under several moved transforms is
    // filed once per refresh.
    [NotCloned] internal int RefreshStamp;
    // Whether the object was active in the hierarchy when last filed. Every change of an active flag or a
    // parent marks the subtree for re-filing, so before any query this equals the live value.
    [NotCloned] internal bool FiledActive;

    public bool Enabled = true;
    public bool IsTrigger;

    internal bool Queryable => Enabled && !Destroyed && OwnerInternal is { ActiveInHierarchy: true };

    /// <summary><see cref="Queryable"/> without walking up the parents: valid right after a refresh.</summary>
    internal bool QueryableAsFiled => Enabled && !Destroyed && FiledActive;

    /// <summary>A change of shape moves the collider in the physics grid just as a move does.</summary>
    protected void ShapeChanged()
    {
        if (Registered && OwnerInternal?.Scene is { } scene) scene.Physics.MarkDirty(OwnerInternal.Transform);
    }

    /// <summary>
    /// Stores the world-space shape that <see cref="OverlapsCachedSphere"/> tests against, and its bounds in
    /// <see cref="CachedMin"/> and <see cref="CachedMax"/>, from the pose of the collider's own object.
    /// </summary>
    internal abstract void CacheWorldShape(in WorldPose pose);

    /// <summary>The overlap test on the shape stored when the collider was last filed.</summary>
    internal abstract bool OverlapsCachedSphere(Vector3 center, float radius);

    /// <summary>World-space axis-aligned bounds.</summary>
    public abstract (Vector3 min, Vector3 max) WorldBounds();

    public abstract bool OverlapsSphere(Vector3 center, float radius);

    /// <summary>Distance along the ray to the first point on this collider, or null when the ray misses.</summary>
    public abstract float? Raycast(Ray ray, out Vector3 normal);
}

/// <summary>An oriented box: centre and size in the object's local space, scaled and turned with it.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;
    [NotCloned] Vector3 _cachedCenter, _cachedHalf;
    [NotCloned] Quaternion _cachedInverse = Quaternion.Identity;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override void CacheWorldShape(in WorldPose pose)
    {
        Vector3 scale = Vector3.Abs(pose.Scale);
        Vector3 c = pose.TransformPoint(Center), h = Size * scale * 0.5f;
        Quaternion r = pose.Rotation;
        _cachedCenter = c;
        _cachedInverse = Quaternion.Inverse(r);
        _cachedHalf = h;
        (CachedMin, CachedMax) = Bounds(c, r, h);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override bool OverlapsCachedSphere(Vector3 center, float radius)
    {
        Vector3 local = Vector3.Transform(center - _cachedCenter, _cachedInverse);
        Vector3 closest = Vector3.Clamp(local, -_cachedHalf, _cachedHalf);
        return Vector3.DistanceSquared(local, closest) <= radius * radius;
    }

    (Vector3 center, Quaternion rotation, Vector3 half) WorldBox()
    {
        var t = Transform;
        Vector3 scale = Vector3.Abs(t.LossyScale);
        return (t.TransformPoint(Center), t.Rotation, Size * scale * 0.5f);
    }

    public override (Vector3 min, Vector3 max) WorldBounds()
    {
        var (c, r, h) = WorldBox();
        return Bounds(c, r, h);
    }

    static (Vector3 min, Vector3 max) Bounds(Vector3 c, Quaternion r, Vector3 h)
    {
        var m = Matrix4x4.CreateFromQuaternion(r);
        var ext = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return (c - ext, c + ext);
    }

    public override bool OverlapsSphere(Vector3 center, float radius)
    {
        var (c, r, h) = WorldBox();
        Vector3 local = Vector3.Transform(center - c, Quaternion.Inverse(r));
        Vector3 closest = Vector3.Clamp(local, -h, h);
        return Vector3.DistanceSquared(local, closest) <= radius * radius;
    }

    public override float? Raycast(Ray ray, out Vector3 normal)
    {
        normal = Vector3.Zero;
        var (c, r, h) = WorldBox();
        var inv = Quaternion.Inverse(r);
        Vector3 o = Vector3.Transform(ray.Origin - c, inv);
        Vector3 d = Vector3.Transform(ray.Direction, inv);
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axisHit = -1;
        float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return null;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float s = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
            if (t1 > tMin) { tMin = t1; axisHit = i; sign = s; }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return null;
        }
        if (tMax < 0) return null;
        float hit = tMin >= 0 ? tMin : 0;
        if (axisHit >= 0)
        {
            var n = axisHit == 0 ? Vector3.UnitX : axisHit == 1 ? Vector3.UnitY : Vector3.UnitZ;
            normal = Vector3.Transform(n * sign, r);
        }
        return hit;
    }
}

/// <summary>A sphere: centre in local space, radius scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;
    [NotCloned] Vector3 _cachedCenter;
    [NotCloned] float _cachedRadius;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override void CacheWorldShape(in WorldPose pose)
    {
        Vector3 s = Vector3.Abs(pose.Scale);
        Vector3 c = pose.TransformPoint(Center);
        float r = Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        (_cachedCenter, _cachedRadius) = (c, r);
        (CachedMin, CachedMax) = (c - new Vector3(r), c + new Vector3(r));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override bool OverlapsCachedSphere(Vector3 center, float radius)
    {
        float sum = _cachedRadius + radius;
        return Vector3.DistanceSquared(_cachedCenter, center) <= sum * sum;
    }

    (Vector3 c, float r) WorldSphere()
    {
        var t = Transform;
        Vector3 s = Vector3.Abs(t.LossyScale);
        return (t.TransformPoint(Center), Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    public override (Vector3 min, Vector3 max) WorldBounds()
    {
        var (c, r) = WorldSphere();
        return (c - new Vector3(r), c + new Vector3(r));
    }

    public override bool OverlapsSphere(Vector3 center, float radius)
    {
        var (c, r) = WorldSphere();
        float sum = r + radius;
        return Vector3.DistanceSquared(c, center) <= sum * sum;
    }

    public override float? Raycast(Ray ray, out Vector3 normal)
    {
        normal = Vector3.Zero;
        var (c, r) = WorldSphere();
        Vector3 oc = ray.Origin - c;
        float b = Vector3.Dot(oc, ray.Direction);
        float cc = Vector3.Dot(oc, oc) - r * r;
        float disc = b * b - cc;
        if (disc < 0) return null;
        float sq = MathF.Sqrt(disc);
        float t = -b - sq;
        if (t < 0) t = -b + sq;
        if (t < 0) return null;
        if (cc <= 0) t = 0; // origin inside the sphere
        normal = MathX.Normalized(ray.GetPoint(t) - c);
        return t;
    }
}

/// <summary>The first thing a ray met.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
}
