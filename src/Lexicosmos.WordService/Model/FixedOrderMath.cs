using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Lexicosmos.WordService.Model;

/// <summary>
/// Reductions whose result does not depend on the processor: the same terms are added in the
/// same order whatever vector width the runtime prefers and whether or not it has fused
/// multiply-add. Library reductions (TensorPrimitives.Dot, Norm) pick their lane count from the
/// machine, so their last bits differ between machines; anything that decides where a word is
/// drawn goes through here instead, so the same words give the same galaxy everywhere.
/// </summary>
internal static class FixedOrderMath
{
    /// <summary>
    /// a · b in double precision. Each float product is exact in double; element k is added into
    /// lane k mod 4, and the lanes are added in a fixed order ((0 + 2) + (1 + 3)), then any tail
    /// in turn — whatever vector width runs it.
    /// </summary>
    public static double Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        if (a.Length != b.Length)
        {
            throw new ArgumentException("Vectors of different lengths.");
        }

        ref var ra = ref MemoryMarshal.GetReference(a);
        ref var rb = ref MemoryMarshal.GetReference(b);
        var acc = Vector256<double>.Zero;
        var k = 0;
        for (; k + 4 <= a.Length; k += 4)
        {
            acc += Widen(Vector128.LoadUnsafe(ref ra, (nuint)k)) * Widen(Vector128.LoadUnsafe(ref rb, (nuint)k));
        }

        var sum = (acc.GetElement(0) + acc.GetElement(2)) + (acc.GetElement(1) + acc.GetElement(3));
        for (; k < a.Length; k++)
        {
            sum += (double)Unsafe.Add(ref ra, k) * Unsafe.Add(ref rb, k);
        }

        return sum;
    }

    /// <summary>
    /// a · b0 … a · b3 for rows already widened to double (exactly, from floats), added in the same
    /// order as <see cref="Dot(ReadOnlySpan{float}, ReadOnlySpan{float})"/>, so the results are
    /// those bits; the four share each load of a. Lengths must be equal multiples of 4.
    /// </summary>
    public static void WidenedDots(ReadOnlySpan<double> a, ReadOnlySpan<double> b0, ReadOnlySpan<double> b1, ReadOnlySpan<double> b2, ReadOnlySpan<double> b3, Span<double> result)
    {
        if (a.Length % 4 != 0 || b0.Length != a.Length || b1.Length != a.Length || b2.Length != a.Length || b3.Length != a.Length || result.Length < 4)
        {
            throw new ArgumentException("Rows must be of one length, a multiple of 4.");
        }

        ref var ra = ref MemoryMarshal.GetReference(a);
        ref var r0 = ref MemoryMarshal.GetReference(b0);
        ref var r1 = ref MemoryMarshal.GetReference(b1);
        ref var r2 = ref MemoryMarshal.GetReference(b2);
        ref var r3 = ref MemoryMarshal.GetReference(b3);
        Vector256<double> s0 = default, s1 = default, s2 = default, s3 = default;
        for (var k = 0; k < a.Length; k += 4)
        {
            var va = Vector256.LoadUnsafe(ref ra, (nuint)k);
            s0 += va * Vector256.LoadUnsafe(ref r0, (nuint)k);
            s1 += va * Vector256.LoadUnsafe(ref r1, (nuint)k);
            s2 += va * Vector256.LoadUnsafe(ref r2, (nuint)k);
            s3 += va * Vector256.LoadUnsafe(ref r3, (nuint)k);
        }

        result[0] = (s0.GetElement(0) + s0.GetElement(2)) + (s0.GetElement(1) + s0.GetElement(3));
        result[1] = (s1.GetElement(0) + s1.GetElement(2)) + (s1.GetElement(1) + s1.GetElement(3));
        result[2] = (s2.GetElement(0) + s2.GetElement(2)) + (s2.GetElement(1) + s2.GetElement(3));
        result[3] = (s3.GetElement(0) + s3.GetElement(2)) + (s3.GetElement(1) + s3.GetElement(3));
    }

    /// <summary>Floats widened to double, exactly.</summary>
    public static void Widen(ReadOnlySpan<float> source, Span<double> target)
    {
        for (var k = 0; k < source.Length; k++)
        {
            target[k] = source[k];
        }
    }

    /// <summary>a · b with element k added into lane k mod 4, the lanes added as (0 + 1) + (2 + 3), then any tail in turn.</summary>
    public static double Dot(ReadOnlySpan<double> a, ReadOnlySpan<double> b)
    {
        if (a.Length != b.Length)
        {
            throw new ArgumentException("Vectors of different lengths.");
        }

        ref var ra = ref MemoryMarshal.GetReference(a);
        ref var rb = ref MemoryMarshal.GetReference(b);
        var acc = Vector256<double>.Zero;
        var k = 0;
        for (; k + 4 <= a.Length; k += 4)
        {
            acc += Vector256.LoadUnsafe(ref ra, (nuint)k) * Vector256.LoadUnsafe(ref rb, (nuint)k);
        }

        var sum = (acc.GetElement(0) + acc.GetElement(1)) + (acc.GetElement(2) + acc.GetElement(3));
        for (; k < a.Length; k++)
        {
            sum += Unsafe.Add(ref ra, k) * Unsafe.Add(ref rb, k);
        }

        return sum;
    }

    /// <summary>w[i] −= factor · b[i], element by element (a separate multiply and subtract, as in scalar code).</summary>
    public static void SubtractScaled(Span<double> w, double factor, ReadOnlySpan<double> b)
    {
        if (w.Length != b.Length)
        {
            throw new ArgumentException("Vectors of different lengths.");
        }

        ref var rw = ref MemoryMarshal.GetReference(w);
        ref var rb = ref MemoryMarshal.GetReference(b);
        var f = Vector256.Create(factor);
        var k = 0;
        for (; k + 4 <= w.Length; k += 4)
        {
            (Vector256.LoadUnsafe(ref rw, (nuint)k) - (f * Vector256.LoadUnsafe(ref rb, (nuint)k))).StoreUnsafe(ref rw, (nuint)k);
        }

        for (; k < w.Length; k++)
        {
            Unsafe.Add(ref rw, k) -= factor * Unsafe.Add(ref rb, k);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<double> Widen(Vector128<float> v) => Vector256.Create(Vector128.WidenLower(v), Vector128.WidenUpper(v));

    /// <summary>Euclidean length, rounded once to float.</summary>
    public static float Norm(ReadOnlySpan<float> a) => (float)Math.Sqrt(Dot(a, a));
}
