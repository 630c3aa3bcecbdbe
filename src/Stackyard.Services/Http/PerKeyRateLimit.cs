using System.Threading.RateLimiting;

namespace Stackyard.Services.Http;

/// <summary>
/// A per-minute limit by what a caller names itself (a push token), on top of the per-address ones: a client that
/// spreads one device's calls over many addresses still meets it.
/// </summary>
internal sealed class PerKeyRateLimit(int perMinute) : IDisposable
{
    private readonly PartitionedRateLimiter<string> _limiter = PartitionedRateLimiter.Create<string, string>(key =>
        RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = perMinute,
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        }));

    /// <summary>Null when the call may go on; else the 429 answer with the time to wait.</summary>
    public IResult? Refuse(string key, HttpResponse response)
    {
        using var lease = _limiter.AttemptAcquire(key);
        return lease.IsAcquired ? null : RateLimits.Refusal(response, lease);
    }

    public void Dispose() => _limiter.Dispose();
}
