/*
 * Scores a query against many stored rows laid end to end, writing one dot product per row into a
 * span the caller supplies. The public Scores passes the machine's Width to the internal overload,
 * which checks the lengths once and then hands raw references to Scores512, Scores256 or
 * Scores128. Those three differ only in how they spread the sixteen running sums over registers,
 * and all finish in Reduce. A change to the order of additions in one path must therefore be made
 * in the others too, or their scores stop matching. Nothing is kept between calls.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Lexicosmos.WordService.Model;

/// <summary>
/// Dot products of one query row with many stored rows — the whole cost of an exact neighbour
/// search. Four rows share each load of the query, and each row keeps sixteen running sums
/// (element k goes to sum k mod 16, fused multiply-add in increasing k, then one fixed pairwise
/// reduction). Every vector width computes exactly that, so a score — and with it every ranking
/// and tie — is bit for bit the same on 128-, 256- and 512-bit machines.
/// </summary>
static class DotKernel
{
    /// <summary>The widest path this CPU runs well: 512, 256 or 128 bits.</summary>
    public static int Width { get; } =
        Vector512.IsHardwareAccelerated ? 512 : Vector256.IsHardwareAccelerated ? 256 : 128;

    /// <summary>scores[i] = rows[i] · query for the first scores.Length rows (each of <paramref name="stride"/> floats, a multiple of 8).</summary>
    public static void Scores(ReadOnlySpan<float> rows, int stride, ReadOnlySpan<float> query, Span<float> scores) =>
        Scores(rows, stride, query, scores, Width);

    /// <summary>The same with a chosen path, so tests can hold the paths against each other on any machine.</summary>
    internal static void Scores(ReadOnlySpan<float> rows, int stride, ReadOnlySpan<float> query, Span<float> scores, int width)
    {
        // The kernels read through raw references without bounds checks, so these conditions are
        // what keep their loads inside the spans. The product is taken as long because it can
        // exceed int: 10,000,000 scores at stride 304 would need 3.04 billion floats. A multiple
        // of 8 means that, after blocks of 16, a row has either nothing or exactly eight floats
        // left. Rows beyond scores.Length are ignored.
        if (stride % 8 != 0 || query.Length != stride || (long)scores.Length * stride > rows.Length)
            throw new ArgumentException("Query or score span does not match the stored rows.");

        ref var r = ref MemoryMarshal.GetReference(rows);
        ref var q = ref MemoryMarshal.GetReference(query);
        // Any width other than 512 or 256 takes the 128-bit path.
        switch (width)
        {
            case 512:
                Scores512(ref r, stride, ref q, scores);
                break;
            case 256:
                Scores256(ref r, stride, ref q, scores);
                break;
            default:
                Scores128(ref r, stride, ref q, scores);
                break;
        }
    }

    static void Scores512(ref float r, int stride, ref float q, Span<float> scores)
    {
        var n = scores.Length;
        // Rounds the stride down to a multiple of 16. Stride 24 gives full = 16 and half = true,
        // leaving elements 16 to 23 for the extra step; stride 32 gives full = 32 and half =
        // false.
        var full = stride & ~15;
        var half = stride != full;
        var i = 0;
        for (; i + 4 <= n; i += 4)
        {
            // Unsafe.Add counts in floats, not bytes, so with stride 24 row 4 starts at float 96
            // and the next three rows follow at 120, 144 and 168.
            ref var r0 = ref Unsafe.Add(ref r, (nint)i * stride);
            ref var r1 = ref Unsafe.Add(ref r0, stride);
            ref var r2 = ref Unsafe.Add(ref r1, stride);
            ref var r3 = ref Unsafe.Add(ref r2, stride);
            Vector512<float> a0 = default, a1 = default, a2 = default, a3 = default;
            for (var k = 0; k < full; k += 16)
            {
                var qv = Vector512.LoadUnsafe(ref q, (nuint)k);
                a0 = Vector512.FusedMultiplyAdd(Vector512.LoadUnsafe(ref r0, (nuint)k), qv, a0);
                a1 = Vector512.FusedMultiplyAdd(Vector512.LoadUnsafe(ref r1, (nuint)k), qv, a1);
                a2 = Vector512.FusedMultiplyAdd(Vector512.LoadUnsafe(ref r2, (nuint)k), qv, a2);
                a3 = Vector512.FusedMultiplyAdd(Vector512.LoadUnsafe(ref r3, (nuint)k), qv, a3);
            }

            if (half)
            {
                // Only eight floats remain, and loading sixteen would run into the next row or
                // past the end of the data. The zero upper half makes lanes 8 to 15 add 0 · 0, so
                // those sums keep their value.
                var qv = Vector512.Create(Vector256.LoadUnsafe(ref q, (nuint)full), Vector256<float>.Zero);
                a0 = Vector512.FusedMultiplyAdd(Lower(ref r0, full), qv, a0);
                a1 = Vector512.FusedMultiplyAdd(Lower(ref r1, full), qv, a1);
                a2 = Vector512.FusedMultiplyAdd(Lower(ref r2, full), qv, a2);
                a3 = Vector512.FusedMultiplyAdd(Lower(ref r3, full), qv, a3);
            }

            // The lower half holds sums 0 to 7 and the upper half 8 to 15, the same split that
            // Scores256 keeps in its l and h registers.
            scores[i] = Reduce(a0.GetLower(), a0.GetUpper());
            scores[i + 1] = Reduce(a1.GetLower(), a1.GetUpper());
            scores[i + 2] = Reduce(a2.GetLower(), a2.GetUpper());
            scores[i + 3] = Reduce(a3.GetLower(), a3.GetUpper());
        }

        // Takes the zero to three rows left after the groups of four; with 10 rows, rows 8 and 9.
        // The steps per row are the same as above, so a row's score does not depend on whether it
        // fell into a group.
        for (; i < n; i++)
        {
            ref var row = ref Unsafe.Add(ref r, (nint)i * stride);
            Vector512<float> a = default;
            for (var k = 0; k < full; k += 16)
                a = Vector512.FusedMultiplyAdd(Vector512.LoadUnsafe(ref row, (nuint)k), Vector512.LoadUnsafe(ref q, (nuint)k), a);

            if (half) a = Vector512.FusedMultiplyAdd(Lower(ref row, full), Lower(ref q, full), a);

            scores[i] = Reduce(a.GetLower(), a.GetUpper());
        }
    }

    /// <summary>
    /// Reads eight floats from position at, so it may be called only when half is true, where full
    /// + 8 equals the stride.
    /// </summary>
    static Vector512<float> Lower(ref float row, int at) =>
        Vector512.Create(Vector256.LoadUnsafe(ref row, (nuint)at), Vector256<float>.Zero);

    static void Scores256(ref float r, int stride, ref float q, Span<float> scores)
    {
        var n = scores.Length;
        var full = stride & ~15;
        var half = stride != full;
        var i = 0;
        for (; i + 4 <= n; i += 4)
        {
            ref var r0 = ref Unsafe.Add(ref r, (nint)i * stride);
            ref var r1 = ref Unsafe.Add(ref r0, stride);
            ref var r2 = ref Unsafe.Add(ref r1, stride);
            ref var r3 = ref Unsafe.Add(ref r2, stride);
            // Each row's sixteen sums take two registers here: l for sums 0 to 7, h for 8 to 15.
            // That is why k still steps by 16 although a vector holds eight floats.
            Vector256<float> l0 = default, l1 = default, l2 = default, l3 = default;
            Vector256<float> h0 = default, h1 = default, h2 = default, h3 = default;
            for (var k = 0; k < full; k += 16)
            {
                var ql = Vector256.LoadUnsafe(ref q, (nuint)k);
                var qh = Vector256.LoadUnsafe(ref q, (nuint)(k + 8));
                l0 = Vector256.FusedMultiplyAdd(Vector256.LoadUnsafe(ref r0, (nuint)k), ql, l0);
                h0 = Vector256.FusedMultiplyAdd(Vector256.LoadUnsafe(ref r0, (nuint)(k + 8)), qh, h0);
                l1 = Vector256.FusedMultiplyAdd(Vector256.LoadUnsafe(ref r1, (nuint)k), ql, l1);
                h1 = Vector256.FusedMultiplyAdd(Vector256.LoadUnsafe(ref r1, (nuint)(k + 8)), qh, h1);
                l2 = Vector256.FusedMultiplyAdd(Vector256.LoadUnsafe(ref r2, (nuint)k), ql, l2);
                h2 = Vector256.FusedMultiplyAdd(Vector256.LoadUnsafe(ref r2, (nuint)(k + 8)), qh, h2);
                l3 = Vector256.FusedMultiplyAdd(Vector256.LoadUnsafe(ref r3, (nuint)k), ql, l3);
                h3 = Vector256.FusedMultiplyAdd(Vector256.LoadUnsafe(ref r3, (nuint)(k + 8)), qh, h3);
            }

            if (half)
            {
                // The last eight elements have indexes 0 to 7 modulo 16, so they belong to the l
                // sums alone and h is left as it is.
                var ql = Vector256.LoadUnsafe(ref q, (nuint)full);
                l0 = Vector256.FusedMultiplyAdd(Vector256.LoadUnsafe(ref r0, (nuint)full), ql, l0);
                l1 = Vector256.FusedMultiplyAdd(Vector256.LoadUnsafe(ref r1, (nuint)full), ql, l1);
                l2 = Vector256.FusedMultiplyAdd(Vector256.LoadUnsafe(ref r2, (nuint)full), ql, l2);
                l3 = Vector256.FusedMultiplyAdd(Vector256.LoadUnsafe(ref r3, (nuint)full), ql, l3);
            }

            scores[i] = Reduce(l0, h0);
            scores[i + 1] = Reduce(l1, h1);
            scores[i + 2] = Reduce(l2, h2);
            scores[i + 3] = Reduce(l3, h3);
        }

        for (; i < n; i++)
        {
            ref var row = ref Unsafe.Add(ref r, (nint)i * stride);
            Vector256<float> l = default, h = default;
            for (var k = 0; k < full; k += 16)
            {
                l = Vector256.FusedMultiplyAdd(Vector256.LoadUnsafe(ref row, (nuint)k), Vector256.LoadUnsafe(ref q, (nuint)k), l);
                h = Vector256.FusedMultiplyAdd(Vector256.LoadUnsafe(ref row, (nuint)(k + 8)), Vector256.LoadUnsafe(ref q, (nuint)(k + 8)), h);
            }

            if (half)
                l = Vector256.FusedMultiplyAdd(Vector256.LoadUnsafe(ref row, (nuint)full), Vector256.LoadUnsafe(ref q, (nuint)full), l);

            scores[i] = Reduce(l, h);
        }
    }

    static void Scores128(ref float r, int stride, ref float q, Span<float> scores)
    {
        for (var i = 0; i < scores.Length; i++)
        {
            ref var row = ref Unsafe.Add(ref r, (nint)i * stride);
            // Lane j of register aN is running sum 4N + j, so element 6 of a block goes to lane 2
            // of a1.
            Vector128<float> a0 = default, a1 = default, a2 = default, a3 = default;
            var k = 0;
            for (; k + 16 <= stride; k += 16)
            {
                a0 = Vector128.FusedMultiplyAdd(Vector128.LoadUnsafe(ref row, (nuint)k), Vector128.LoadUnsafe(ref q, (nuint)k), a0);
                a1 = Vector128.FusedMultiplyAdd(Vector128.LoadUnsafe(ref row, (nuint)(k + 4)), Vector128.LoadUnsafe(ref q, (nuint)(k + 4)), a1);
                a2 = Vector128.FusedMultiplyAdd(Vector128.LoadUnsafe(ref row, (nuint)(k + 8)), Vector128.LoadUnsafe(ref q, (nuint)(k + 8)), a2);
                a3 = Vector128.FusedMultiplyAdd(Vector128.LoadUnsafe(ref row, (nuint)(k + 12)), Vector128.LoadUnsafe(ref q, (nuint)(k + 12)), a3);
            }

            // Here k is stride − 8, so the remaining eight floats fill sums 0 to 7 through a0 and
            // a1.
            if (k < stride)
            {
                a0 = Vector128.FusedMultiplyAdd(Vector128.LoadUnsafe(ref row, (nuint)k), Vector128.LoadUnsafe(ref q, (nuint)k), a0);
                a1 = Vector128.FusedMultiplyAdd(Vector128.LoadUnsafe(ref row, (nuint)(k + 4)), Vector128.LoadUnsafe(ref q, (nuint)(k + 4)), a1);
            }

            // Joins the registers in sum order, 0 to 7 and then 8 to 15, as Reduce expects.
            scores[i] = Reduce(Vector256.Create(a0, a1), Vector256.Create(a2, a3));
        }
    }

    /// <summary>The one fixed order in which the sixteen sums (lanes 0–7 in lo, 8–15 in hi) are added.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Reduce(Vector256<float> lo, Vector256<float> hi)
    {
        // Float addition is not associative, so regrouping these additions could change the last
        // bits of a score. If sums 0 to 15 held the values 0 to 15, v would be 8, 10, … 22, w
        // would be 24, 28, 32, 36, and the result (24 + 32) + (28 + 36) = 120.
        var v = lo + hi;
        var w = v.GetLower() + v.GetUpper();
        return (w.GetElement(0) + w.GetElement(2)) + (w.GetElement(1) + w.GetElement(3));
    }
}
