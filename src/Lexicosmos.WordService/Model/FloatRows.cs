using System.Runtime.Intrinsics.X86;

namespace Lexicosmos.WordService.Model;

/// <summary>
/// Rows held in one padded float array — the fastest form to scan, used for models that fit
/// comfortably in memory. The array may hold spare rows past the last one (an importer sizes it
/// before it knows how many entries it will drop); they are never read.
/// </summary>
sealed unsafe class FloatRows : VectorRows
{
    readonly float[] _values;

    public FloatRows(float[] paddedValues, int count, int dimensions)
        : base(count, dimensions)
    {
        if (paddedValues.Length < (long)count * Stride)
            throw new ArgumentException("The vector array does not match the vocabulary size.", nameof(paddedValues));

        _values = paddedValues;
    }

    public override bool IsInMemory => true;

    /// <summary>The writable row, for normalising in place while the model is built.</summary>
    public Span<float> MutableRow(int index) => _values.AsSpan(index * Stride, Stride);

    public override ReadOnlySpan<float> Row(int index) => _values.AsSpan(index * Stride, Stride);

    public override void Prefetch(int index)
    {
        if (!Sse.IsSupported) return;

        fixed (float* row = &_values[index * Stride])
        {
            var bytes = Stride * sizeof(float);
            for (var offset = 0; offset < bytes; offset += 64) Sse.Prefetch0((byte*)row + offset);

            Sse.Prefetch0((byte*)row + bytes - 1);
        }
    }

    public override void Scores(ReadOnlySpan<float> query, int start, Span<float> scores) =>
        DotKernel.Scores(_values.AsSpan(start * Stride, scores.Length * Stride), Stride, query, scores);
}
