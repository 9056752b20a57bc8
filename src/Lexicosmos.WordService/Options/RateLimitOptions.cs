namespace Lexicosmos.WordService.Options;

/// <summary>
/// Token buckets on three levels, bound from "RateLimits". Every request counts against its
/// client (a valid id's own bucket, or for requests without one a bucket per remote address),
/// and also against its remote address, so ids minted by one address share that address's
/// allowance; /initialize has a further, much smaller bucket per address. A request costs tokens
/// in proportion to its work: one per <see cref="WordsPerToken"/> words asked for, plus, with the
/// t-SNE layout, one per <see cref="TsneStepsPerToken"/> point-pair steps. A rate below one refills a
/// single token every 1/rate seconds (or minutes): 0.5 is one token every two seconds.
/// </summary>
public sealed class RateLimitOptions
{
    public const string Section = "RateLimits";

    public bool Enabled { get; set; } = true;

    public double ClientPermitsPerSecond { get; set; } = 20;

    public int ClientBurst { get; set; } = 60;

    public double AnonymousPermitsPerSecond { get; set; } = 10;

    public int AnonymousBurst { get; set; } = 30;

    /// <summary>All requests of one remote address together, whatever ids they carry (several users may share an address).</summary>
    public double AddressPermitsPerSecond { get; set; } = 40;

    public int AddressBurst { get; set; } = 120;

    /// <summary>Registrations per remote address; an app registers once when it starts.</summary>
    public double InitializePermitsPerMinute { get; set; } = 6;

    public int InitializeBurst { get; set; } = 10;

    /// <summary>Words asked for ("amount") per token; a request costs at least one token.</summary>
    public int WordsPerToken { get; set; } = 50;

    /// <summary>
    /// t-SNE work per token, in point pairs times iterations: about a millisecond of one core,
    /// the cost of a plain neighbours request.
    /// </summary>
    public long TsneStepsPerToken { get; set; } = 100_000;
}
