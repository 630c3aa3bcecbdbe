using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;

namespace Stackyard.Services.Tests.Support;

/// <summary>
/// Faults put in front of the service's endpoints, by path: a delay, an error status, a throttle, a body that is
/// not what the endpoint sends, or an answer lost after the endpoint did its work. Counts every request by path.
/// </summary>
internal sealed class Faults
{
    private readonly ConcurrentDictionary<string, Fault> _faults = new();
    private readonly ConcurrentDictionary<string, int> _hits = new();
    private readonly ConcurrentQueue<(string Path, string? IfNoneMatch)> _requests = new();

    public void Set(string path, Fault fault) => _faults[path] = fault;

    public int Hits(string path) => _hits.GetValueOrDefault(path);

    public IEnumerable<string?> IfNoneMatchSent(string path) => _requests.Where(r => r.Path == path).Select(r => r.IfNoneMatch);

    /// <summary>A request with this header seems to come from the address it names, as from many machines.</summary>
    public const string FromAddressHeader = "X-Test-From-Address";

    /// <summary>A request with this header meets no fault: the test's own, beside the game's.</summary>
    public const string BypassHeader = "X-Test-Bypass-Faults";

    public async Task InvokeAsync(HttpContext context, Func<Task> next)
    {
        if (System.Net.IPAddress.TryParse(context.Request.Headers[FromAddressHeader], out var from))
        {
            context.Connection.RemoteIpAddress = from;
        }
        var path = context.Request.Path.Value ?? "";
        _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
        _requests.Enqueue((path, context.Request.Headers.IfNoneMatch.FirstOrDefault()));
        if (context.Request.Headers.ContainsKey(BypassHeader) || !_faults.TryGetValue(path, out var fault) || !fault.Applies())
        {
            await next();
            return;
        }
        switch (fault.Kind)
        {
            case FaultKind.Delay:
                await Task.Delay(fault.Delay, context.RequestAborted);
                await next();
                break;
            case FaultKind.Status:
                context.Response.StatusCode = fault.Status;
                break;
            case FaultKind.Throttle:
                context.Response.StatusCode = StatusCodes.Status429TooManyRequests;
                context.Response.Headers.RetryAfter = fault.RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
                break;
            case FaultKind.Body:
                context.Response.ContentType = "application/json";
                await context.Response.WriteAsync(fault.Body);
                break;
            case FaultKind.LoseAnswer:
                // The endpoint does its work, then the client sees a server error instead of the answer.
                var original = context.Response.Body;
                context.Response.Body = Stream.Null;
                await next();
                context.Response.Body = original;
                context.Response.Clear();
                context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                break;
            case FaultKind.EndlessBody:
                await EndlessAsync(context, fault.Body);
                break;
            case FaultKind.Silent:
                context.Response.ContentType = "text/event-stream";
                await context.Response.Body.FlushAsync(context.RequestAborted);
                await WaitForTheClientToLeaveAsync(context);
                break;
        }
    }

    private static async Task EndlessAsync(HttpContext context, string repeated)
    {
        context.Response.ContentType = context.Request.Path.StartsWithSegments("/v1/push") ? "text/event-stream" : "application/json";
        var chunk = System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat(repeated, 16 * 1024 / Math.Max(1, repeated.Length))));
        try
        {
            while (!context.RequestAborted.IsCancellationRequested)
            {
                await context.Response.Body.WriteAsync(chunk, context.RequestAborted);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client gave up, as it should.
        }
    }

    private static async Task WaitForTheClientToLeaveAsync(HttpContext context)
    {
        try
        {
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
        }
        catch (OperationCanceledException)
        {
            // The client noticed the silence and left.
        }
    }
}
