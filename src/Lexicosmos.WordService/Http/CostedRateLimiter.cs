using System.Threading.RateLimiting;

namespace Lexicosmos.WordService.Http;

/// <summary>
/// Charges each request the tokens its work costs (worked out by the form gate) instead of the
/// one permit the rate-limiting middleware asks for. A cost above the smallest bucket is charged
/// as that bucket, so a dear request waits for a full bucket rather than never passing.
/// Nothing queues, so a request refused at once is refused for good: the middleware's second,
/// waiting attempt is answered with the first refusal instead of charging the buckets again.
/// </summary>
internal sealed class CostedRateLimiter(PartitionedRateLimiter<HttpContext> inner, int maxCost) : PartitionedRateLimiter<HttpContext>
{
    public override RateLimiterStatistics? GetStatistics(HttpContext resource) => inner.GetStatistics(resource);

    private static readonly object RefusalKey = new();

    protected override RateLimitLease AttemptAcquireCore(HttpContext resource, int permitCount)
    {
        var lease = inner.AttemptAcquire(resource, Charge(resource, permitCount));
        if (!lease.IsAcquired)
        {
            resource.Items[RefusalKey] = lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : TimeSpan.FromSeconds(1);
        }

        return lease;
    }

    protected override ValueTask<RateLimitLease> AcquireAsyncCore(HttpContext resource, int permitCount, CancellationToken cancellationToken) =>
        resource.Items.TryGetValue(RefusalKey, out var wait) && wait is TimeSpan retryAfter
            ? ValueTask.FromResult<RateLimitLease>(new Refusal(retryAfter))
            : inner.AcquireAsync(resource, Charge(resource, permitCount), cancellationToken);

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inner.Dispose();
        }

        base.Dispose(disposing);
    }

    protected override async ValueTask DisposeAsyncCore()
    {
        await inner.DisposeAsync();
        await base.DisposeAsyncCore();
    }

    private int Charge(HttpContext resource, int permitCount) =>
        permitCount == 0 ? 0 : (int)Math.Clamp((long)permitCount * (ClientContext.Get(resource)?.Cost ?? 1), 1, maxCost);

    private sealed class Refusal(TimeSpan retryAfter) : RateLimitLease
    {
        public override bool IsAcquired => false;

        public override IEnumerable<string> MetadataNames => [MetadataName.RetryAfter.Name];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = metadataName == MetadataName.RetryAfter.Name ? retryAfter : null;
            return metadata is not null;
        }
    }
}
