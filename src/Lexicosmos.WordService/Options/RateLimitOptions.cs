namespace Lexicosmos.WordService.Options;

/// <summary>
/// Per-client token buckets, bound from "RateLimits". Clients with a valid id get their own
/// bucket; requests without one share a bucket per remote address, which is why that bucket is
/// smaller — it may cover several users behind one address, but also anyone who skips
/// registration.
/// </summary>
public sealed class RateLimitOptions
{
    public const string Section = "RateLimits";

    public bool Enabled { get; set; } = true;

    public int ClientPermitsPerSecond { get; set; } = 20;

    public int ClientBurst { get; set; } = 60;

    public int AnonymousPermitsPerSecond { get; set; } = 10;

    public int AnonymousBurst { get; set; } = 30;
}
