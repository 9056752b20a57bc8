namespace Lexicosmos.WordService.Options;

/// <summary>
/// Limits on connections and request heads, bound from "Connections". They are applied in code at
/// start, so they hold whatever else configures the server. Connections above a limit are closed
/// at once rather than queued, so idle or slow clients cannot use up the process's descriptors.
/// </summary>
public sealed class ConnectionLimitOptions
{
    public const string Section = "Connections";

    /// <summary>
    /// Open connections served at once. Empty: half of the descriptors the process may open
    /// (read at start), at most 4096. A larger value is lowered to that bound with a warning,
    /// since above it the process would run out of descriptors before the limit is reached.
    /// </summary>
    public int? MaxConcurrentConnections { get; set; }

    /// <summary>Open connections one remote address may hold at once; 0 lifts the cap.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 64;

    /// <summary>
    /// A second port, on the same hosts as the service's addresses ("urls"), that answers GET
    /// /health and nothing else, with a small connection table of its own: probes get through
    /// however full the main table is. Empty or 0: none.
    /// </summary>
    public int? HealthPort { get; set; }

    /// <summary>
    /// Time a client has to send the request line and headers (the server's default is 30 s);
    /// a connection that sends nothing at all is closed when it has passed since it was accepted.
    /// </summary>
    public TimeSpan RequestHeadersTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Idle time after which a kept-alive connection is closed.</summary>
    public TimeSpan KeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Longest path and query answered; longer ones get 414 with a problem-details body. The
    /// server itself refuses request lines above 8 KB, with an empty 414.
    /// </summary>
    public int MaxRequestTargetLength { get; set; } = 4096;

    /// <summary>
    /// Largest total of header names and values answered; more gets 431 with a problem-details
    /// body. The server itself refuses more than 32 KB of headers, with an empty 431.
    /// </summary>
    public int MaxRequestHeadersBytes { get; set; } = 16 * 1024;
}
