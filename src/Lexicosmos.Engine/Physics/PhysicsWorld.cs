using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lexicosmos.Engine;

/// <summary>
/// Overlap and ray queries over the scene's colliders. A uniform grid of world-space cells keeps sphere
/// overlaps cheap with hundreds of colliders; moved transforms (and colliders whose shape changed) are
/// re-filed lazily before the next query, so a query always sees positions set earlier in the same frame.
/// The query and filing paths are compiled fully optimised from their first call: a plot runs them tens of
/// thousands of times within one frame, usually before the runtime has promoted them from its quick first
/// compile.
/// </summary>
public sealed class PhysicsWorld
{
    public const int IgnoreRaycastLayer = 2;
    /// <summary>Every layer but the ignore-rays layer (the mask −5).</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);
    const int MaxCellsPerCollider = 4096;

    // In creation order. Unregistered colliders stay until the next walk or registration compacts the
    // list, so that destroying a galaxy of hundreds of colliders is not quadratic.
    readonly List<Collider> _colliders = new();
    int _unregisteredInList;
    // Cell key to the number of its list.
    readonly CellMap _cellIndex = new();
    readonly List<List<Collider>> _cells = new();
    readonly List<Collider> _oversized = new();
    // Cells (by number) still holding colliders that left the world, each listed once: a galaxy's colliders
    // share a few crowded cells, so searching a cell for each leaving collider made teardown quadratic.
    readonly List<int> _cellsToSweep = new();
    readonly List<bool> _cellQueued = new();
    bool _oversizedToSweep;
    readonly List<Transform> _dirty = new();
    // The hits of the query being answered and their sort keys: creation order in the high half, the hit's
    // place in the buffer in the low half.
    Hit[] _hits = new Hit[64];
    long[] _hitKeys = new long[64];
    int _hitCount;
    int _order;
    int _stamp;
    int _refreshStamp;

    /// <summary>
    /// A galaxy's elements are 50 to 220 units across and the separation asks within 150 of each: cells of
    /// 300 keep each element in one to four cells and a query to a few lookups, where smaller cells make
    /// every query walk the same large bodies in many cells.
    /// </summary>
    public PhysicsWorld(float cellSize = 300f) => CellSize = cellSize;

    public float CellSize { get; }

    public int ColliderCount => _colliders.Count - _unregisteredInList;

    internal void Register(Collider c)
    {
        // A collider can come back after leaving: its old entries must be gone before the new ones are added.
        Compact();
        Sweep();
        c.RegistrationOrder = _order++;
        c.Registered = true;
        // Refresh stamps count per world: one left from another world must not pass for this world's.
        c.RefreshStamp = 0;
        _colliders.Add(c);
        MarkDirty(c.Transform);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _unregisteredInList++;
        LeaveCells(c);
    }

    // Takes a leaving collider off the grid without searching the cells: they are swept once, before the
    // next refresh or registration, however many of their colliders left.
    void LeaveCells(Collider c)
    {
        var filing = c.Filing;
        c.Filing = GridFiling.None;
        if (filing == GridFiling.Oversized)
        {
            _oversizedToSweep = true;
            return;
        }
        if (filing != GridFiling.Cells) return;
        var (lo, hi) = (c.FiledLo, c.FiledHi);
        for (int x = lo.X; x <= hi.X; x++)
        {
            for (int y = lo.Y; y <= hi.Y; y++)
            {
                for (int z = lo.Z; z <= hi.Z; z++)
                {
                    if (!_cellIndex.TryGetValue(Key(x, y, z), out int index) || _cellQueued[index]) continue;
                    _cellQueued[index] = true;
                    _cellsToSweep.Add(index);
                }
            }
        }
    }

    void Sweep()
    {
        for (int i = 0; i < _cellsToSweep.Count; i++)
        {
            int index = _cellsToSweep[i];
            _cellQueued[index] = false;
            _cells[index].RemoveAll(static c => !c.Registered);
        }
        _cellsToSweep.Clear();
        if (_oversizedToSweep)
        {
            _oversized.RemoveAll(static c => !c.Registered);
            _oversizedToSweep = false;
        }
    }

    void Compact()
    {
        if (_unregisteredInList == 0) return;
        _colliders.RemoveAll(static c => !c.Registered);
        _unregisteredInList = 0;
    }

