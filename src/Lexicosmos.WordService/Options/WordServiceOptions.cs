using Lexicosmos.WordService.Layout;
using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Options;

/// <summary>Settings of the word service, bound from the "WordService" configuration section.</summary>
public sealed class WordServiceOptions
{
    public const string Section = "WordService";

    /// <summary>The language that serves requests without a (valid) id and unknown languages.</summary>
    public string DefaultLanguage { get; set; } = "en";

    /// <summary>Language code → model. English ships with the service.</summary>
    public Dictionary<string, LanguageModelOptions> Languages { get; set; } = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = new LanguageModelOptions { Model = "data/en.lexmodel", Name = "English" },
    };

    /// <summary>How neighbourhoods are laid out in the plane.</summary>
    public LayoutMethod Layout { get; set; } = LayoutMethod.Pca;

    public double TsnePerplexity { get; set; } = 15;

    public int TsneIterations { get; set; } = 500;

    /// <summary>
    /// Most neighbours laid out by t-SNE, whose cost grows with the square of their number; a
    /// request for more gets this many.
    /// </summary>
    public int TsneMaxAmount { get; set; } = 100;

    /// <summary>How analogy answers are scored.</summary>
    public AnalogyMethod AnalogyMethod { get; set; } = AnalogyMethod.CosAdd;

    /// <summary>
    /// Base64 key (at least 32 bytes) that signs client ids. Replicas that share it accept each
    /// other's ids. When empty, a key is generated once and kept in <see cref="DataDirectory"/>.
    /// </summary>
    public string? IdKey { get; set; }

    /// <summary>How long a client id is honoured after it was issued; an older id counts as no id.</summary>
    public TimeSpan IdLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>Folder for the service's own state (the generated id key). Defaults to the user's local application data.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Big vocabularies: the approximate index, from which size on, and its parameters.</summary>
    public ApproximateIndexOptions Approximate { get; set; } = new();

    /// <summary>The universe maps: whether they are served, and how many words they hold at most.</summary>
    public UniverseOptions Universe { get; set; } = new();

    /// <summary>Recent neighbourhoods kept to answer repeated searches without a scan; 0 turns the cache off.</summary>
    public int NeighbourCacheEntries { get; set; } = 1024;

    /// <summary>
    /// Least queries sent through the handlers at start, before /health reports ready; the warm-up
    /// goes on until the compiler has optimised the request path, so the first real requests run
    /// at steady speed. 0 turns it off.
    /// </summary>
    public int WarmUpQueries { get; set; } = 300;

    /// <summary>
    /// Most seconds the warm-up goes on past <see cref="WarmUpQueries"/>, until the compiler has
    /// optimised the request path. Empty: 20 for the service, 0 (just the queries) for the app's
    /// embedded service, whose one user gains nothing from waiting for the compiler.
    /// </summary>
    public double? WarmUpSeconds { get; set; }

    public int MaxNeighbours { get; set; } = 500;

    public int MaxAnalogyAnswers { get; set; } = 100;

    public int MaxWordLength { get; set; } = 100;

    /// <summary>Largest accepted request body; the protocol's forms are a few hundred bytes at most.</summary>
    public long MaxRequestBodyBytes { get; set; } = 16 * 1024;

    internal string ResolvedDataDirectory =>
        !string.IsNullOrWhiteSpace(DataDirectory)
            ? DataDirectory
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Lexicosmos", "WordService");
}

public sealed class LanguageModelOptions
{
    /// <summary>Model file; a relative path is taken from the folder the service runs from.</summary>
    public string Model { get; set; } = "";

    /// <summary>Human-readable name for messages, e.g. "English".</summary>
    public string? Name { get; set; }

    /// <summary>Other spellings a client may send for this language ("english", "en-GB" …).</summary>
    public List<string> Aliases { get; set; } = [];
}
