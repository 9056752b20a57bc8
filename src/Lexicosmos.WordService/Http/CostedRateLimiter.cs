using System.Threading.RateLimiting;

namespace Lexicosmos.WordService.Http;

/// <summary>
/// Passes a request only when every level of buckets lets it (each level a partitioned limiter:
/// the client's own bucket, its address's, ...), and charges it the tokens its work costs (worked
/// out by the form gate) instead of the one permit the rate-limiting middleware asks for. A cost
/// above the smallest bucket is charged as that bucket, so a dear request waits for a full bucket
/// rather than never passing.
/// A refused request costs nothing anywhere: every level is asked whether it has the tokens
/// before any is charged, so a flooder whose own bucket is empty cannot drain the bucket it
/// shares with its neighbours behind one address, and a request the shared bucket refuses leaves
/// the client's own tokens alone. The check and the charge happen under one lock per remote
/// address (the levels of one request all belong to its address).
/// Nothing queues, so a request refused at once is refused for good: the middleware's second,
/// waiting attempt is answered with the first refusal instead of asking the buckets again.
/// </summary>
sealed class CostedRateLimiter(IReadOnlyList<PartitionedRateLimiter<HttpContext>> levels, int maxCost) : PartitionedRateLimiter<HttpContext>
{
    static readonly object RefusalKey = new();

    readonly object[] _locks = [.. Enumerable.Range(0, 64).Select(_ => new object())];

    public override RateLimiterStatistics? GetStatistics(HttpContext resource) => null;

    protected override RateLimitLease AttemptAcquireCore(HttpContext resource, int permitCount)
    {
        var charge = Charge(resource, permitCount);
        if (charge == 0) return Passed.Instance;

        RateLimitLease lease;
        lock (_locks[((resource.Connection.RemoteIpAddress?.GetHashCode() ?? 0) & int.MaxValue) % _locks.Length])
            lease = Acquire(resource, charge);

        if (!lease.IsAcquired)
            resource.Items[RefusalKey] = lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : TimeSpan.FromSeconds(1);

        return lease;
    }

    RateLimitLease Acquire(HttpContext resource, int charge)
    {
        var leases = new RateLimitLease?[levels.Count];
        for (var i = 0; i < levels.Count; i++)
        {
            if (levels[i].GetStatistics(resource) is { } statistics && statistics.CurrentAvailablePermits < charge)
            {
                // This level refuses: it is asked to say so, and how long to wait, in a lease that
                // takes nothing. Nothing has been charged anywhere. (Should it have refilled
                // between the look and the ask, it has paid, and the request goes on.)
                leases[i] = levels[i].AttemptAcquire(resource, charge);
                if (!leases[i]!.IsAcquired) return leases[i]!;

                break;
            }
        }

        for (var i = 0; i < levels.Count; i++)
        {
            leases[i] ??= levels[i].AttemptAcquire(resource, charge);
            if (!leases[i]!.IsAcquired)
            {
                // Only a bucket shared with a request of another address (an id used from two
                // places) can have emptied since the look; the levels before it have paid.
                for (var j = 0; j < i; j++) leases[j]!.Dispose();

                return leases[i]!;
            }
        }

        return new Combined(leases!);
    }

    protected override ValueTask<RateLimitLease> AcquireAsyncCore(HttpContext resource, int permitCount, CancellationToken cancellationToken) =>
        ValueTask.FromResult(resource.Items.TryGetValue(RefusalKey, out var wait) && wait is TimeSpan retryAfter
            ? Refuse(retryAfter)
            : AttemptAcquireCore(resource, permitCount));

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            foreach (var level in levels) level.Dispose();
        }

        base.Dispose(disposing);
    }

    protected override async ValueTask DisposeAsyncCore()
    {
        foreach (var level in levels) await level.DisposeAsync();

        await base.DisposeAsyncCore();
    }

    int Charge(HttpContext resource, int permitCount) =>
        permitCount == 0 ? 0 : (int)Math.Clamp((long)permitCount * (ClientContext.Get(resource)?.Cost ?? 1), 1, maxCost);

    static Refusal Refuse(TimeSpan retryAfter) => new(retryAfter);

    sealed class Refusal(TimeSpan retryAfter) : RateLimitLease
    {
        public override bool IsAcquired => false;

        public override IEnumerable<string> MetadataNames => [MetadataName.RetryAfter.Name];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = metadataName == MetadataName.RetryAfter.Name ? retryAfter : null;
            return metadata is not null;
        }
    }

    sealed class Passed : RateLimitLease
    {
        public static readonly Passed Instance = new();

        public override bool IsAcquired => true;

        public override IEnumerable<string> MetadataNames => [];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = null;
            return false;
        }
    }

    sealed class Combined(RateLimitLease[] leases) : RateLimitLease
    {
        public override bool IsAcquired => true;

        public override IEnumerable<string> MetadataNames => [];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = null;
            return false;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                foreach (var lease in leases) lease.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
