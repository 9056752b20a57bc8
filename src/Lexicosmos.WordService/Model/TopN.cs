using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Lexicosmos.WordService.Model;

/// <summary>
/// Keeps the best N (score, index) pairs seen so far in a min-heap, so a scan of the whole
/// vocabulary costs one comparison per word and a heap update only for the few that qualify.
/// Candidates must arrive in increasing index order: an equal score then never displaces an
/// earlier (more frequent) word.
/// </summary>
sealed class TopN(int capacity)
{
    readonly (float Score, int Index)[] _heap = new (float, int)[capacity];
    int _count;

    public bool IsFull => _count == _heap.Length;

    public bool WouldAccept(float score) => _count < _heap.Length ? !float.IsNaN(score) : score > _heap[0].Score;

    /// <summary>
    /// Offers scores[j] for index first + j, skipping <paramref name="exclude"/>. Eight scores at
    /// a time are compared with the running threshold, so the loop touches only the few above it.
    /// </summary>
    public void Offer(ReadOnlySpan<float> scores, int first, ReadOnlySpan<int> exclude)
    {
        if (_heap.Length == 0) return;

        var j = 0;
        ref var s = ref MemoryMarshal.GetReference(scores);
        var threshold = _count < _heap.Length ? float.NegativeInfinity : _heap[0].Score;
        for (; j + 8 <= scores.Length; j += 8)
        {
            // Strictly greater: an equal score never displaces the earlier (more frequent) word;
            // while the heap fills, the threshold is −∞, which lets every real score through.
            var mask = Vector256.GreaterThan(Vector256.LoadUnsafe(ref s, (nuint)j), Vector256.Create(threshold)).ExtractMostSignificantBits();
            while (mask != 0)
            {
                var k = j + BitOperations.TrailingZeroCount(mask);
                mask &= mask - 1;
                Consider(scores[k], first + k, exclude, ref threshold);
            }
        }

        for (; j < scores.Length; j++)
        {
            if (scores[j] > threshold) Consider(scores[j], first + j, exclude, ref threshold);
        }
    }

    void Consider(float score, int index, ReadOnlySpan<int> exclude, ref float threshold)
    {
        if (!WouldAccept(score) || exclude.Contains(index)) return;

        Add(score, index);
        if (_count == _heap.Length) threshold = _heap[0].Score;
    }

    public void Add(float score, int index)
    {
        if (_count < _heap.Length)
        {
            _heap[_count] = (score, index);
            SiftUp(_count++);
            return;
        }

        _heap[0] = (score, index);
        SiftDown(0);
    }

    /// <summary>The kept pairs, best first (higher score, then lower index).</summary>
    public (float Score, int Index)[] Drain()
    {
        var result = _heap.AsSpan(0, _count).ToArray();
        Array.Sort(result, static (x, y) => x.Score != y.Score ? y.Score.CompareTo(x.Score) : x.Index.CompareTo(y.Index));
        return result;
    }

    // "Worse" sits at the root: a lower score, or for equal scores the higher index.
    static bool Worse((float Score, int Index) x, (float Score, int Index) y) =>
        x.Score < y.Score || (x.Score == y.Score && x.Index > y.Index);

    void SiftUp(int i)
    {
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (!Worse(_heap[i], _heap[parent])) return;

            (_heap[i], _heap[parent]) = (_heap[parent], _heap[i]);
            i = parent;
        }
    }

    void SiftDown(int i)
    {
        while (true)
        {
            var left = 2 * i + 1;
            if (left >= _count) return;

            var worst = left;
            if (left + 1 < _count && Worse(_heap[left + 1], _heap[left])) worst = left + 1;

            if (!Worse(_heap[worst], _heap[i])) return;

            (_heap[i], _heap[worst]) = (_heap[worst], _heap[i]);
            i = worst;
        }
    }
}
