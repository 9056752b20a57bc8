using System.Numerics.Tensors;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Lexicosmos.WordService.Model;

/// <summary>
/// Dot products of one query row with many stored rows — the whole cost of an exact neighbour
/// search. Four rows share each load of the query, which keeps the loop bound by memory
/// bandwidth rather than by load ports.
/// </summary>
internal static class DotKernel
{
    /// <summary>scores[i] = rows[i] · query for the first scores.Length rows (each of <paramref name="stride"/> floats, a multiple of 8).</summary>
    public static void Scores(ReadOnlySpan<float> rows, int stride, ReadOnlySpan<float> query, Span<float> scores)
    {
        if (query.Length != stride || (long)scores.Length * stride > rows.Length)
        {
            throw new ArgumentException("Query or score span does not match the stored rows.");
        }

        if (!Vector256.IsHardwareAccelerated)
        {
            for (var i = 0; i < scores.Length; i++)
            {
                scores[i] = TensorPrimitives.Dot(rows.Slice(i * stride, stride), query);
            }

            return;
        }

        ref var r = ref MemoryMarshal.GetReference(rows);
        ref var q = ref MemoryMarshal.GetReference(query);
        var n = scores.Length;
        var i4 = 0;
        for (; i4 + 4 <= n; i4 += 4)
        {
            ref var r0 = ref Unsafe.Add(ref r, i4 * stride);
            ref var r1 = ref Unsafe.Add(ref r0, stride);
            ref var r2 = ref Unsafe.Add(ref r1, stride);
            ref var r3 = ref Unsafe.Add(ref r2, stride);
            var a0 = Vector256<float>.Zero;
            var a1 = Vector256<float>.Zero;
            var a2 = Vector256<float>.Zero;
            var a3 = Vector256<float>.Zero;
            for (var k = 0; k < stride; k += 8)
            {
                var qv = Vector256.LoadUnsafe(ref q, (nuint)k);
                a0 = Vector256.MultiplyAddEstimate(Vector256.LoadUnsafe(ref r0, (nuint)k), qv, a0);
                a1 = Vector256.MultiplyAddEstimate(Vector256.LoadUnsafe(ref r1, (nuint)k), qv, a1);
                a2 = Vector256.MultiplyAddEstimate(Vector256.LoadUnsafe(ref r2, (nuint)k), qv, a2);
                a3 = Vector256.MultiplyAddEstimate(Vector256.LoadUnsafe(ref r3, (nuint)k), qv, a3);
            }

            scores[i4] = Vector256.Sum(a0);
            scores[i4 + 1] = Vector256.Sum(a1);
            scores[i4 + 2] = Vector256.Sum(a2);
            scores[i4 + 3] = Vector256.Sum(a3);
        }

        for (; i4 < n; i4++)
        {
            ref var row = ref Unsafe.Add(ref r, i4 * stride);
            var acc = Vector256<float>.Zero;
            for (var k = 0; k < stride; k += 8)
            {
                acc = Vector256.MultiplyAddEstimate(Vector256.LoadUnsafe(ref row, (nuint)k), Vector256.LoadUnsafe(ref q, (nuint)k), acc);
            }

            scores[i4] = Vector256.Sum(acc);
        }
    }
}
