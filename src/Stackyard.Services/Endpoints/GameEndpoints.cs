using System.Globalization;
using System.Text.Json;
using Microsoft.Net.Http.Headers;
using Stackyard.Services.Analytics;
using Stackyard.Services.Config;
using Stackyard.Services.Http;
using Stackyard.Services.Push;

namespace Stackyard.Services.Endpoints;

/// <summary>
/// What a game calls: the configuration fetch, event batches, push registration and the message stream. They take
/// no operator token, only what a game sends, each with a size limit and a per-address rate limit.
/// </summary>
internal static class GameEndpoints
{
    public const int MaxEventBatchBytes = 128 * 1024;
    public const int MaxTokenBodyBytes = 1024;
    private const int ReplayLimit = 100;

    public static void Map(WebApplication app, ServicesSettings settings)
    {
        app.MapGet("/v1/health", () => Results.Ok(new { status = "ok" }));
        app.MapGet("/v1/config", FetchConfig).RequireRateLimiting(RateLimits.Fetch);
        app.MapPost("/v1/events", IngestAsync).RequireRateLimiting(RateLimits.Ingest);
        app.MapPost("/v1/push/tokens", RegisterAsync).RequireRateLimiting(RateLimits.Push);
        app.MapGet("/v1/push/stream", (HttpContext context, PushStore store, PushHub hub, PerKeyRateLimit perToken, IHostApplicationLifetime life) =>
            StreamAsync(context, store, hub, perToken, life, settings.StreamHeartbeat)).RequireRateLimiting(RateLimits.Push);
    }

    /// <summary>
    /// The active configuration, or 304 when the game already holds it. Any HTTP cache may keep the answer, as long
    /// as it asks again each time (no-cache): the entity tag makes asking cheap.
    /// </summary>
    private static IResult FetchConfig(HttpContext context, ConfigStore store)
    {
        // Read once, so the tag and the body belong to the same version even if a publish replaces
        // Active meanwhile.
        var answer = store.Active;
        var response = context.Response;
        // Set before the comparison, so the 304 carries the same tag and caching rule as the full
        // answer.
        response.Headers.ETag = answer.ETag;
        response.Headers.CacheControl = "public, no-cache";
        if (HoldsCurrent(context.Request, answer.ETag))
        {
            return Results.StatusCode(StatusCodes.Status304NotModified);
        }
        return Results.Bytes(answer.Body, "application/json");
    }

    private static bool HoldsCurrent(HttpRequest request, string etag)
    {
        var header = request.Headers.IfNoneMatch;
        if (header.Count == 0)
        {
            return false;
        }
        // A game sends back exactly the tag it was given: that case needs no parsing.
        if (header.Count == 1 && string.Equals(header[0], etag, StringComparison.Ordinal))
        {
            return true;
        }
        // A header that can't be parsed counts as no match: the game gets the full body, not an
        // error.
        if (!EntityTagHeaderValue.TryParseList(header, out var tags))
        {
            return false;
        }
        var current = new EntityTagHeaderValue(etag);
        // "*" matches whatever is active. Weak comparison ignores a W/ prefix, so a tag that a
        // proxy has weakened, W/"a-v3", still matches "a-v3".
        return tags.Any(t => t.Equals(EntityTagHeaderValue.Any) || t.Compare(current, useStrongComparison: false));
    }

    /// <summary>
    /// Answers once the batch is stored (200 with what was new), or at once with 503 and Retry-After when the writer
    /// is behind or the store failed: the game keeps the events and sends them again, and their ids make that safe.
    /// </summary>
    private static Task<IResult> IngestAsync(HttpContext context, EventStore store) => JsonBody.HandleAsync(context.Request, MaxEventBatchBytes, async root =>
    {
        var events = EventBatchCheck.Read(root, out var problem);
        if (events is null)
        {
            return JsonBody.BadRequest(problem);
        }
        if (store.Ingest(events) is not { } storing)
        {
            return NotStored(context, 1, "The service is writing more events than it can hold; send them again later.");
        }
        var result = await storing;
        return result.Stored
            ? Results.Ok(new { accepted = result.Accepted, duplicates = result.Duplicates })
            : NotStored(context, 5, "The events could not be stored; send them again later.");
    });

    private static IResult NotStored(HttpContext context, int retryAfterSeconds, string detail)
    {
        context.Response.Headers.RetryAfter = retryAfterSeconds.ToString(CultureInfo.InvariantCulture);
        return Results.Problem(statusCode: StatusCodes.Status503ServiceUnavailable, title: "Events not stored", detail: detail);
    }

