using Lexicosmos.WordService.Ids;

namespace Lexicosmos.WordService.Http;

/// <summary>Who is asking, worked out once per request by the form gate and read by the rate limiter and the endpoints.</summary>
sealed record ClientContext(ClientIdentity? Identity, string PartitionKey, bool IsAnonymous)
{
    /// <summary>Rate-limit tokens the request costs.</summary>
    public int Cost { get; init; } = 1;

    static readonly object ItemKey = new();

    public static ClientContext? Get(HttpContext context) =>
        context.Items.TryGetValue(ItemKey, out var value) ? value as ClientContext : null;

    public void Attach(HttpContext context) => context.Items[ItemKey] = this;

    public static ClientContext Anonymous(HttpContext context) => new(null, "ip:" + RemoteAddress(context), true);

    /// <summary>The caller's address as text, IPv4 callers on a dual-stack socket written as IPv4.</summary>
    public static string RemoteAddress(HttpContext context) =>
        context.Connection.RemoteIpAddress is { } address
            ? (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString()
            : "unknown";
}
