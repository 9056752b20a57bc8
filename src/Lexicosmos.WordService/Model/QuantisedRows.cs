using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Lexicosmos.WordService.Model;

/// <summary>
/// An 8-bit sketch of a model's float rows that lets the exact search read a quarter of the bytes.
/// Each row is stored as scale × codes (codes from −127 to 127) together with how far the sketch
/// may be from the row (the length of the difference). A query is sketched as 16-bit codes, the
/// integer dot products are exact, and from the two error lengths every sketched score comes with
/// a bound on how far the float score can be from it. <see cref="WordModel"/> then scores exactly
/// only the rows whose bound still reaches the running top-N, so its answer is the exact scan's,
/// ties included — only found sooner.
/// </summary>
internal sealed class QuantisedRows
{
    private readonly sbyte[] _codes;
    private readonly float[] _scales;
    private readonly float[] _errors;

    public QuantisedRows(FloatRows rows)
    {
        Count = rows.Count;
        Dimensions = rows.Dimensions;
        Stride = (Dimensions + 15) & ~15;
        _codes = new sbyte[(long)Count * Stride];
        _scales = new float[Count];
        _errors = new float[Count];
        // Eight values at a time over the float row (zero-padded to a multiple of eight, which the
        // sixteen-wide code row covers). Any code in [-127, 127] is valid: the row's error is taken
        // from the codes actually stored, in double, so the bound holds whatever the rounding.
        var limit = Vector256.Create(127f);
        for (var i = 0; i < Count; i++)
        {
            var row = rows.Row(i);
            var max = MathF.Abs(System.Numerics.Tensors.TensorPrimitives.MaxMagnitude(row));
            var scale = max / 127f;
            var factor = Vector256.Create(max > 0f ? 127f / max : 0f);
            var wideScale = Vector256.Create((double)scale);
            var codes = _codes.AsSpan(i * Stride, row.Length);
            var squares = Vector256<double>.Zero;
            for (var k = 0; k < row.Length; k += 8)
            {
                var v = Vector256.Create(row.Slice(k, 8));
                var c = Vector256.Min(Vector256.Max(Vector256.Round(v * factor), -limit), limit);
                var whole = Vector256.ConvertToInt32(c);
                for (var t = 0; t < 8; t++)
                {
                    codes[k + t] = (sbyte)whole.GetElement(t);
                }

                var (vLo, vHi) = Vector256.Widen(v);
                var (cLo, cHi) = Vector256.Widen(c);
                var dLo = vLo - wideScale * cLo;
                var dHi = vHi - wideScale * cHi;
                squares += dLo * dLo + dHi * dHi;
            }

            _scales[i] = scale;

            // Rounded up, so the bound stays a bound after the cast to float.
            _errors[i] = (float)(Math.Sqrt(Vector256.Sum(squares)) * (1 + 1e-6) + 1e-9);
        }
    }

    public int Count { get; }

    public int Dimensions { get; }

    /// <summary>Codes per stored row: dimensions rounded up to a multiple of 16, zero-padded.</summary>
    public int Stride { get; }

    /// <summary>
    /// Sketches a unit query: 16-bit codes (as large as the integer sums allow), their scale, and
    /// the length of the query's own sketch error.
    /// </summary>
    public (float Scale, double Error) SketchQuery(ReadOnlySpan<float> query, Span<short> codes)
    {
        codes.Clear();
        var max = 0f;
        for (var k = 0; k < Dimensions; k++)
        {
            max = Math.Max(max, Math.Abs(query[k]));
        }

        // |Σ q·x| ≤ Stride · 127 · qMax must fit in an int.
        var qMax = (int)Math.Min(32767, (int.MaxValue - 1) / (127L * Stride));
        var scale = max / qMax;
        var error = 0.0;
        for (var k = 0; k < Dimensions; k++)
        {
            var code = scale > 0 ? (int)Math.Clamp(MathF.Round(query[k] / scale), -qMax, qMax) : 0;
            codes[k] = (short)code;
            var d = query[k] - (double)scale * code;
            error += d * d;
        }

        return (scale, Math.Sqrt(error));
    }

    public float ScaleOf(int row) => _scales[row];

    public float ErrorOf(int row) => _errors[row];

    public ReadOnlySpan<float> Scales => _scales;

    public ReadOnlySpan<float> Errors => _errors;

    /// <summary>dots[j] = codes of row (start + j) · query codes, exactly, in integers.</summary>
    public void Dots(ReadOnlySpan<short> query, int start, Span<int> dots)
    {
        ref var codes = ref _codes[(long)start * Stride];
        ref var q = ref MemoryMarshal.GetReference(query);
        var i = 0;
        if (Avx2.IsSupported)
        {
            for (; i + 4 <= dots.Length; i += 4)
            {
                ref var r0 = ref Unsafe.Add(ref codes, (nint)i * Stride);
                ref var r1 = ref Unsafe.Add(ref r0, Stride);
                ref var r2 = ref Unsafe.Add(ref r1, Stride);
                ref var r3 = ref Unsafe.Add(ref r2, Stride);
                Vector256<int> a0 = default, a1 = default, a2 = default, a3 = default;
                for (var k = 0; k < Stride; k += 16)
                {
                    var qv = Vector256.LoadUnsafe(ref q, (nuint)k);
                    a0 += Avx2.MultiplyAddAdjacent(Avx2.ConvertToVector256Int16(Vector128.LoadUnsafe(ref r0, (nuint)k)), qv);
                    a1 += Avx2.MultiplyAddAdjacent(Avx2.ConvertToVector256Int16(Vector128.LoadUnsafe(ref r1, (nuint)k)), qv);
                    a2 += Avx2.MultiplyAddAdjacent(Avx2.ConvertToVector256Int16(Vector128.LoadUnsafe(ref r2, (nuint)k)), qv);
                    a3 += Avx2.MultiplyAddAdjacent(Avx2.ConvertToVector256Int16(Vector128.LoadUnsafe(ref r3, (nuint)k)), qv);
                }

                dots[i] = Vector256.Sum(a0);
                dots[i + 1] = Vector256.Sum(a1);
                dots[i + 2] = Vector256.Sum(a2);
                dots[i + 3] = Vector256.Sum(a3);
            }
        }

        // Integer sums are exact in any order, so this path gives the same numbers.
        for (; i < dots.Length; i++)
        {
            ref var row = ref Unsafe.Add(ref codes, (nint)i * Stride);
            var sum = 0;
            for (var k = 0; k < Stride; k++)
            {
                sum += Unsafe.Add(ref row, k) * Unsafe.Add(ref q, k);
            }

            dots[i] = sum;
        }
    }
}
