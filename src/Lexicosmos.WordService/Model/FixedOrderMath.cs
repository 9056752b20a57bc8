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
    /// a · b in double precision. Each float product is exact in double, the four lanes of two
    /// 128-bit accumulators are always the same four lanes, and they are added in a fixed order.
    /// </summary>
    public static double Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        if (a.Length != b.Length)
        {
            throw new ArgumentException("Vectors of different lengths.");
        }

        ref var ra = ref MemoryMarshal.GetReference(a);
        ref var rb = ref MemoryMarshal.GetReference(b);
        var lo = Vector128<double>.Zero;
        var hi = Vector128<double>.Zero;
        var k = 0;
        for (; k + 4 <= a.Length; k += 4)
        {
            var (aLo, aHi) = Vector128.Widen(Vector128.LoadUnsafe(ref ra, (nuint)k));
            var (bLo, bHi) = Vector128.Widen(Vector128.LoadUnsafe(ref rb, (nuint)k));
            lo += aLo * bLo;
            hi += aHi * bHi;
        }

        var sum = (lo.GetElement(0) + hi.GetElement(0)) + (lo.GetElement(1) + hi.GetElement(1));
        for (; k < a.Length; k++)
        {
            sum += (double)Unsafe.Add(ref ra, k) * Unsafe.Add(ref rb, k);
        }

        return sum;
    }

    /// <summary>a · b with four scalar accumulators added in a fixed order.</summary>
    public static double Dot(ReadOnlySpan<double> a, ReadOnlySpan<double> b)
    {
        if (a.Length != b.Length)
        {
            throw new ArgumentException("Vectors of different lengths.");
        }

        double s0 = 0, s1 = 0, s2 = 0, s3 = 0;
        var k = 0;
        for (; k + 4 <= a.Length; k += 4)
        {
            s0 += a[k] * b[k];
            s1 += a[k + 1] * b[k + 1];
            s2 += a[k + 2] * b[k + 2];
            s3 += a[k + 3] * b[k + 3];
        }

        var sum = (s0 + s1) + (s2 + s3);
        for (; k < a.Length; k++)
        {
            sum += a[k] * b[k];
        }

        return sum;
    }

    /// <summary>Euclidean length, rounded once to float.</summary>
    public static float Norm(ReadOnlySpan<float> a) => (float)Math.Sqrt(Dot(a, a));
}
