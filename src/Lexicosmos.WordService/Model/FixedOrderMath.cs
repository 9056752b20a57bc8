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
static class FixedOrderMath
{
    /// <summary>
    /// a · b in double precision. Each float product is exact in double; element k is added into
    /// lane k mod 4, and the lanes are added in a fixed order ((0 + 2) + (1 + 3)), then any tail
    /// in turn — whatever vector width runs it.
    /// </summary>
    public static double Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        if (a.Length != b.Length) throw new ArgumentException("Vectors of different lengths.");

        ref var ra = ref MemoryMarshal.GetReference(a);
        ref var rb = ref MemoryMarshal.GetReference(b);
        var acc = Vector256<double>.Zero;
        var k = 0;
        for (; k + 4 <= a.Length; k += 4)
            acc += Widen(Vector128.LoadUnsafe(ref ra, (nuint)k)) * Widen(Vector128.LoadUnsafe(ref rb, (nuint)k));

        var sum = (acc.GetElement(0) + acc.GetElement(2)) + (acc.GetElement(1) + acc.GetElement(3));
        for (; k < a.Length; k++) sum += (double)Unsafe.Add(ref ra, k) * Unsafe.Add(ref rb, k);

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
            throw new ArgumentException("Rows must be of one length, a multiple of 4.");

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

    /// <summary>
    /// The eight dot products of a0 and a1 with b0 … b3 (result[4·r + c] = a_r · b_c), each added
    /// exactly as <see cref="WidenedDots"/> adds it; the two rows of a and the four of b share
    /// every load, and the eight sums are independent chains. Lengths must be equal multiples of 4.
    /// </summary>
    public static void WidenedDots2x4(ReadOnlySpan<double> a0, ReadOnlySpan<double> a1, ReadOnlySpan<double> b0, ReadOnlySpan<double> b1, ReadOnlySpan<double> b2, ReadOnlySpan<double> b3, Span<double> result)
    {
        var length = a0.Length;
        if (length % 4 != 0 || a1.Length != length || b0.Length != length || b1.Length != length || b2.Length != length || b3.Length != length || result.Length < 8)
            throw new ArgumentException("Rows must be of one length, a multiple of 4.");

        ref var rx = ref MemoryMarshal.GetReference(a0);
        ref var ry = ref MemoryMarshal.GetReference(a1);
        ref var r0 = ref MemoryMarshal.GetReference(b0);
        ref var r1 = ref MemoryMarshal.GetReference(b1);
        ref var r2 = ref MemoryMarshal.GetReference(b2);
        ref var r3 = ref MemoryMarshal.GetReference(b3);
        Vector256<double> x0 = default, x1 = default, x2 = default, x3 = default;
        Vector256<double> y0 = default, y1 = default, y2 = default, y3 = default;
        for (var k = 0; k < length; k += 4)
        {
            var vx = Vector256.LoadUnsafe(ref rx, (nuint)k);
            var vy = Vector256.LoadUnsafe(ref ry, (nuint)k);
            var v0 = Vector256.LoadUnsafe(ref r0, (nuint)k);
            var v1 = Vector256.LoadUnsafe(ref r1, (nuint)k);
            var v2 = Vector256.LoadUnsafe(ref r2, (nuint)k);
            var v3 = Vector256.LoadUnsafe(ref r3, (nuint)k);
            x0 += vx * v0;
            x1 += vx * v1;
            x2 += vx * v2;
            x3 += vx * v3;
            y0 += vy * v0;
            y1 += vy * v1;
            y2 += vy * v2;
            y3 += vy * v3;
        }

        result[0] = FloatOrder(x0);
        result[1] = FloatOrder(x1);
        result[2] = FloatOrder(x2);
        result[3] = FloatOrder(x3);
        result[4] = FloatOrder(y0);
        result[5] = FloatOrder(y1);
        result[6] = FloatOrder(y2);
        result[7] = FloatOrder(y3);
    }

