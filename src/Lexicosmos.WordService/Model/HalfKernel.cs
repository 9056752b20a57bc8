using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Lexicosmos.WordService.Model;

/// <summary>
/// The exact scan over float16 rows: half the bytes of float32, so twice the rows per second
/// from memory. A half widens in three integer steps — sign-extend to 32 bits, shift left by 13,
/// clear bits 28–30 — which leaves its value times 2^−112 as a float (subnormal halves included);
/// the query is scaled by 2^112 once, so each fused multiply-add sees exactly the product of the
/// half's value and the query's. Sums run in the same sixteen lanes and fixed reduction as
/// <see cref="DotKernel"/>, so every vector width gives the same bits.
/// </summary>
static class HalfKernel
{
    /// <summary>2^112, folded into the query so the shifted half bits need no rescaling.</summary>
    public const float QueryScale = 5.192296858534828e33f;

    const int MagnitudeAndSign = unchecked((int)0x8FFFE000);

    /// <summary>Halves per kernel block: a query is padded to a multiple of this.</summary>
    public static int PaddedLength(int dimensions) => (dimensions + 15) & ~15;

    /// <summary>The query times <see cref="QueryScale"/>, zero-padded to a multiple of 16.</summary>
    public static ReadOnlySpan<float> ScaleQuery(ReadOnlySpan<float> query, int dimensions, float[] buffer)
    {
        var q = buffer.AsSpan(0, PaddedLength(dimensions));
        q.Clear();
        System.Numerics.Tensors.TensorPrimitives.Multiply(query[..dimensions], QueryScale, q);
        return q;
    }

    /// <summary>
    /// scores[i] = row i · query / 2^112 for rows of <paramref name="dimensions"/> halves placed
    /// <paramref name="rowStride"/> halves apart. <paramref name="scaledQuery"/> holds the query
    /// times <see cref="QueryScale"/>, zero-padded to a multiple of 16.
    /// </summary>
    public static void Scores(ref short rows, nint rowStride, int dimensions, ReadOnlySpan<float> scaledQuery, Span<float> scores, int width)
    {
        if (scaledQuery.Length < ((dimensions + 15) & ~15))
            throw new ArgumentException("The query must be padded to a multiple of 16.", nameof(scaledQuery));

        ref var q = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(scaledQuery);
        var full = dimensions & ~15;
        var tail = dimensions - full;
        Span<short> block = stackalloc short[16 * 4];
        block.Clear();
        ref var t = ref block[0];
        var i = 0;
        if (width == 256)
        {
            // Four rows share each load of the query.
            for (; i + 4 <= scores.Length; i += 4)
            {
                ref var r0 = ref Unsafe.Add(ref rows, rowStride * i);
                ref var r1 = ref Unsafe.Add(ref r0, rowStride);
                ref var r2 = ref Unsafe.Add(ref r1, rowStride);
                ref var r3 = ref Unsafe.Add(ref r2, rowStride);
                Vector256<float> l0 = default, h0 = default, l1 = default, h1 = default, l2 = default, h2 = default, l3 = default, h3 = default;
                for (var k = 0; k < full; k += 16)
                {
                    var ql = Vector256.LoadUnsafe(ref q, (nuint)k);
                    var qh = Vector256.LoadUnsafe(ref q, (nuint)(k + 8));
                    Accumulate256(Vector256.LoadUnsafe(ref r0, (nuint)k), ql, qh, ref l0, ref h0);
                    Accumulate256(Vector256.LoadUnsafe(ref r1, (nuint)k), ql, qh, ref l1, ref h1);
                    Accumulate256(Vector256.LoadUnsafe(ref r2, (nuint)k), ql, qh, ref l2, ref h2);
                    Accumulate256(Vector256.LoadUnsafe(ref r3, (nuint)k), ql, qh, ref l3, ref h3);
                }

                if (tail > 0)
                {
                    CopyTail(ref r0, full, tail, ref t);
                    CopyTail(ref r1, full, tail, ref Unsafe.Add(ref t, 16));
                    CopyTail(ref r2, full, tail, ref Unsafe.Add(ref t, 32));
                    CopyTail(ref r3, full, tail, ref Unsafe.Add(ref t, 48));
                    var ql = Vector256.LoadUnsafe(ref q, (nuint)full);
                    var qh = Vector256.LoadUnsafe(ref q, (nuint)(full + 8));
                    Accumulate256(Vector256.LoadUnsafe(ref t), ql, qh, ref l0, ref h0);
                    Accumulate256(Vector256.LoadUnsafe(ref t, 16), ql, qh, ref l1, ref h1);
                    Accumulate256(Vector256.LoadUnsafe(ref t, 32), ql, qh, ref l2, ref h2);
                    Accumulate256(Vector256.LoadUnsafe(ref t, 48), ql, qh, ref l3, ref h3);
                }

                scores[i] = DotKernel.Reduce(l0, h0);
                scores[i + 1] = DotKernel.Reduce(l1, h1);
                scores[i + 2] = DotKernel.Reduce(l2, h2);
                scores[i + 3] = DotKernel.Reduce(l3, h3);
            }
        }

        for (; i < scores.Length; i++)
        {
            ref var row = ref Unsafe.Add(ref rows, rowStride * i);
            if (tail > 0)
            {
                // The last partial block goes through a zeroed copy: missing elements count as zero.
                CopyTail(ref row, full, tail, ref t);
            }

            scores[i] = width switch
            {
                512 => Row512(ref row, full, tail > 0, ref t, ref q),
                256 => Row256(ref row, full, tail > 0, ref t, ref q),
                _ => Row128(ref row, full, tail > 0, ref t, ref q),
            };
        }
    }

