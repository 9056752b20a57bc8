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
/// The codes are stored offset by 128 (as bytes 1 to 255) in blocks of <see cref="BlockRows"/>
/// rows, four dimensions at a time (the block's sixteen rows' codes for dimensions 4g … 4g + 3,
/// then for the next four), so one byte multiply-add (VNNI) or two 16-bit ones (AVX2) serve
/// eight rows and no row needs a horizontal sum per step.
/// </summary>
sealed class QuantisedRows
{
    readonly byte[] _codes;
    readonly float[] _scales;
    readonly float[] _errors;

    /// <summary>Rows per stored block.</summary>
    public const int BlockRows = 16;

    public QuantisedRows(FloatRows rows)
    {
        Count = rows.Count;
        Dimensions = rows.Dimensions;
        Stride = (Dimensions + 15) & ~15;
        Groups = (Dimensions + 3) / 4;
        _codes = new byte[(long)(Count + BlockRows - 1) / BlockRows * Groups * 4 * BlockRows];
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
                for (var t = 0; t < 8; t++) codes[k + t] = (sbyte)whole.GetElement(t);

                var (vLo, vHi) = Vector256.Widen(v);
                var (cLo, cHi) = Vector256.Widen(c);
                var dLo = vLo - wideScale * cLo;
                var dHi = vHi - wideScale * cHi;
                squares += dLo * dLo + dHi * dHi;
            }

            // Into the row's place in its block: the codes of dimensions 4g … 4g + 3 side by side.
            var block = (long)(i / BlockRows) * Groups * 4 * BlockRows + i % BlockRows * 4;
            for (var k = 0; k < 4 * Groups; k++)
                _codes[block + k / 4 * 4 * BlockRows + k % 4] = (byte)((k < Dimensions ? codes[k] : 0) + Offset);

            _scales[i] = scale;

