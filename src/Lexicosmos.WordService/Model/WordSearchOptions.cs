namespace Lexicosmos.WordService.Model;

/// <summary>
/// How a <see cref="WordModel"/> searches, fixed when the model is built. The defaults are what
/// the service runs; the others exist for tests and benchmarks that hold one way against another,
/// and they build a model with other options for it (<see cref="WordModel.WithSearch"/>).
/// </summary>
sealed record WordSearchOptions
{
    public static WordSearchOptions Default { get; } = new();

    /// <summary>
    /// The approximate index that answers searches over the model's representable words, or none
    /// (every search exact). It must have been built for the model's words and dimensions.
    /// </summary>
    public IApproximateIndex? ApproximateIndex { get; init; }

    /// <summary>Exact searches read the 8-bit sketch first and score in float only the rows that could be in the top N.</summary>
    public bool UseSketch { get; init; } = true;

    /// <summary>The sketched search asks for all its candidates' rows before scoring the first.</summary>
    public bool PrefetchCandidates { get; init; } = true;

    /// <summary>The kernel the sketch is read with: the best this processor has unless one is chosen.</summary>
    public QuantisedRows.Kernel SketchKernel { get; init; } = QuantisedRows.BestKernel;
}