    private static Task<IResult> RegisterAsync(HttpRequest request, PushStore store, PerKeyRateLimit perToken) => JsonBody.HandleAsync(request, MaxTokenBodyBytes, async root =>
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("token", out var token) ||
            token.ValueKind != JsonValueKind.String || !IsWellFormedToken(token.GetString()))
        {
            return JsonBody.BadRequest("The body must be {\"token\": TOKEN}, a token of 22 to 200 letters, digits, '-' or '_'.");
        }
        if (perToken.Refuse(token.GetString()!, request.HttpContext.Response) is { } refusal)
        {
            return refusal;
        }
        await store.RegisterAsync(token.GetString()!);
        return Results.NoContent();
    });

    /// <summary>
    /// Server-sent events: every message sent from now on, after those the game missed since the id in
    /// Last-Event-ID (at most 100); without one, first the id of the newest message as the stream's position. A
    /// comment line every heartbeat keeps proxies from closing the connection and shows the game the stream lives.
    /// </summary>
    private static async Task StreamAsync(HttpContext context, PushStore store, PushHub hub, PerKeyRateLimit perToken, IHostApplicationLifetime life,
        TimeSpan heartbeat)
    {
        string? token = context.Request.Headers["X-Push-Token"];
        if (IsWellFormedToken(token) && perToken.Refuse(token!, context.Response) is { } throttled)
        {
            await throttled.ExecuteAsync(context);
            return;
        }
        if (!IsWellFormedToken(token) || !await store.IsRegisteredAsync(token!))
        {
            await Results.Problem(statusCode: StatusCodes.Status404NotFound, title: "Unknown push token",
                detail: "Register the token with POST /v1/push/tokens before opening the stream.").ExecuteAsync(context);
            return;
        }
        var address = ClientAddress.Of(context.Connection.RemoteIpAddress);
        if (hub.Open(token!, address, out var refusal) is not { } stream)
        {
            context.Response.Headers.RetryAfter = "30";
            await (refusal == StreamRefusal.AddressFull
                ? Results.Problem(statusCode: StatusCodes.Status429TooManyRequests, title: "Too many message streams from this address",
                    detail: "Close a stream or try again later.")
                : Results.Problem(statusCode: StatusCodes.Status503ServiceUnavailable, title: "Too many message streams",
                    detail: "Try again later.")).ExecuteAsync(context);
            return;
        }
        using var ending = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, life.ApplicationStopping, stream.Replaced);
        var cancellation = ending.Token;
        try
        {
            var response = context.Response;
            response.ContentType = "text/event-stream";
            response.Headers.CacheControl = "no-store";
            await response.Body.FlushAsync(cancellation);
            var lastSent = 0L;
            if (long.TryParse(context.Request.Headers["Last-Event-ID"], NumberStyles.None, CultureInfo.InvariantCulture, out var lastSeen))
            {
                foreach (var missed in await store.SinceAsync(lastSeen, ReplayLimit))
                {
                    await WriteAsync(response, missed, cancellation);
                    lastSent = missed.Id;
                }
            }
            else
            {
                // The stream's position, so a game that loses the stream before any message catches up from here.
                await response.WriteAsync($"id: {(await store.NewestIdAsync()).ToString(CultureInfo.InvariantCulture)}\n\n", cancellation);
                await response.Body.FlushAsync(cancellation);
            }
            using var beat = new PeriodicTimer(heartbeat);
            var nextBeat = beat.WaitForNextTickAsync(cancellation).AsTask();
            Task<bool>? nextMessage = null;
            while (true)
            {
                nextMessage ??= stream.Reader.WaitToReadAsync(cancellation).AsTask();
                if (await Task.WhenAny(nextMessage, nextBeat) == nextBeat)
                {
                    await nextBeat;
                    await response.WriteAsync(":\n\n", cancellation);
                    await response.Body.FlushAsync(cancellation);
                    nextBeat = beat.WaitForNextTickAsync(cancellation).AsTask();
                    continue;
                }
                if (!await nextMessage)
                {
                    break;
                }
                nextMessage = null;
                while (stream.Reader.TryRead(out var message))
                {
                    if (message.Id > lastSent)
                    {
                        await WriteAsync(response, message, cancellation);
                        lastSent = message.Id;
                    }
                }
            }
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            // The game went away, opened a newer stream, or the service is stopping.
        }
        finally
        {
            hub.Close(stream);
        }
    }

    /// <summary>
    /// Writes one server-sent event. The id line is what a client returns in Last-Event-ID, and the
    /// blank line ends the event. JSON escapes line breaks inside texts, so the data fits on its
    /// single line.
    /// </summary>
    private static async Task WriteAsync(HttpResponse response, StoredMessage message, CancellationToken cancellation)
    {
        var data = JsonSerializer.Serialize(message, JsonSerializerOptions.Web);
        await response.WriteAsync($"id: {message.Id.ToString(CultureInfo.InvariantCulture)}\ndata: {data}\n\n", cancellation);
        await response.Body.FlushAsync(cancellation);
    }

    /// <summary>
    /// Null fails the length pattern, which is why callers may use the token with "!" afterwards.
    /// </summary>
    private static bool IsWellFormedToken(string? token) =>
        token is { Length: >= 22 and <= 200 } && token.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
