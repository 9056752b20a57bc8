using System.Buffers;
using System.Runtime.InteropServices;

namespace Lexicosmos.WordService.Model;

/// <summary>
/// A model's rows as float16 for scanning — half the memory traffic of float32 — beside its
/// float32 rows, which serve single vectors (layouts, analogy targets) at full precision.
/// The halves are the model file's own values, so a search gives the same answer whether the
/// file was read into memory or memory-mapped.
/// </summary>
internal sealed class HalfRows : VectorRows
{
    private readonly short[] _halves;
    private readonly int _rowStride;
    private readonly FloatRows _floats;

    /// <param name="halves">count rows of <see cref="PaddedLength"/>(dimensions) halves, zero-padded.</param>
    public HalfRows(short[] halves, FloatRows floats)
        : base(floats.Count, floats.Dimensions)
    {
        _rowStride = PaddedLength(floats.Dimensions);
        if (halves.Length != (long)floats.Count * _rowStride)
        {
            throw new ArgumentException("The half array does not match the vocabulary size.", nameof(halves));
        }

        _halves = halves;
        _floats = floats;
    }

    /// <summary>Halves per stored row: dimensions rounded up to a multiple of 16, one whole kernel block.</summary>
    public static int PaddedLength(int dimensions) => (dimensions + 15) & ~15;

    public override bool IsInMemory => true;

    public override ReadOnlySpan<float> Row(int index) => _floats.Row(index);

    public override void Scores(ReadOnlySpan<float> query, int start, Span<float> scores)
    {
        var scaled = ArrayPool<float>.Shared.Rent(_rowStride);
        try
        {
            var q = ScaleQuery(query, Dimensions, scaled);
            HalfKernel.Scores(ref _halves[(long)start * _rowStride], _rowStride, _rowStride, q, scores, DotKernel.Width);
        }
        finally
        {
            ArrayPool<float>.Shared.Return(scaled);
        }
    }

    /// <summary>The query times <see cref="HalfKernel.QueryScale"/>, zero-padded to a multiple of 16.</summary>
    internal static ReadOnlySpan<float> ScaleQuery(ReadOnlySpan<float> query, int dimensions, float[] buffer)
    {
        var q = buffer.AsSpan(0, PaddedLength(dimensions));
        q.Clear();
        System.Numerics.Tensors.TensorPrimitives.Multiply(query[..dimensions], HalfKernel.QueryScale, q);
        return q;
    }

    /// <summary>Copies count rows of <paramref name="dimensions"/> halves into padded rows.</summary>
    public static short[] Pad(ReadOnlySpan<byte> halves, int count, int dimensions)
    {
        var stride = PaddedLength(dimensions);
        var padded = new short[(long)count * stride];
        var source = MemoryMarshal.Cast<byte, short>(halves);
        for (var i = 0; i < count; i++)
        {
            source.Slice(i * dimensions, dimensions).CopyTo(padded.AsSpan(i * stride));
        }

        return padded;
    }
}
