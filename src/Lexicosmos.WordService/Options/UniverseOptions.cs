namespace Lexicosmos.WordService.Options;

/// <summary>The universe map of each language (every searchable word placed in 3-D); bound from "WordService:Universe".</summary>
public sealed class UniverseOptions
{
    /// <summary>Whether maps are served (and made at first load when none is kept beside the model).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Most words a map holds: a bigger model's map holds its most frequent this many searchable words.</summary>
    public int MaxWords { get; set; } = DefaultMaxWords;

    public const int DefaultMaxWords = 200_000;

    /// <summary>Threads that make a missing map; 0 uses every core.</summary>
    public int Threads { get; set; }

    internal void Validate()
    {
        if (MaxWords < 1 || Threads < 0)
            throw new InvalidOperationException("WordService:Universe needs MaxWords ≥ 1 and Threads ≥ 0.");
    }
}
