namespace Lexicosmos.Engine;

/// <summary>
/// Rectangles already taken on the screen, filed in square cells so that asking whether a new one
/// overlaps any of them looks at its neighbourhood only. Reset once per frame; keeps its storage.
/// </summary>
sealed class RectGrid
{
    const float Cell = 64f;
    readonly List<ScreenRect> _rects = new();
    List<int>[] _cells = [];
    int _columns, _rows;

    public int Count => _rects.Count;

    public void Reset(int width, int height)
    {
        int columns = Math.Max(1, (int)MathF.Ceiling(width / Cell)), rows = Math.Max(1, (int)MathF.Ceiling(height / Cell));
        if (columns * rows > _cells.Length)
        {
            var grown = new List<int>[columns * rows];
            Array.Copy(_cells, grown, _cells.Length);
            for (int i = _cells.Length; i < grown.Length; i++) grown[i] = new List<int>();
            _cells = grown;
        }
        _columns = columns;
        _rows = rows;
        for (int i = 0; i < columns * rows; i++) _cells[i].Clear();
        _rects.Clear();
    }

    public void Add(ScreenRect r)
    {
        int index = _rects.Count;
        _rects.Add(r);
        Span(r, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) _cells[y * _columns + x].Add(index);
    }

    public bool Overlaps(ScreenRect r)
    {
        Span(r, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                foreach (int i in _cells[y * _columns + x])
                    if (_rects[i].Overlaps(r)) return true;
            }
        }
        return false;
    }

    // Cells a rectangle touches, clamped to the grid (rectangles off the screen land in the border cells).
    void Span(ScreenRect r, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Clamp((int)MathF.Floor(r.X / Cell), 0, _columns - 1);
        y0 = Math.Clamp((int)MathF.Floor(r.Y / Cell), 0, _rows - 1);
        x1 = Math.Clamp((int)MathF.Floor(r.Right / Cell), 0, _columns - 1);
        y1 = Math.Clamp((int)MathF.Floor(r.Bottom / Cell), 0, _rows - 1);
    }
}
