using System.Buffers;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Lexicosmos.WordService.Model;

/// <summary>
/// The threshold of the sketched search: the N-th largest of the rows' lower bounds, found without
/// a heap update per row. The bounds are cut into about 4N runs whose maxima the search keeps as it
/// writes the bounds; N of the runs hold a bound at least as large as the N-th largest of those
/// maxima, so that value is a floor no N-th largest bound is below, and only the few bounds above
/// the floor are sorted.
/// </summary>
static class SketchThreshold
{
    /// <summary>Values per run (a multiple of eight) for <paramref name="count"/> values and rank <paramref name="rank"/>; 0 for no runs.</summary>
    public static int RunLength(int count, int rank)
    {
        var length = (int)Math.Min(int.MaxValue, count / (4L * Math.Max(rank, 1))) & ~7;
        return length < 8 ? 0 : length;
    }

    /// <summary>
    /// The <paramref name="rank"/>-th largest value of <paramref name="values"/> (NaN counts as no
    /// value; its length a multiple of eight), or −∞ when fewer values than that are there.
    /// </summary>
    /// <param name="floor">A value with at least <paramref name="rank"/> values at or above it (or −∞).</param>
    public static float Of(ReadOnlySpan<float> values, int rank, float floor)
    {
        var positions = ArrayPool<int>.Shared.Rent(Math.Max(64, 2 * rank));
        var above = Array.Empty<float>();
        try
        {
            var count = AtOrAbove(values, floor, ref positions);
            if (count < rank) return float.NegativeInfinity;

            above = ArrayPool<float>.Shared.Rent(count);
            var kept = above.AsSpan(0, count);
            for (var k = 0; k < count; k++) kept[k] = values[positions[k]];

            kept.Sort();
            return kept[count - rank];
        }
        finally
        {
            ArrayPool<int>.Shared.Return(positions);
            if (above.Length > 0) ArrayPool<float>.Shared.Return(above);
        }
    }

    /// <summary>
    /// The positions, in order, of the values at or above <paramref name="floor"/> (NaN never is; the
    /// length a multiple of eight), written into <paramref name="positions"/>, a pooled array that is
    /// swapped for a larger pooled one when it fills. Returns how many there are.
    /// </summary>
    public static int AtOrAbove(ReadOnlySpan<float> values, float floor, ref int[] positions)
    {
        if (values.Length % 8 != 0) throw new ArgumentException("The values must come in whole groups of eight.", nameof(values));

        var count = 0;
        ref var v = ref MemoryMarshal.GetReference(values);
        var floors = Vector256.Create(floor);
        for (var i = 0; i < values.Length; i += 8)
        {
            var mask = Vector256.GreaterThanOrEqual(Vector256.LoadUnsafe(ref v, (nuint)i), floors).ExtractMostSignificantBits();
            while (mask != 0)
            {
                if (count == positions.Length)
                {
                    var larger = ArrayPool<int>.Shared.Rent(2 * count);
                    positions.AsSpan(0, count).CopyTo(larger);
                    ArrayPool<int>.Shared.Return(positions);
                    positions = larger;
                }

                positions[count++] = i + System.Numerics.BitOperations.TrailingZeroCount(mask);
                mask &= mask - 1;
            }
        }

        return count;
    }

    /// <summary>
    /// A floor for <see cref="Of"/>: the <paramref name="rank"/>-th largest of the runs' maxima
    /// (each the largest value of its own run), or −∞ when there are fewer runs. Sorts <paramref name="maxima"/>.
    /// </summary>
    public static float Floor(Span<float> maxima, int rank)
    {
        if (rank < 1 || maxima.Length < rank) return float.NegativeInfinity;

        maxima.Sort();
        var floor = maxima[^rank];
        return float.IsNaN(floor) ? float.NegativeInfinity : floor;
    }

    /// <summary>The largest of eight values (none NaN).</summary>
    public static float Largest(Vector256<float> v)
    {
        var m = Vector128.Max(v.GetLower(), v.GetUpper());
        return Math.Max(Math.Max(m[0], m[1]), Math.Max(m[2], m[3]));
    }
}