    /// <summary>
    /// a0 · v … a3 · v, each added exactly as <see cref="Dot(ReadOnlySpan{double}, ReadOnlySpan{double})"/>
    /// adds it (so the results are those bits); the four rows share each load of v and their sums
    /// are independent chains.
    /// </summary>
    public static void Dots(ReadOnlySpan<double> a0, ReadOnlySpan<double> a1, ReadOnlySpan<double> a2, ReadOnlySpan<double> a3, ReadOnlySpan<double> v, Span<double> result)
    {
        var length = v.Length;
        if (a0.Length != length || a1.Length != length || a2.Length != length || a3.Length != length || result.Length < 4)
            throw new ArgumentException("Vectors of different lengths.");

        ref var rv = ref MemoryMarshal.GetReference(v);
        ref var r0 = ref MemoryMarshal.GetReference(a0);
        ref var r1 = ref MemoryMarshal.GetReference(a1);
        ref var r2 = ref MemoryMarshal.GetReference(a2);
        ref var r3 = ref MemoryMarshal.GetReference(a3);
        Vector256<double> s0 = default, s1 = default, s2 = default, s3 = default;
        var k = 0;
        for (; k + 4 <= length; k += 4)
        {
            var vv = Vector256.LoadUnsafe(ref rv, (nuint)k);
            s0 += Vector256.LoadUnsafe(ref r0, (nuint)k) * vv;
            s1 += Vector256.LoadUnsafe(ref r1, (nuint)k) * vv;
            s2 += Vector256.LoadUnsafe(ref r2, (nuint)k) * vv;
            s3 += Vector256.LoadUnsafe(ref r3, (nuint)k) * vv;
        }

        double t0 = DoubleOrder(s0), t1 = DoubleOrder(s1), t2 = DoubleOrder(s2), t3 = DoubleOrder(s3);
        for (; k < length; k++)
        {
            var x = Unsafe.Add(ref rv, k);
            t0 += Unsafe.Add(ref r0, k) * x;
            t1 += Unsafe.Add(ref r1, k) * x;
            t2 += Unsafe.Add(ref r2, k) * x;
            t3 += Unsafe.Add(ref r3, k) * x;
        }

        result[0] = t0;
        result[1] = t1;
        result[2] = t2;
        result[3] = t3;
    }

    // The lane orders of the float and the double dot products above.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double FloatOrder(Vector256<double> s) => (s.GetElement(0) + s.GetElement(2)) + (s.GetElement(1) + s.GetElement(3));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double DoubleOrder(Vector256<double> s) => (s.GetElement(0) + s.GetElement(1)) + (s.GetElement(2) + s.GetElement(3));

    /// <summary>Floats widened to double, exactly.</summary>
    public static void Widen(ReadOnlySpan<float> source, Span<double> target)
    {
        if (target.Length < source.Length) throw new ArgumentException("Target shorter than source.");

        ref var rs = ref MemoryMarshal.GetReference(source);
        ref var rt = ref MemoryMarshal.GetReference(target);
        var k = 0;
        for (; k + 4 <= source.Length; k += 4) Widen(Vector128.LoadUnsafe(ref rs, (nuint)k)).StoreUnsafe(ref rt, (nuint)k);

        for (; k < source.Length; k++) Unsafe.Add(ref rt, k) = Unsafe.Add(ref rs, k);
    }

    /// <summary>a · b with element k added into lane k mod 4, the lanes added as (0 + 1) + (2 + 3), then any tail in turn.</summary>
    public static double Dot(ReadOnlySpan<double> a, ReadOnlySpan<double> b)
    {
        if (a.Length != b.Length) throw new ArgumentException("Vectors of different lengths.");

        ref var ra = ref MemoryMarshal.GetReference(a);
        ref var rb = ref MemoryMarshal.GetReference(b);
        var acc = Vector256<double>.Zero;
        var k = 0;
        for (; k + 4 <= a.Length; k += 4) acc += Vector256.LoadUnsafe(ref ra, (nuint)k) * Vector256.LoadUnsafe(ref rb, (nuint)k);

        var sum = (acc.GetElement(0) + acc.GetElement(1)) + (acc.GetElement(2) + acc.GetElement(3));
        for (; k < a.Length; k++) sum += Unsafe.Add(ref ra, k) * Unsafe.Add(ref rb, k);

        return sum;
    }

    /// <summary>w[i] −= factor · b[i], element by element (a separate multiply and subtract, as in scalar code).</summary>
    public static void SubtractScaled(Span<double> w, double factor, ReadOnlySpan<double> b)
    {
        if (w.Length != b.Length) throw new ArgumentException("Vectors of different lengths.");

        ref var rw = ref MemoryMarshal.GetReference(w);
        ref var rb = ref MemoryMarshal.GetReference(b);
        var f = Vector256.Create(factor);
        var k = 0;
        for (; k + 4 <= w.Length; k += 4)
            (Vector256.LoadUnsafe(ref rw, (nuint)k) - (f * Vector256.LoadUnsafe(ref rb, (nuint)k))).StoreUnsafe(ref rw, (nuint)k);

        for (; k < w.Length; k++) Unsafe.Add(ref rw, k) -= factor * Unsafe.Add(ref rb, k);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<double> Widen(Vector128<float> v) => Vector256.Create(Vector128.WidenLower(v), Vector128.WidenUpper(v));

    /// <summary>Euclidean length, rounded once to float.</summary>
    public static float Norm(ReadOnlySpan<float> a) => (float)Math.Sqrt(Dot(a, a));
}
