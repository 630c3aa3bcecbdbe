using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Stackyard.Services.Http;

/// <summary>
/// Per-address limits of each kind of caller. A refused request gets 429 with Retry-After, which the game reports
/// as "throttled until" and respects before it asks again.
/// </summary>
internal static class RateLimits
{
    public const string Fetch = "fetch";
    public const string Ingest = "ingest";
    public const string Push = "push";
    public const string Operator = "operator";

    public static void Add(IServiceCollection services, ServicesSettings settings) => services.AddRateLimiter(options =>
    {
        options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        options.OnRejected = (context, _) => new ValueTask(Refusal(context.HttpContext.Response, context.Lease).ExecuteAsync(context.HttpContext));
        AddPerAddress(options, Fetch, settings.FetchesPerMinute);
        AddPerAddress(options, Ingest, settings.BatchesPerMinute);
        AddPerAddress(options, Push, settings.PushCallsPerMinute);
        AddPerAddress(options, Operator, settings.OperatorCallsPerMinute);
    });

    /// <summary>The 429 answer for a refused lease, with the seconds to wait in Retry-After and in its text.</summary>
    public static IResult Refusal(HttpResponse response, RateLimitLease lease)
    {
        var seconds = lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter)
            ? Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds))
            : 60;
        response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        return Results.Problem(statusCode: StatusCodes.Status429TooManyRequests, title: "Too many requests",
            detail: $"Try again in {seconds} seconds.");
    }

    private static void AddPerAddress(RateLimiterOptions options, string policy, int perMinute) =>
        options.AddPolicy(policy, context => RateLimitPartition.GetFixedWindowLimiter(
            ClientAddress.Of(context.Connection.RemoteIpAddress),
            _ => new FixedWindowRateLimiterOptions { PermitLimit = perMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
}