    static void CopyTail(ref short row, int full, int tail, ref short target)
    {
        for (var k = 0; k < tail; k++) Unsafe.Add(ref target, k) = Unsafe.Add(ref row, full + k);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Row256(ref short row, int full, bool tail, ref short t, ref float q)
    {
        Vector256<float> lo = default, hi = default;
        for (var k = 0; k < full; k += 16)
            Accumulate256(Vector256.LoadUnsafe(ref row, (nuint)k), Vector256.LoadUnsafe(ref q, (nuint)k), Vector256.LoadUnsafe(ref q, (nuint)(k + 8)), ref lo, ref hi);

        if (tail)
            Accumulate256(Vector256.LoadUnsafe(ref t), Vector256.LoadUnsafe(ref q, (nuint)full), Vector256.LoadUnsafe(ref q, (nuint)(full + 8)), ref lo, ref hi);

        return DotKernel.Reduce(lo, hi);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Accumulate256(Vector256<short> h, Vector256<float> ql, Vector256<float> qh, ref Vector256<float> lo, ref Vector256<float> hi)
    {
        var mask = Vector256.Create(MagnitudeAndSign);
        var l = (Vector256.WidenLower(h) << 13) & mask;
        var u = (Vector256.WidenUpper(h) << 13) & mask;
        lo = Vector256.FusedMultiplyAdd(l.AsSingle(), ql, lo);
        hi = Vector256.FusedMultiplyAdd(u.AsSingle(), qh, hi);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Row512(ref short row, int full, bool tail, ref short t, ref float q)
    {
        Vector512<float> a = default;
        var mask = Vector512.Create(MagnitudeAndSign);
        for (var k = 0; k < full; k += 16)
        {
            var h = Vector256.LoadUnsafe(ref row, (nuint)k);
            var w = (Vector512.Create(Vector256.WidenLower(h), Vector256.WidenUpper(h)) << 13) & mask;
            a = Vector512.FusedMultiplyAdd(w.AsSingle(), Vector512.LoadUnsafe(ref q, (nuint)k), a);
        }

        if (tail)
        {
            var h = Vector256.LoadUnsafe(ref t);
            var w = (Vector512.Create(Vector256.WidenLower(h), Vector256.WidenUpper(h)) << 13) & mask;
            a = Vector512.FusedMultiplyAdd(w.AsSingle(), Vector512.LoadUnsafe(ref q, (nuint)full), a);
        }

        return DotKernel.Reduce(a.GetLower(), a.GetUpper());
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Row128(ref short row, int full, bool tail, ref short t, ref float q)
    {
        Vector128<float> a0 = default, a1 = default, a2 = default, a3 = default;
        for (var k = 0; k < full; k += 16)
            Accumulate128(Vector128.LoadUnsafe(ref row, (nuint)k), Vector128.LoadUnsafe(ref row, (nuint)(k + 8)), ref q, k, ref a0, ref a1, ref a2, ref a3);

        if (tail)
            Accumulate128(Vector128.LoadUnsafe(ref t), Vector128.LoadUnsafe(ref t, 8), ref q, full, ref a0, ref a1, ref a2, ref a3);

        return DotKernel.Reduce(Vector256.Create(a0, a1), Vector256.Create(a2, a3));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Accumulate128(Vector128<short> first, Vector128<short> second, ref float q, int k,
        ref Vector128<float> a0, ref Vector128<float> a1, ref Vector128<float> a2, ref Vector128<float> a3)
    {
        var mask = Vector128.Create(MagnitudeAndSign);
        a0 = Vector128.FusedMultiplyAdd(((Vector128.WidenLower(first) << 13) & mask).AsSingle(), Vector128.LoadUnsafe(ref q, (nuint)k), a0);
        a1 = Vector128.FusedMultiplyAdd(((Vector128.WidenUpper(first) << 13) & mask).AsSingle(), Vector128.LoadUnsafe(ref q, (nuint)(k + 4)), a1);
        a2 = Vector128.FusedMultiplyAdd(((Vector128.WidenLower(second) << 13) & mask).AsSingle(), Vector128.LoadUnsafe(ref q, (nuint)(k + 8)), a2);
        a3 = Vector128.FusedMultiplyAdd(((Vector128.WidenUpper(second) << 13) & mask).AsSingle(), Vector128.LoadUnsafe(ref q, (nuint)(k + 12)), a3);
    }
}
