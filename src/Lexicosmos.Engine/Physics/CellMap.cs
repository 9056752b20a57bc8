using System.Runtime.CompilerServices;

namespace Lexicosmos.Engine;

/// <summary>
/// Packed cell keys to small integers, by open addressing. Cells are never forgotten (an emptied cell keeps
/// its number), so there is no removal. The physics grid's own map rather than a dictionary: it runs fully
/// optimised from the first query, where a fresh dictionary instantiation would run unoptimised code for
/// the first plots.
/// </summary>
sealed class CellMap
{
    long[] _keys = new long[256];
    int[] _values = new int[256]; // value + 1; 0 marks an empty slot
    int _count;

    public int Count => _count;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryGetValue(long key, out int value)
    {
        int mask = _keys.Length - 1;
        for (int i = Slot(key, mask); ; i = (i + 1) & mask)
        {
            int v = _values[i];
            if (v == 0) break;
            if (_keys[i] == key)
            {
                value = v - 1;
                return true;
            }
        }
        value = -1;
        return false;
    }

    /// <summary>The value of the key, first giving it <paramref name="next"/> when it has none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int GetOrAdd(long key, int next, out bool added)
    {
        if (TryGetValue(key, out int found))
        {
            added = false;
            return found;
        }
        // Kept at most half full, so probe runs stay short.
        if ((_count + 1) * 2 > _keys.Length) Grow();
        Insert(key, next);
        _count++;
        added = true;
        return next;
    }

    void Insert(long key, int value)
    {
        int mask = _keys.Length - 1;
        int i = Slot(key, mask);
        while (_values[i] != 0) i = (i + 1) & mask;
        _keys[i] = key;
        _values[i] = value + 1;
    }

    void Grow()
    {
        var keys = _keys;
        var values = _values;
        _keys = new long[keys.Length * 2];
        _values = new int[values.Length * 2];
        for (int i = 0; i < keys.Length; i++)
            if (values[i] != 0) Insert(keys[i], values[i] - 1);
    }

    // Fibonacci hashing spreads neighbouring cells, whose keys differ in a few low bits of each axis.
    static int Slot(long key, int mask) => (int)((ulong)(key * -7046029254386353131L) >> 40) & mask;
}
