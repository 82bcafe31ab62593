using System.Globalization;
using System.Threading.RateLimiting;

namespace Loftwick.Server.Http;

/// <summary>
/// Per-key token buckets (a device id, a client address): a key may spend its whole allowance at once and
/// then gets one more request every minute / allowance. An allowance of 0 means no limit.
/// </summary>
public sealed class RequestLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<string>? _limiter;

    public RequestLimiter(int perMinute)
    {
        if (perMinute <= 0) return;
        var options = new TokenBucketRateLimiterOptions
        {
            TokenLimit = perMinute,
            TokensPerPeriod = 1,
            ReplenishmentPeriod = TimeSpan.FromMinutes(1) / perMinute,
            QueueLimit = 0,
            AutoReplenishment = true,
        };
        _limiter = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => options));
    }

    /// <summary>Null when allowed, else the seconds the caller should wait.</summary>
    public int? TryTake(string key)
    {
        if (_limiter is null) return null;
        using var lease = _limiter.AttemptAcquire(key);
        if (lease.IsAcquired) return null;
        return lease.TryGetMetadata(MetadataName.RetryAfter, out var wait)
            ? Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds))
            : 60;
    }

    /// <summary>Sends 429 with Retry-After.</summary>
    public static IResult TooMany(HttpContext context, int seconds)
    {
        context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        context.Items[Endpoints.RefusalItem] = "too many requests";
        return Results.Text("too many requests, try later", "text/plain; charset=utf-8", statusCode: StatusCodes.Status429TooManyRequests);
    }

    public void Dispose() => _limiter?.Dispose();
}
