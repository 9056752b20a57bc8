namespace Lexicosmos.WordService.Options;

/// <summary>
/// When and how big vocabularies are searched through an approximate (HNSW) index instead of the
/// exact scan; bound from "WordService:Approximate".
/// </summary>
public sealed class ApproximateIndexOptions
{
    /// <summary>Models with more words than this are memory-mapped and searched through the index; smaller ones by the exact scan.</summary>
    public int FromWords { get; set; } = 200_000;

    /// <summary>Graph links per node (HNSW M): more links, better recall, a bigger index.</summary>
    public int Connectivity { get; set; } = 16;

    /// <summary>Candidates weighed while the index is built (efConstruction).</summary>
    public int ExpansionAdd { get; set; } = 128;

    /// <summary>Candidates weighed per search (ef): the recall/latency dial; raised to the requested amount when that is larger.</summary>
    public int ExpansionSearch { get; set; } = 160;

    /// <summary>Threads that build an index; 0 uses every core.</summary>
    public int BuildThreads { get; set; }

    internal void Validate()
    {
        if (FromWords < 1 || Connectivity is < 2 or > 256 || ExpansionAdd is < 1 or > 4096 || ExpansionSearch is < 1 or > 4096 || BuildThreads < 0)
        {
            throw new InvalidOperationException(
                "WordService:Approximate needs FromWords ≥ 1, Connectivity 2–256, ExpansionAdd and ExpansionSearch 1–4096, BuildThreads ≥ 0.");
        }
    }
}
