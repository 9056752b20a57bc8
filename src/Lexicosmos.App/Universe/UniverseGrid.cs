using System.Numerics;

namespace Lexicosmos.App.Universe;

/// <summary>
/// A uniform grid of cells over the map's points, each cell listing its points (one array of indices,
/// cell by cell), so that picking and the choice of labels read only the cells near a ray instead of
/// every word. The cells visited by one query are marked with a stamp, so none is read twice, and
/// nothing is allocated after the grid is built.
/// </summary>
public sealed class UniverseGrid
{
    readonly Vector3[] _points;
    readonly int _n;
    readonly Vector3 _min;
    readonly float _cell;
    readonly int[] _cellStart;
    readonly int[] _indices;
    readonly int[] _visited;
    int _stamp;

    /// <param name="points">The points, in any space; the grid spans their bounds.</param>
    /// <param name="cellsPerSide">Cells along each axis.</param>
    public UniverseGrid(Vector3[] points, int cellsPerSide = 32)
    {
        _points = points;
        _n = Math.Max(1, cellsPerSide);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        if (points.Length == 0) { min = Vector3.Zero; max = Vector3.One; }
        Vector3 span = max - min;
        _cell = MathF.Max(1e-6f, MathF.Max(span.X, MathF.Max(span.Y, span.Z)) / _n * 1.0001f);
        _min = min;

        int cells = _n * _n * _n;
        _cellStart = new int[cells + 1];
        var cellOf = new int[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            cellOf[i] = CellIndex(CellOf(points[i]));
            _cellStart[cellOf[i] + 1]++;
        }
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        _indices = new int[points.Length];
        var fill = new int[cells];
        for (int i = 0; i < points.Length; i++)
        {
            int c = cellOf[i];
            _indices[_cellStart[c] + fill[c]++] = i;
        }
        _visited = new int[cells];
    }

    public float CellSize => _cell;

    /// <summary>The widest a ray's reach grows, in cells on each side (a wide view's cone is cut to this).</summary>
    public const int MaxReachCells = 4;

    (int X, int Y, int Z) CellOf(Vector3 p)
    {
        Vector3 q = (p - _min) / _cell;
        return (Math.Clamp((int)q.X, 0, _n - 1), Math.Clamp((int)q.Y, 0, _n - 1), Math.Clamp((int)q.Z, 0, _n - 1));
    }

    int CellIndex((int X, int Y, int Z) c) => (c.Z * _n + c.Y) * _n + c.X;

    /// <summary>Hears of one point of a visited cell.</summary>
    public delegate void PointVisitor<TState>(ref TState state, int index);

    /// <summary>
    /// Visits, nearest first along the ray, every point of the cells that lie within
    /// <paramref name="reach"/> + <paramref name="reachPerUnit"/> × t of the ray at distance t from its
    /// origin (a cone, as a pick radius in pixels or the view is), up to <paramref name="length"/> along it;
    /// reach is in the points' units, from one cell to <see cref="MaxReachCells"/>. Stops once the visitor has seen
    /// <paramref name="maxPoints"/> points.
    /// </summary>
    public void VisitAlongRay<TState>(Vector3 origin, Vector3 direction, float length, float reach, float reachPerUnit,
        ref TState state, PointVisitor<TState> visit, int maxPoints = int.MaxValue)
    {
        if (++_stamp == int.MaxValue) { Array.Clear(_visited); _stamp = 1; }
        direction = Vector3.Normalize(direction);
        if (!ClipToBounds(origin, direction, ref length, out float start)) return;
        float step = _cell * 0.5f;
        int seen = 0;
        for (float t = start; t <= length; t += step)
        {
            Vector3 at = origin + direction * t;
            int r = Math.Clamp((int)MathF.Ceiling((reach + reachPerUnit * t) / _cell), 1, MaxReachCells);
            var c = CellOf(at);
            for (int z = Math.Max(0, c.Z - r); z <= Math.Min(_n - 1, c.Z + r); z++)
            {
                for (int y = Math.Max(0, c.Y - r); y <= Math.Min(_n - 1, c.Y + r); y++)
                {
                    for (int x = Math.Max(0, c.X - r); x <= Math.Min(_n - 1, c.X + r); x++)
                    {
                        int cell = (z * _n + y) * _n + x;
                        if (_visited[cell] == _stamp) continue;
                        _visited[cell] = _stamp;
                        for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                        {
                            visit(ref state, _indices[k]);
                            if (++seen >= maxPoints) return;
                        }
                    }
                }
            }
        }
    }

    /// <summary>Where the ray enters the grid's box (start) and leaves it (length); false when it misses.</summary>
    bool ClipToBounds(Vector3 origin, Vector3 direction, ref float length, out float start)
    {
        Vector3 lo = _min - new Vector3(_cell), hi = _min + new Vector3(_cell * (_n + 1));
        float t0 = 0f, t1 = length;
        for (int a = 0; a < 3; a++)
        {
            float o = origin[a], d = direction[a], l = lo[a], h = hi[a];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < l || o > h) { start = 0; return false; }
                continue;
            }
            float ta = (l - o) / d, tb = (h - o) / d;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) { start = 0; return false; }
        }
        start = t0;
        length = t1;
        return true;
    }
}
