namespace Lexicosmos.Engine;

/// <summary>
/// The scene's list of one kind of component (renderers, labels), so that drawing walks them directly
/// instead of the whole object tree. Read by index, skipping empty slots; a removal empties its slot at
/// once (the component keeps its index) and the list closes up in one pass at the end of the frame.
/// Window backends read it; only the scene changes it.
/// </summary>
public sealed class ComponentRegistry<T> where T : Component
{
    readonly List<T?> _items = new();
    int _holes;

    /// <summary>Slots, empty ones included: walk 0 to SlotCount and skip nulls.</summary>
    public int SlotCount => _items.Count;

    public int Count => _items.Count - _holes;

    public T? this[int slot] => _items[slot];

    internal void Add(T c)
    {
        c.RegistryIndex = _items.Count;
        _items.Add(c);
    }

    internal void Remove(T c)
    {
        int i = c.RegistryIndex;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], c)) return;
        _items[i] = null;
        _holes++;
        c.RegistryIndex = -1;
    }

    internal void Compact()
    {
        if (_holes == 0) return;
        int kept = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var c = _items[i];
            if (c is null) continue;
            c.RegistryIndex = kept;
            _items[kept++] = c;
        }
        _items.RemoveRange(kept, _items.Count - kept);
        _holes = 0;
    }
}
