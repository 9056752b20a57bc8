namespace Lexicosmos.WordService.Model;

/// <summary>
/// Where a model's unit vectors live: a float array in memory, or the rows of a memory-mapped
/// model file. Either way a row reads as <see cref="Stride"/> floats (dimensions rounded up to a
/// multiple of eight, zero-padded), and scores come from the one <see cref="DotKernel"/>, so both
/// give the same answers for the same stored values.
/// </summary>
abstract class VectorRows : IDisposable
{
    protected VectorRows(int count, int dimensions)
    {
        Count = count;
        Dimensions = dimensions;
        Stride = WordModel.StrideFor(dimensions);
    }

    public int Count { get; }

    public int Dimensions { get; }

    public int Stride { get; }

    /// <summary>Whether <see cref="Row"/> is a view of stored memory (true) or a fresh copy per call.</summary>
    public abstract bool IsInMemory { get; }

    /// <summary>Row <paramref name="index"/> as <see cref="Stride"/> floats.</summary>
    public abstract ReadOnlySpan<float> Row(int index);

    /// <summary>scores[j] = row(start + j) · query, with query of <see cref="Stride"/> floats.</summary>
    public abstract void Scores(ReadOnlySpan<float> query, int start, Span<float> scores);

    /// <summary>A hint that row <paramref name="index"/> is about to be scored; it changes no result.</summary>
    public virtual void Prefetch(int index)
    {
    }

    public virtual void Dispose()
    {
    }
}
