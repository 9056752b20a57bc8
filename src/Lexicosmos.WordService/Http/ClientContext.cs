using Lexicosmos.WordService.Ids;

namespace Lexicosmos.WordService.Http;

/// <summary>Who is asking, worked out once per request by the form gate and read by the rate limiter and the endpoints.</summary>
internal sealed record ClientContext(ClientIdentity? Identity, string PartitionKey, bool IsAnonymous)
{
    private static readonly object ItemKey = new();

    public static ClientContext? Get(HttpContext context) =>
        context.Items.TryGetValue(ItemKey, out var value) ? value as ClientContext : null;

    public void Attach(HttpContext context) => context.Items[ItemKey] = this;

    public static ClientContext Anonymous(HttpContext context) =>
        new(null, "ip:" + (context.Connection.RemoteIpAddress?.ToString() ?? "unknown"), true);
}