            // Rounded up, so the bound stays a bound after the cast to float.
            _errors[i] = (float)(Math.Sqrt(Vector256.Sum(squares)) * (1 + 1e-6) + 1e-9);
        }
    }

    public int Count { get; }

    public int Dimensions { get; }

    /// <summary>Length of a query's code span: dimensions rounded up to a multiple of 16, zero-padded.</summary>
    public int Stride { get; }

    /// <summary>Groups of four dimensions per row (the last one padded with zero codes).</summary>
    public int Groups { get; }

    // Stored byte = code + Offset, so every stored code is an unsigned byte.
    const int Offset = 128;

    // The largest query code: it splits into two signed bytes (256 · high + low, each within ±127),
    // and |Σ (code + Offset) · query code| ≤ 255 · Stride · qMax must fit in an int.
    int QueryCodeLimit => (int)Math.Min(127 * 256 + 127, (int.MaxValue - 1) / (255L * Stride));

    /// <summary>
    /// Sketches a unit query: 16-bit codes (as large as the integer sums allow), their scale, and
    /// the length of the query's own sketch error.
    /// </summary>
    public (float Scale, double Error) SketchQuery(ReadOnlySpan<float> query, Span<short> codes)
    {
        codes.Clear();
        var max = 0f;
        for (var k = 0; k < Dimensions; k++) max = Math.Max(max, Math.Abs(query[k]));

        var qMax = QueryCodeLimit;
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

    public ReadOnlySpan<float> Scales => _scales;

    public ReadOnlySpan<float> Errors => _errors;

    /// <summary>Length of a packed query (<see cref="PackQuery"/>).</summary>
    public int PackedLength => 4 * Groups + 1;

    /// <summary>
    /// The query's codes in the forms the kernels read, once per search: for each group of four
    /// codes their low and their high signed bytes (code = 256 · high + low), the four codes as
    /// 16-bit lanes (two ints), and last what the stored offset adds to every sum (Offset · Σ codes).
    /// </summary>
    public void PackQuery(ReadOnlySpan<short> query, Span<int> packed)
    {
        if (query.Length < 4 * Groups || packed.Length != PackedLength)
            throw new ArgumentException("The query codes or the packed span do not match the sketch.");

        var offsetSum = 0;
        for (var g = 0; g < Groups; g++)
        {
            int l = 0, h = 0;
            long wide = 0;
            for (var t = 0; t < 4; t++)
            {
                int code = query[4 * g + t];
                var lo = (sbyte)code;
                var hi = (code - lo) >> 8;
                l |= (byte)lo << (8 * t);
                h |= (byte)hi << (8 * t);
                wide |= (long)(ushort)code << (16 * t);
                offsetSum += code;
            }

            packed[g] = l;
            packed[Groups + g] = h;
            packed[2 * Groups + 2 * g] = (int)wide;
            packed[2 * Groups + 2 * g + 1] = (int)(wide >> 32);
        }

        packed[4 * Groups] = Offset * offsetSum;
    }

    /// <summary>The kernels the sketch can be read with, best first.</summary>
    internal enum Kernel
    {
        Vnni,
        Avx2,
        Scalar,
    }

    /// <summary>Whether this processor has the instructions <paramref name="kernel"/> needs.</summary>
    internal static bool IsSupported(Kernel kernel) => kernel switch
    {
        Kernel.Vnni => AvxVnni.IsSupported,
        Kernel.Avx2 => Avx2.IsSupported,
        _ => true,
    };

    /// <summary>The best kernel this processor has.</summary>
    internal static Kernel BestKernel => AvxVnni.IsSupported ? Kernel.Vnni : Avx2.IsSupported ? Kernel.Avx2 : Kernel.Scalar;

    /// <summary>
    /// dots[j] = codes of row (start + j) · query codes, exactly, in integers, for a query packed by
    /// <see cref="PackQuery"/>; start is a multiple of <see cref="BlockRows"/>. Every kernel gives the
    /// same integers; the model's search options choose which one reads.
    /// </summary>
    internal void Dots(ReadOnlySpan<int> packed, int start, Span<int> dots, Kernel kernel)
    {
        if (!IsSupported(kernel)) throw new PlatformNotSupportedException($"This processor lacks the {kernel} kernel.");

        if (start % BlockRows != 0 || start < 0 || (long)start + dots.Length > Count || packed.Length != PackedLength)
            throw new ArgumentException("The rows asked for do not start a block of the sketch or run past its end.");

        var low = packed[..Groups];
        var high = packed.Slice(Groups, Groups);
        var quads = MemoryMarshal.Cast<int, long>(packed.Slice(2 * Groups, 2 * Groups));
        var correction = packed[4 * Groups];
        var blockBytes = Groups * 4 * BlockRows;
        ref var codes = ref _codes[(long)start / BlockRows * blockBytes];
        var j = 0;
        if (kernel == Kernel.Vnni)
        {
            // The whole blocks in one call, which keeps the loop free of per-block calls.
            var whole = dots.Length / BlockRows;
            BlockDotsVnni(ref codes, whole, low, high, correction, dots);
            j = whole * BlockRows;
        }

        Span<int> tail = stackalloc int[BlockRows];
        for (; j < dots.Length; j += BlockRows)
        {
            ref var block = ref Unsafe.Add(ref codes, (nint)(j / BlockRows) * blockBytes);
            var whole = j + BlockRows <= dots.Length;
            var target = whole ? dots.Slice(j, BlockRows) : tail;
            if (kernel == Kernel.Vnni) BlockDotsVnni(ref block, 1, low, high, correction, target);
            else if (kernel == Kernel.Avx2) BlockDotsAvx2(ref block, quads, correction, target);
            else BlockDots(ref block, quads, correction, target);

            if (!whole) tail[..(dots.Length - j)].CopyTo(dots[j..]);
        }
    }

    // Integer sums are exact in any order, so the three paths give the same numbers.
    static void BlockDotsVnni(ref byte codes, int blocks, ReadOnlySpan<int> low, ReadOnlySpan<int> high, int correction, Span<int> dots)
    {
        var groups = low.Length;
        var blockBytes = groups * 4 * BlockRows;
        if (dots.Length < blocks * BlockRows || high.Length != groups)
            throw new ArgumentException("The dot span is shorter than the blocks asked for.");

        var c = Vector256.Create(correction);
        ref var d = ref MemoryMarshal.GetReference(dots);
        ref var lowCodes = ref MemoryMarshal.GetReference(low);
        ref var highCodes = ref MemoryMarshal.GetReference(high);
        for (var b = 0; b < blocks; b++)
        {
            ref var block = ref Unsafe.Add(ref codes, (nint)b * blockBytes);

            // Two groups a step, into separate sums, so the multiply-adds do not wait on each other.
            Vector256<int> l0 = default, l1 = default, h0 = default, h1 = default;
            Vector256<int> l2 = default, l3 = default, h2 = default, h3 = default;
            var g = 0;
            for (; g + 2 <= groups; g += 2)
            {
                ref var at = ref Unsafe.Add(ref block, g * 4 * BlockRows);
                var a0 = Vector256.LoadUnsafe(ref at);
                var a1 = Vector256.LoadUnsafe(ref at, 32);
                var b0 = Vector256.LoadUnsafe(ref at, 64);
                var b1 = Vector256.LoadUnsafe(ref at, 96);
                var la = Vector256.Create(Unsafe.Add(ref lowCodes, g)).AsSByte();
                var ha = Vector256.Create(Unsafe.Add(ref highCodes, g)).AsSByte();
                var lb = Vector256.Create(Unsafe.Add(ref lowCodes, g + 1)).AsSByte();
                var hb = Vector256.Create(Unsafe.Add(ref highCodes, g + 1)).AsSByte();
                l0 = AvxVnni.MultiplyWideningAndAdd(l0, a0, la);
                l1 = AvxVnni.MultiplyWideningAndAdd(l1, a1, la);
                h0 = AvxVnni.MultiplyWideningAndAdd(h0, a0, ha);
                h1 = AvxVnni.MultiplyWideningAndAdd(h1, a1, ha);
                l2 = AvxVnni.MultiplyWideningAndAdd(l2, b0, lb);
                l3 = AvxVnni.MultiplyWideningAndAdd(l3, b1, lb);
                h2 = AvxVnni.MultiplyWideningAndAdd(h2, b0, hb);
                h3 = AvxVnni.MultiplyWideningAndAdd(h3, b1, hb);
            }

            if (g < groups)
            {
                ref var at = ref Unsafe.Add(ref block, g * 4 * BlockRows);
                var a0 = Vector256.LoadUnsafe(ref at);
                var a1 = Vector256.LoadUnsafe(ref at, 32);
                var la = Vector256.Create(Unsafe.Add(ref lowCodes, g)).AsSByte();
                var ha = Vector256.Create(Unsafe.Add(ref highCodes, g)).AsSByte();
                l0 = AvxVnni.MultiplyWideningAndAdd(l0, a0, la);
                l1 = AvxVnni.MultiplyWideningAndAdd(l1, a1, la);
                h0 = AvxVnni.MultiplyWideningAndAdd(h0, a0, ha);
                h1 = AvxVnni.MultiplyWideningAndAdd(h1, a1, ha);
            }

            ((l0 + l2) + ((h0 + h2) << 8) - c).StoreUnsafe(ref d, (nuint)(b * BlockRows));
            ((l1 + l3) + ((h1 + h3) << 8) - c).StoreUnsafe(ref d, (nuint)(b * BlockRows + 8));
        }
    }

    static void BlockDotsAvx2(ref byte block, ReadOnlySpan<long> quads, int correction, Span<int> dots)
    {
        // Four rows of four codes widen to sixteen 16-bit lanes; the 16-bit multiply-add leaves two
        // partial sums per row, added pairwise once at the end.
        Vector256<int> r0 = default, r1 = default, r2 = default, r3 = default;
        for (var g = 0; g < quads.Length; g++)
        {
            ref var at = ref Unsafe.Add(ref block, g * 4 * BlockRows);
            var q = Vector256.Create(quads[g]).AsInt16();
            r0 += Avx2.MultiplyAddAdjacent(Avx2.ConvertToVector256Int16(Vector128.LoadUnsafe(ref at)).AsInt16(), q);
            r1 += Avx2.MultiplyAddAdjacent(Avx2.ConvertToVector256Int16(Vector128.LoadUnsafe(ref at, 16)).AsInt16(), q);
            r2 += Avx2.MultiplyAddAdjacent(Avx2.ConvertToVector256Int16(Vector128.LoadUnsafe(ref at, 32)).AsInt16(), q);
            r3 += Avx2.MultiplyAddAdjacent(Avx2.ConvertToVector256Int16(Vector128.LoadUnsafe(ref at, 48)).AsInt16(), q);
        }

        // HorizontalAdd leaves rows 0, 1, 4, 5 | 2, 3, 6, 7 in its lanes.
        var order = Vector256.Create(0, 1, 4, 5, 2, 3, 6, 7);
        var c = Vector256.Create(correction);
        ref var d = ref MemoryMarshal.GetReference(dots);
        (Avx2.PermuteVar8x32(Avx2.HorizontalAdd(r0, r1), order) - c).StoreUnsafe(ref d);
        (Avx2.PermuteVar8x32(Avx2.HorizontalAdd(r2, r3), order) - c).StoreUnsafe(ref d, 8);
    }

    static void BlockDots(ref byte block, ReadOnlySpan<long> quads, int correction, Span<int> dots)
    {
        for (var r = 0; r < BlockRows; r++)
        {
            var sum = 0;
            for (var k = 0; k < 4 * quads.Length; k++)
                sum += Unsafe.Add(ref block, k / 4 * 4 * BlockRows + 4 * r + k % 4) * (short)(quads[k / 4] >> (16 * (k % 4)));

            dots[r] = sum - correction;
        }
    }
}
