using System.IO.MemoryMappedFiles;
using System.Numerics.Tensors;
using System.Runtime.InteropServices;

namespace Lexicosmos.WordService.Model;

/// <summary>
/// Rows read straight from a memory-mapped model file (float16 or float32, unpadded, as the
/// importer wrote them — already unit length). Nothing is read at open, so a model of millions
/// of words serves within seconds; the pages come in as searches touch them. Float16 rows are
/// scanned in place by <see cref="HalfKernel"/>; float32 rows go a block at a time through a small
/// padded buffer into <see cref="DotKernel"/>.
/// </summary>
sealed unsafe class MappedRows : VectorRows
{
    const int BlockRows = 64;

    readonly MemoryMappedFile _file;
    readonly MemoryMappedViewAccessor _view;
    readonly byte* _base;
    readonly byte* _rows;
    readonly bool _half;

    public MappedRows(MemoryMappedFile file, MemoryMappedViewAccessor view, long offset, int count, int dimensions, ModelPrecision precision)
        : base(count, dimensions)
    {
        // Every row must lie inside the view: the pointer reads below are not checked one by one.
        var rowBytes = (long)dimensions * (precision == ModelPrecision.Float16 ? 2 : 4);
        if (offset < 0 || count < 0 || offset + count * rowBytes > view.Capacity)
            throw new ArgumentException($"{count} rows of {rowBytes} bytes from byte {offset} on do not fit in the mapped view of {view.Capacity} bytes.", nameof(view));

        _file = file;
        _view = view;
        byte* p = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
        _base = p;
        _rows = p + view.PointerOffset + offset;
        _half = precision == ModelPrecision.Float16;
    }

    public override bool IsInMemory => false;

    public override ReadOnlySpan<float> Row(int index)
    {
        CheckRows(index, 1);
        var row = new float[Stride];
        Widen(index, 1, row);
        return row;
    }

    public override void Scores(ReadOnlySpan<float> query, int start, Span<float> scores)
    {
        CheckRows(start, scores.Length);
        if (_half)
        {
            var scaled = System.Buffers.ArrayPool<float>.Shared.Rent(HalfKernel.PaddedLength(Dimensions));
            try
            {
                var q = HalfKernel.ScaleQuery(query, Dimensions, scaled);
                ref var first = ref *(short*)(_rows + ((long)start * Dimensions * 2));
                HalfKernel.Scores(ref first, Dimensions, Dimensions, q, scores, DotKernel.Width);
            }
            finally
            {
                System.Buffers.ArrayPool<float>.Shared.Return(scaled);
            }

            return;
        }

        var block = System.Buffers.ArrayPool<float>.Shared.Rent(BlockRows * Stride);
        try
        {
            for (var done = 0; done < scores.Length; done += BlockRows)
            {
                var n = Math.Min(BlockRows, scores.Length - done);
                var span = block.AsSpan(0, n * Stride);
                Widen(start + done, n, span);
                DotKernel.Scores(span, Stride, query, scores.Slice(done, n));
            }
        }
        finally
        {
            System.Buffers.ArrayPool<float>.Shared.Return(block);
        }
    }

    /// <summary>Rows first … first + n − 1 must be rows of the model; checked once per call, outside the loops over rows.</summary>
    void CheckRows(int first, int n)
    {
        if ((uint)first > (uint)Count || (uint)n > (uint)(Count - first))
            throw new ArgumentOutOfRangeException(nameof(first), $"Rows {first} to {(long)first + n - 1} are not all among the {Count} rows.");
    }

    /// <summary>Rows first..first+n into target as padded floats.</summary>
    void Widen(int first, int n, Span<float> target)
    {
        var d = Dimensions;
        for (var i = 0; i < n; i++)
        {
            var row = target.Slice(i * Stride, Stride);
            if (_half)
            {
                var source = new ReadOnlySpan<Half>(_rows + ((long)(first + i) * d * 2), d);
                TensorPrimitives.ConvertToSingle(source, row);
            }
            else
            {
                new ReadOnlySpan<float>(_rows + ((long)(first + i) * d * 4), d).CopyTo(row);
            }

            row[d..].Clear();
        }
    }

    public override void Dispose()
    {
        if (_base != null) _view.SafeMemoryMappedViewHandle.ReleasePointer();

        _view.Dispose();
        _file.Dispose();
    }
}
