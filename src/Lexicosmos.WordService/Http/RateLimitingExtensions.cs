using System.Globalization;
using System.Threading.RateLimiting;
using Lexicosmos.WordService.Options;
using Microsoft.AspNetCore.RateLimiting;

namespace Lexicosmos.WordService.Http;

/// <summary>
/// Per-client token buckets on ASP.NET Core's rate limiter. The partition comes from the form
/// gate: a verified id gets its own bucket, anything else shares its remote address's bucket.
/// Health checks are never limited, so an orchestrator's probes cannot be starved.
/// </summary>
internal static class RateLimitingExtensions
{
    public static IServiceCollection AddWordServiceRateLimiting(this IServiceCollection services, RateLimitOptions limits)
    {
        services.AddRateLimiter(options =>
        {
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            options.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            {
                if (context.Request.Path.StartsWithSegments("/health"))
                {
                    return RateLimitPartition.GetNoLimiter("health");
                }

                var client = ClientContext.Get(context) ?? ClientContext.Anonymous(context);
                var (perSecond, burst) = client.IsAnonymous
                    ? (limits.AnonymousPermitsPerSecond, limits.AnonymousBurst)
                    : (limits.ClientPermitsPerSecond, limits.ClientBurst);
                return RateLimitPartition.GetTokenBucketLimiter(client.PartitionKey, _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = Math.Max(1, burst),
                    TokensPerPeriod = Math.Max(1, perSecond),
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                });
            });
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
}
