namespace Lexicosmos.WordService.Model;

/// <summary>An approximate nearest-neighbour index over a model's first <see cref="Count"/> words (its representable ones).</summary>
interface IApproximateIndex : IDisposable
{
    int Count { get; }

    int Dimensions { get; }

    /// <summary>Indices of about the <paramref name="count"/> words nearest (by cosine) to a unit query, in no particular order.</summary>
    int[] Search(ReadOnlySpan<float> query, int count);
}
