using System.Numerics;

namespace Lexicosmos.Engine;

/// <summary>
/// Overlap and ray queries over the scene's colliders. A uniform grid of world-space cells keeps sphere
/// overlaps cheap with hundreds of colliders; moved transforms are re-filed lazily before the next query,
/// so a query always sees positions set earlier in the same frame.
/// </summary>
public sealed class PhysicsWorld
{
    public const int IgnoreRaycastLayer = 2;
    /// <summary>Every layer but the ignore-rays layer (the mask −5).</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);
    const int MaxCellsPerCollider = 4096;

    readonly List<Collider> _colliders = new();
    readonly Dictionary<(int, int, int), List<Collider>> _cells = new();
    readonly Dictionary<Collider, ((int, int, int) lo, (int, int, int) hi)> _filed = new();
    readonly HashSet<Collider> _oversized = new();
    readonly List<Transform> _dirty = new();
    readonly HashSet<Collider> _seen = new();
    int _order;

    public PhysicsWorld(float cellSize = 100f) => CellSize = cellSize;

    public float CellSize { get; }
    public int ColliderCount => _colliders.Count;

    internal void Register(Collider c)
    {
        c.RegistrationOrder = _order++;
        c.Registered = true;
        _colliders.Add(c);
        MarkDirty(c.Transform);
    }

    internal void Unregister(Collider c)
    {
        c.Registered = false;
        _colliders.Remove(c);
        Unfile(c);
    }

    internal void MarkDirty(Transform t)
    {
        if (t.PhysicsDirty) return;
        t.PhysicsDirty = true;
        _dirty.Add(t);
    }

    void Refresh()
    {
        if (_dirty.Count == 0) return;
        var dirty = _dirty.ToArray();
        _dirty.Clear();
        foreach (var t in dirty)
        {
            t.PhysicsDirty = false;
            if (t.SceneObject.IsDestroyed) continue;
            foreach (var o in t.SceneObject.SelfAndDescendants())
                foreach (var c in o.GetComponents<Collider>())
                    if (c.Registered) File(c);
        }
    }

    (int, int, int) Cell(Vector3 p) =>
        ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Y / CellSize), (int)MathF.Floor(p.Z / CellSize));

    void File(Collider c)
    {
        Unfile(c);
        var (min, max) = c.WorldBounds();
        c.CachedMin = min;
        c.CachedMax = max;
        var lo = Cell(min);
        var hi = Cell(max);
        long cells = (long)(hi.Item1 - lo.Item1 + 1) * (hi.Item2 - lo.Item2 + 1) * (hi.Item3 - lo.Item3 + 1);
        if (cells > MaxCellsPerCollider || !float.IsFinite(min.X + max.X + min.Y + max.Y + min.Z + max.Z))
        {
            _oversized.Add(c);
            _filed[c] = (lo, lo);
            return;
        }
        for (int x = lo.Item1; x <= hi.Item1; x++)
        for (int y = lo.Item2; y <= hi.Item2; y++)
        for (int z = lo.Item3; z <= hi.Item3; z++)
        {
            if (!_cells.TryGetValue((x, y, z), out var list)) _cells[(x, y, z)] = list = new List<Collider>(4);
            list.Add(c);
        }
        _filed[c] = (lo, hi);
    }

    void Unfile(Collider c)
    {
        if (!_filed.Remove(c, out var range)) return;
        if (_oversized.Remove(c)) return;
        var (lo, hi) = range;
        for (int x = lo.Item1; x <= hi.Item1; x++)
        for (int y = lo.Item2; y <= hi.Item2; y++)
        for (int z = lo.Item3; z <= hi.Item3; z++)
            if (_cells.TryGetValue((x, y, z), out var list)) list.Remove(c);
    }

    /// <summary>
    /// Fills results with every collider whose volume meets the sphere, in the order the colliders were
    /// created, and returns their number. Colliders of inactive objects and disabled colliders are left out.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results)
    {
        Refresh();
        results.Clear();
        _seen.Clear();
        var r = new Vector3(radius);
        var lo = Cell(center - r);
        var hi = Cell(center + r);
        long span = (long)(hi.Item1 - lo.Item1 + 1) * (hi.Item2 - lo.Item2 + 1) * (hi.Item3 - lo.Item3 + 1);
        if (span > MaxCellsPerCollider)
        {
            foreach (var c in _colliders) Consider(c);
        }
        else
        {
            for (int x = lo.Item1; x <= hi.Item1; x++)
            for (int y = lo.Item2; y <= hi.Item2; y++)
            for (int z = lo.Item3; z <= hi.Item3; z++)
                if (_cells.TryGetValue((x, y, z), out var list))
                    foreach (var c in list) Consider(c);
            foreach (var c in _oversized) Consider(c);
        }
        results.Sort((a, b) => a.RegistrationOrder.CompareTo(b.RegistrationOrder));
        return results.Count;

        void Consider(Collider c)
        {
            if (!_seen.Add(c) || !c.Queryable) return;
            if (c.OverlapsSphere(center, radius)) results.Add(c);
        }
    }

    /// <summary>Convenience form that allocates its result.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list);
        return list.ToArray();
    }

    /// <summary>The nearest collider the ray meets within maxDistance on the layers of the mask.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers)
    {
        Refresh();
        hit = default;
        // Hit distances are measured along a unit direction, whatever length the caller passed.
        Vector3 dir = MathX.Normalized(ray.Direction);
        if (dir == Vector3.Zero) return false;
        ray = new Ray(ray.Origin, dir);
        float best = float.PositiveInfinity;
        bool found = false;
        foreach (var c in _colliders)
        {
            if (!c.Queryable || (layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            if (c.Raycast(ray, out var n) is not { } d || d > maxDistance || d >= best) continue;
            best = d;
            hit = new RaycastHit(c, ray.GetPoint(d), n, d);
            found = true;
        }
        return found;
    }
}
