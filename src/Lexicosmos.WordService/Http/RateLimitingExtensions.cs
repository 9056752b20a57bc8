using System.Globalization;
using System.Threading.RateLimiting;
using Lexicosmos.WordService.Options;
using Microsoft.AspNetCore.RateLimiting;

namespace Lexicosmos.WordService.Http;

/// <summary>
/// Token buckets on ASP.NET Core's rate limiter, in levels: a request passes only when each level
/// lets it, and one that any level refuses costs nothing in the others. The levels: its client (a
/// verified id's own bucket, or the anonymous bucket of its remote address), its remote address as
/// a whole, and for /initialize the address's registration bucket.
/// Health checks are never limited, so an orchestrator's probes cannot be starved.
/// </summary>
static class RateLimitingExtensions
{
    public static IServiceCollection AddWordServiceRateLimiting(this IServiceCollection services, RateLimitOptions limits)
    {
        services.AddRateLimiter(options =>
        {
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            var perClient = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            {
                if (IsHealth(context)) return RateLimitPartition.GetNoLimiter("health");

                var client = ClientContext.Get(context) ?? ClientContext.Anonymous(context);
                return client.IsAnonymous
                    ? Bucket(client.PartitionKey, limits.AnonymousBurst, limits.AnonymousPermitsPerSecond, TimeSpan.FromSeconds(1))
                    : Bucket(client.PartitionKey, limits.ClientBurst, limits.ClientPermitsPerSecond, TimeSpan.FromSeconds(1));
            });
            var perAddress = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                IsHealth(context)
                    ? RateLimitPartition.GetNoLimiter("health")
                    : Bucket("address:" + ClientContext.RemoteAddress(context), limits.AddressBurst, limits.AddressPermitsPerSecond, TimeSpan.FromSeconds(1)));
            var registrations = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                context.Request.Path.StartsWithSegments("/initialize")
                    ? Bucket("initialize:" + ClientContext.RemoteAddress(context), limits.InitializeBurst, limits.InitializePermitsPerMinute, TimeSpan.FromMinutes(1))
                    : RateLimitPartition.GetNoLimiter("other"));

            // The client's own bucket first, so that its refusal is the one a flooder hears; a
            // refused request costs nothing in any of them (see CostedRateLimiter).
            var smallestBucket = Math.Max(1, Math.Min(limits.ClientBurst, Math.Min(limits.AnonymousBurst, limits.AddressBurst)));
            options.GlobalLimiter = new CostedRateLimiter([perClient, perAddress, registrations], smallestBucket);
            options.OnRejected = async (rejected, ct) =>
            {
                var retryAfter = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : TimeSpan.FromSeconds(1);
                var seconds = Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds));
                var http = rejected.HttpContext;
                http.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
                var problems = http.RequestServices.GetRequiredService<IProblemDetailsService>();
                await problems.WriteAsync(new ProblemDetailsContext
                {
                    HttpContext = http,
                    ProblemDetails =
                    {
                        Status = StatusCodes.Status429TooManyRequests,
                        Title = "Too many requests",
                        Detail = $"Slow down; try again in {seconds} s.",
                    },
                });
            };
        });
        return services;
    }

    static bool IsHealth(HttpContext context) => context.Request.Path.StartsWithSegments("/health");

    /// <summary>
    /// A bucket of <paramref name="burst"/> tokens refilled at <paramref name="perPeriod"/> tokens each
    /// period: a whole number of tokens each period, or below one a single token every 1/rate periods.
    /// </summary>
    static RateLimitPartition<string> Bucket(string key, int burst, double perPeriod, TimeSpan period)
    {
        var (tokens, every) = Refill(perPeriod, period);
        return RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, burst),
            TokensPerPeriod = tokens,
            ReplenishmentPeriod = every,
            QueueLimit = 0,
            AutoReplenishment = true,
        });
    }

    /// <summary>Tokens per refill and the time between refills for a rate; a rate that is not positive refills one a period.</summary>
    internal static (int Tokens, TimeSpan Every) Refill(double perPeriod, TimeSpan period)
    {
        if (!(perPeriod > 0) || double.IsInfinity(perPeriod)) return (1, period);
        if (perPeriod >= 1) return ((int)Math.Min(int.MaxValue, Math.Round(perPeriod)), period);
        // At most a day between refills: a smaller rate is as good as none, and the ticks stay in range.
        var every = TimeSpan.FromTicks((long)Math.Min(TimeSpan.FromDays(1).Ticks, period.Ticks / perPeriod));
        return (1, every);
    }
}
