using System.Numerics;

namespace Lexicosmos.Engine;

/// <summary>
/// Overlap and ray queries over the scene's colliders. A uniform grid of world-space cells keeps sphere
/// overlaps cheap with hundreds of colliders; moved transforms (and colliders whose shape changed) are
/// re-filed lazily before the next query, so a query always sees positions set earlier in the same frame.
/// </summary>
public sealed class PhysicsWorld
{
    public const int IgnoreRaycastLayer = 2;
    /// <summary>Every layer but the ignore-rays layer (the mask −5).</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);
    const int MaxCellsPerCollider = 4096;

    readonly List<Collider> _colliders = new();
    readonly Dictionary<long, List<Collider>> _cells = new();
    readonly Dictionary<Collider, (Cell lo, Cell hi)> _filed = new();
    readonly List<Collider> _oversized = new();
    readonly List<Transform> _dirty = new();
    static readonly Comparison<Collider> ByCreation = (a, b) => a.RegistrationOrder.CompareTo(b.RegistrationOrder);
    int _order;
    int _stamp;

    public PhysicsWorld(float cellSize = 100f) => CellSize = cellSize;

    public float CellSize { get; }
    public int ColliderCount => _colliders.Count;

    readonly record struct Cell(int X, int Y, int Z);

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
        // Walk by index: filing never marks anything dirty, and a copy of the list would be garbage per query.
        for (int i = 0; i < _dirty.Count; i++)
        {
            var t = _dirty[i];
            t.PhysicsDirty = false;
            if (!t.SceneObject.IsDestroyed) RefileSubtree(t);
        }
        _dirty.Clear();
    }

    void RefileSubtree(Transform t)
    {
        var components = t.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider { Registered: true, Destroyed: false } c) File(c);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) RefileSubtree(children[i]);
    }

    Cell CellOf(Vector3 p) =>
        new((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Y / CellSize), (int)MathF.Floor(p.Z / CellSize));

    // 21 bits per axis: cells from about −10^8 to 10^8 world units at the default size, far past any galaxy.
    static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    static long Span(Cell lo, Cell hi) => (long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1);

    void File(Collider c)
    {
        var (min, max) = c.WorldBounds();
        c.CachedMin = min;
        c.CachedMax = max;
        c.CacheWorldShape();
        bool finite = float.IsFinite(min.X + max.X + min.Y + max.Y + min.Z + max.Z);
        var lo = finite ? CellOf(min) : default;
        var hi = finite ? CellOf(max) : default;
        bool oversized = !finite || Span(lo, hi) > MaxCellsPerCollider;

        if (_filed.TryGetValue(c, out var was))
        {
            bool wasOversized = _oversized.Contains(c);
            // Most moves stay within the same cells: the stored shape is all that needs updating.
            if (oversized && wasOversized) return;
            if (!oversized && !wasOversized && was.lo == lo && was.hi == hi) return;
            Unfile(c);
        }
        if (oversized)
        {
            _oversized.Add(c);
            _filed[c] = (lo, lo);
            return;
        }
        for (int x = lo.X; x <= hi.X; x++)
        for (int y = lo.Y; y <= hi.Y; y++)
        for (int z = lo.Z; z <= hi.Z; z++)
        {
            long key = Key(x, y, z);
            if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<Collider>(4);
            list.Add(c);
        }
        _filed[c] = (lo, hi);
    }

    void Unfile(Collider c)
    {
        if (!_filed.Remove(c, out var range)) return;
        if (_oversized.Remove(c)) return;
        var (lo, hi) = range;
        for (int x = lo.X; x <= hi.X; x++)
        for (int y = lo.Y; y <= hi.Y; y++)
        for (int z = lo.Z; z <= hi.Z; z++)
            if (_cells.TryGetValue(Key(x, y, z), out var list)) list.Remove(c);
    }

    /// <summary>
    /// Fills results with every collider whose volume meets the sphere, in the order the colliders were
    /// created, and returns their number. Colliders of inactive objects and disabled colliders are left out.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results)
    {
        Refresh();
        results.Clear();
        int stamp = ++_stamp;
        var r = new Vector3(radius);
        Vector3 qMin = center - r, qMax = center + r;
        var lo = CellOf(qMin);
        var hi = CellOf(qMax);
        if (!float.IsFinite(qMin.X + qMax.X + qMin.Y + qMax.Y + qMin.Z + qMax.Z) || Span(lo, hi) > MaxCellsPerCollider)
        {
            foreach (var c in _colliders) Consider(c);
        }
        else
        {
            for (int x = lo.X; x <= hi.X; x++)
            for (int y = lo.Y; y <= hi.Y; y++)
            for (int z = lo.Z; z <= hi.Z; z++)
            {
                if (!_cells.TryGetValue(Key(x, y, z), out var list)) continue;
                for (int i = 0; i < list.Count; i++) Consider(list[i]);
            }
            foreach (var c in _oversized) Consider(c);
        }
        if (results.Count > 1) results.Sort(ByCreation);
        return results.Count;

        void Consider(Collider c)
        {
            if (c.QueryStamp == stamp) return;
            c.QueryStamp = stamp;
            // Bounds first: most candidates from the cells are rejected without the exact test.
            if (c.CachedMax.X < qMin.X || c.CachedMin.X > qMax.X || c.CachedMax.Y < qMin.Y || c.CachedMin.Y > qMax.Y ||
                c.CachedMax.Z < qMin.Z || c.CachedMin.Z > qMax.Z) return;
            if (!c.Queryable) return;
            if (c.OverlapsCachedSphere(center, radius)) results.Add(c);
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