    internal void MarkDirty(Transform t)
    {
        if (t.PhysicsDirty) return;
        t.PhysicsDirty = true;
        _dirty.Add(t);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Refresh()
    {
        Sweep();
        if (_dirty.Count == 0) return;
        int stamp = ++_refreshStamp;
        // Walk by index: filing never marks anything dirty, and a copy of the list would be garbage per query.
        for (int i = 0; i < _dirty.Count; i++)
        {
            var t = _dirty[i];
            t.PhysicsDirty = false;
            // A clone marks both its root and its colliders' own objects; the leaves are filed with the root.
            if (t.SceneObject.IsDestroyed || (t.ChildCount == 0 && !HasUnfiledCollider(t.SceneObject, stamp))) continue;
            RefileSubtree(t, WorldPose.Of(t), stamp);
        }
        _dirty.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void RefileSubtree(Transform t, in WorldPose pose, int stamp)
    {
        var components = t.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Nothing moves while a refresh runs, so a collider already filed by it is where it belongs.
            if (components[i] is Collider { Registered: true, Destroyed: false } c && c.RefreshStamp != stamp)
            {
                c.RefreshStamp = stamp;
                File(c, pose);
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A leaf without colliders needs no pose (the rocks of an asteroid field, a body's mesh).
            if (child.ChildCount == 0 && !HasUnfiledCollider(child.SceneObject, stamp)) continue;
            RefileSubtree(child, pose.Child(child), stamp);
        }
    }

    // Whether the object holds a collider that this refresh has not filed yet.
    static bool HasUnfiledCollider(SceneObject o, int stamp)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c && c.RefreshStamp != stamp) return true;
        return false;
    }

    GridCell CellOf(Vector3 p) =>
        new((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Y / CellSize), (int)MathF.Floor(p.Z / CellSize));

    // 21 bits per axis: cells from about −10^8 to 10^8 world units at the default size, far past any galaxy.
    static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    static long Span(GridCell lo, GridCell hi) => (long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void File(Collider c, in WorldPose pose)
    {
        c.CacheWorldShape(pose);
        c.FiledActive = pose.Active;
        Vector3 min = c.CachedMin, max = c.CachedMax;
        bool finite = float.IsFinite(min.X + max.X + min.Y + max.Y + min.Z + max.Z);
        var lo = finite ? CellOf(min) : default;
        var hi = finite ? CellOf(max) : default;
        bool oversized = !finite || Span(lo, hi) > MaxCellsPerCollider;

        // Most moves stay within the same cells: the stored shape is all that needs updating.
        if (oversized && c.Filing == GridFiling.Oversized) return;
        if (!oversized && c.Filing == GridFiling.Cells && c.FiledLo == lo && c.FiledHi == hi) return;
        Unfile(c);
        if (oversized)
        {
            _oversized.Add(c);
            c.Filing = GridFiling.Oversized;
            return;
        }
        for (int x = lo.X; x <= hi.X; x++)
        {
            for (int y = lo.Y; y <= hi.Y; y++)
            {
                for (int z = lo.Z; z <= hi.Z; z++)
                {
                    long key = Key(x, y, z);
                    int index = _cellIndex.GetOrAdd(key, _cells.Count, out bool added);
                    if (added)
                    {
                        _cells.Add(new List<Collider>(4));
                        _cellQueued.Add(false);
                    }
                    _cells[index].Add(c);
                }
            }
        }
        c.Filing = GridFiling.Cells;
        c.FiledLo = lo;
        c.FiledHi = hi;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Unfile(Collider c)
    {
        var filing = c.Filing;
        c.Filing = GridFiling.None;
        if (filing == GridFiling.Oversized)
        {
            RemoveFrom(_oversized, c);
            return;
        }
        if (filing != GridFiling.Cells) return;
        var (lo, hi) = (c.FiledLo, c.FiledHi);
        for (int x = lo.X; x <= hi.X; x++)
        {
            for (int y = lo.Y; y <= hi.Y; y++)
            {
                for (int z = lo.Z; z <= hi.Z; z++)
                    if (_cellIndex.TryGetValue(Key(x, y, z), out int index)) RemoveFrom(_cells[index], c);
            }
        }
    }

    // By reference, moving the last entry into the gap: the order within a cell does not matter, as every
    // query sorts what it found.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void RemoveFrom(List<Collider> list, Collider c)
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < span.Length; i++)
        {
            if (!ReferenceEquals(span[i], c)) continue;
            int last = span.Length - 1;
            span[i] = span[last];
            list.RemoveAt(last);
            return;
        }
    }

    /// <summary>
    /// Fills results with every collider whose volume meets the sphere, in the order the colliders were
    /// created, and returns their number. Colliders of inactive objects and disabled colliders are left out.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results) =>
        OverlapSphere(center, radius, results, null);

    /// <summary>
    /// As <see cref="OverlapSphere(Vector3, float, List{Collider})"/>, keeping only the colliders that
    /// <paramref name="include"/> accepts (all when it is null). A caller that would skip some colliders
    /// anyway saves their exact tests and their share of the sorting.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, Predicate<Collider>? include)
    {
        Refresh();
        results.Clear();
        _hitCount = 0;
        int stamp = ++_stamp;
        var r = new Vector3(radius);
        Vector3 qMin = center - r, qMax = center + r;
        var lo = CellOf(qMin);
        var hi = CellOf(qMax);
        if (!float.IsFinite(qMin.X + qMax.X + qMin.Y + qMax.Y + qMin.Z + qMax.Z) || Span(lo, hi) > MaxCellsPerCollider)
        {
            Compact();
            foreach (var c in _colliders) Consider(c);
        }
        else
        {
            for (int x = lo.X; x <= hi.X; x++)
            {
                for (int y = lo.Y; y <= hi.Y; y++)
                {
                    for (int z = lo.Z; z <= hi.Z; z++)
                    {
                        if (!_cellIndex.TryGetValue(Key(x, y, z), out int index)) continue;
                        var cell = CollectionsMarshal.AsSpan(_cells[index]);
                        for (int i = 0; i < cell.Length; i++) Consider(cell[i]);
                    }
                }
            }
            foreach (var c in _oversized) Consider(c);
        }
        CopySortedHits(results);
        return results.Count;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Consider(Collider c)
        {
            if (c.QueryStamp == stamp) return;
            c.QueryStamp = stamp;
            // Bounds first: most candidates from the cells are rejected without the exact test.
            if (c.CachedMax.X < qMin.X || c.CachedMin.X > qMax.X || c.CachedMax.Y < qMin.Y || c.CachedMin.Y > qMax.Y ||
                c.CachedMax.Z < qMin.Z || c.CachedMin.Z > qMax.Z)
            {
                return;
            }
            if (!c.QueryableAsFiled) return;
            if (include != null && !include(c)) return;
            if (!c.OverlapsCachedSphere(center, radius)) return;
            int n = _hitCount++;
            if (n == _hits.Length)
            {
                Array.Resize(ref _hits, n * 2);
                Array.Resize(ref _hitKeys, n * 2);
            }
            _hits[n].Collider = c;
            _hitKeys[n] = ((long)c.RegistrationOrder << 32) | (uint)n;
        }
    }

    // Puts the hits gathered into results in creation order. Sorting plain numbers, and moving each hit once
    // at the end, keeps the shared generic sort (slow in the first frames) and the checked stores into an
    // array of colliders out of every query.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void CopySortedHits(List<Collider> results)
    {
        int n = _hitCount;
        var keys = _hitKeys.AsSpan(0, n);
        // Shell sort: in place, no recursion, and quick on the tens to hundreds of hits a query finds.
        foreach (int gap in ShellGaps)
        {
            for (int i = gap; i < n; i++)
            {
                long k = keys[i];
                int j = i;
                for (; j >= gap && keys[j - gap] > k; j -= gap) keys[j] = keys[j - gap];
                keys[j] = k;
            }
        }
        CollectionsMarshal.SetCount(results, n);
        var into = CollectionsMarshal.AsSpan(results);
        for (int i = 0; i < n; i++)
        {
            ref var hit = ref _hits[(int)keys[i]];
            into[i] = hit.Collider;
            // Not kept alive by the buffer after it has left the world.
            hit.Collider = null!;
        }
    }

    // Ciura's gaps, then growing by 2.25 for queries that meet thousands of colliders.
    static readonly int[] ShellGaps = [90927, 40412, 17961, 7983, 3548, 1577, 701, 301, 132, 57, 23, 10, 4, 1];

    // A wrapper, so that storing into the buffer needs no check of the array's element type.
    struct Hit
    {
        public Collider Collider;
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
        Compact();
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
