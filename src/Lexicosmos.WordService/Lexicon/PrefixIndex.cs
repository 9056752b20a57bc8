namespace Lexicosmos.WordService.Lexicon;

/// <summary>
/// Words that start with a prefix, most frequent first. The folded keys are sorted once, so the
/// words sharing a prefix form one contiguous run found by binary search; a min-tree over the
/// run's frequency positions then yields the most frequent few in order without visiting the
/// rest of the run, however short the prefix.
/// </summary>
sealed class PrefixIndex
{
    readonly string[] _keys;

    // Iterative segment tree over the sorted keys: leaves at [n, 2n) hold each key's position in
    // the vocabulary (lower = more frequent), inner nodes the minimum of their two children.
    readonly int[] _tree;

    /// <param name="keys">Folded keys, one per distinct word.</param>
    /// <param name="positions">Vocabulary position of each key's word, in step with <paramref name="keys"/>.</param>
    public PrefixIndex(string[] keys, int[] positions)
    {
        var n = keys.Length;
        _keys = (string[])keys.Clone();
        var sortedPositions = (int[])positions.Clone();
        Array.Sort(_keys, sortedPositions, StringComparer.Ordinal);
        _tree = new int[Math.Max(2, 2 * n)];
        sortedPositions.CopyTo(_tree, n);
        for (var i = n - 1; i > 0; i--) _tree[i] = Math.Min(_tree[2 * i], _tree[2 * i + 1]);
    }

    /// <summary>Vocabulary positions of up to <paramref name="amount"/> words starting with the folded prefix, most frequent first.</summary>
    public int[] Lookup(string foldedPrefix, int amount)
    {
        var n = _keys.Length;
        var from = LowerBound(foldedPrefix);
        var to = from;
        if (amount <= 0 || from == n || !_keys[from].StartsWith(foldedPrefix, StringComparison.Ordinal)) return [];

        // Every key with the prefix sorts at or after the prefix and before the first key that no
        // longer starts with it; gallop then bisect to find that end.
        var step = 1;
        while (to + step < n && _keys[to + step].StartsWith(foldedPrefix, StringComparison.Ordinal))
        {
            to += step;
            step *= 2;
        }

        var hi = Math.Min(n, to + step);
        var lo = to + 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_keys[mid].StartsWith(foldedPrefix, StringComparison.Ordinal)) lo = mid + 1;
            else hi = mid;
        }

        return SmallestInRange(from, lo, amount);
    }

    /// <summary>The <paramref name="amount"/> smallest leaf values in [from, to), ascending: best-first descent of the min-tree.</summary>
    int[] SmallestInRange(int from, int to, int amount)
    {
        var n = _keys.Length;
        var heap = new PriorityQueue<int, int>();
        for (int l = from + n, r = to + n; l < r; l >>= 1, r >>= 1)
        {
            if ((l & 1) == 1)
            {
                heap.Enqueue(l, _tree[l]);
                l++;
            }

            if ((r & 1) == 1)
            {
                r--;
                heap.Enqueue(r, _tree[r]);
            }
        }

        var result = new List<int>(Math.Min(amount, to - from));
        while (result.Count < amount && heap.TryDequeue(out var node, out var value))
        {
            if (node >= n)
            {
                result.Add(value);
            }
            else
            {
                heap.Enqueue(2 * node, _tree[2 * node]);
                heap.Enqueue(2 * node + 1, _tree[2 * node + 1]);
            }
        }

        return [.. result];
    }

    int LowerBound(string key)
    {
        int lo = 0, hi = _keys.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (string.CompareOrdinal(_keys[mid], key) < 0) lo = mid + 1;
            else hi = mid;
        }

        return lo;
    }
}
