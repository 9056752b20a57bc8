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
/// The codes are stored in blocks of <see cref="BlockRows"/> rows, pair of dimensions by pair of
/// dimensions (the block's sixteen rows' codes for dimensions 2p and 2p + 1, then for the next
/// pair), so one wide multiply-add serves sixteen rows at once and no row needs a horizontal sum.
/// </summary>
internal sealed class QuantisedRows
{
    private readonly sbyte[] _codes;
    private readonly float[] _scales;
    private readonly float[] _errors;

    /// <summary>Rows per stored block.</summary>
    public const int BlockRows = 16;

    public QuantisedRows(FloatRows rows)
    {
        Count = rows.Count;
        Dimensions = rows.Dimensions;
        Stride = (Dimensions + 15) & ~15;
        Pairs = (Dimensions + 1) / 2;
        _codes = new sbyte[(long)(Count + BlockRows - 1) / BlockRows * Pairs * 2 * BlockRows];
        Span<sbyte> rowCodes = stackalloc sbyte[rows.Stride];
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
            var codes = rowCodes;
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

            // Into the row's place in its block: the codes of dimensions 2p and 2p + 1 side by side.
            var block = (long)(i / BlockRows) * Pairs * 2 * BlockRows + i % BlockRows * 2;
            for (var p = 0; p < Pairs; p++)
            {
                _codes[block + p * 2 * BlockRows] = codes[2 * p];
                _codes[block + p * 2 * BlockRows + 1] = 2 * p + 1 < Dimensions ? codes[2 * p + 1] : (sbyte)0;
            }

            _scales[i] = scale;

            // Rounded up, so the bound stays a bound after the cast to float.
            _errors[i] = (float)(Math.Sqrt(Vector256.Sum(squares)) * (1 + 1e-6) + 1e-9);
        }
    }

    public int Count { get; }

    public int Dimensions { get; }

    /// <summary>Length of a query's code span: dimensions rounded up to a multiple of 16, zero-padded.</summary>
    public int Stride { get; }

    /// <summary>Pairs of dimensions per row (the last pair of an odd dimension count ends in a zero).</summary>
    public int Pairs { get; }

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

    /// <summary>
    /// dots[j] = codes of row (start + j) · query codes, exactly, in integers; start is a multiple
    /// of <see cref="BlockRows"/>.
    /// </summary>
    public void Dots(ReadOnlySpan<short> query, int start, Span<int> dots)
    {
        if (start % BlockRows != 0 || start < 0 || (long)start + dots.Length > Count || query.Length < 2 * Pairs)
        {
            throw new ArgumentException("The rows asked for do not start a block of the sketch or run past its end.");
        }

        // Each pair of query codes as one 32-bit lane, to be broadcast against a block's pairs.
        Span<int> pairs = stackalloc int[Pairs];
        for (var p = 0; p < Pairs; p++)
        {
            pairs[p] = (ushort)query[2 * p] | (query[2 * p + 1] << 16);
        }

        var blockBytes = Pairs * 2 * BlockRows;
        ref var codes = ref _codes[(long)start / BlockRows * blockBytes];
        ref var q = ref MemoryMarshal.GetReference(pairs);
        Span<int> tail = stackalloc int[BlockRows];
        for (var j = 0; j < dots.Length; j += BlockRows)
        {
            ref var block = ref Unsafe.Add(ref codes, (nint)(j / BlockRows) * blockBytes);
            var whole = j + BlockRows <= dots.Length;
            var target = whole ? dots.Slice(j, BlockRows) : tail;
            BlockDots(ref block, ref q, Pairs, target);
            if (!whole)
            {
                tail[..(dots.Length - j)].CopyTo(dots[j..]);
            }
        }
    }

    // Integer sums are exact in any order, so every path gives the same numbers.
    private static void BlockDots(ref sbyte block, ref int pairs, int count, Span<int> dots)
    {
        ref var d = ref MemoryMarshal.GetReference(dots);
        if (Vector512.IsHardwareAccelerated && Avx512BW.IsSupported)
        {
            var sum = Vector512<int>.Zero;
            for (var p = 0; p < count; p++)
            {
                var x = Avx512BW.ConvertToVector512Int16(Vector256.LoadUnsafe(ref block, (nuint)(p * 2 * BlockRows)));
                sum += Avx512BW.MultiplyAddAdjacent(x, Vector512.Create(Unsafe.Add(ref pairs, p)).AsInt16());
            }

            sum.StoreUnsafe(ref d);
            return;
        }

        if (Avx2.IsSupported)
        {
            Vector256<int> lo = default, hi = default;
            for (var p = 0; p < count; p++)
            {
                ref var pair = ref Unsafe.Add(ref block, p * 2 * BlockRows);
                var qv = Vector256.Create(Unsafe.Add(ref pairs, p)).AsInt16();
                lo += Avx2.MultiplyAddAdjacent(Avx2.ConvertToVector256Int16(Vector128.LoadUnsafe(ref pair)), qv);
                hi += Avx2.MultiplyAddAdjacent(Avx2.ConvertToVector256Int16(Vector128.LoadUnsafe(ref pair, BlockRows)), qv);
            }

            lo.StoreUnsafe(ref d);
            hi.StoreUnsafe(ref d, 8);
            return;
        }

        for (var r = 0; r < BlockRows; r++)
        {
            var sum = 0;
            for (var p = 0; p < count; p++)
            {
                var pair = Unsafe.Add(ref pairs, p);
                ref var codes = ref Unsafe.Add(ref block, p * 2 * BlockRows + 2 * r);
                sum += codes * (short)pair + Unsafe.Add(ref codes, 1) * (pair >> 16);
            }

            Unsafe.Add(ref d, r) = sum;
        }
    }
}
