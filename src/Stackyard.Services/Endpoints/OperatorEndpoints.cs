/*
 * Serves the operator's HTTP API under /v1/admin: configuration versions, event counts, and push
 * messages. Map hangs the routes on one group whose filter and rate limit cover them all. A call
 * with a body passes through JsonBody.HandleAsync, which refuses bad content types, sizes and
 * JSON; the handler then checks the members and only after that calls a store. The handlers keep
 * no state between calls: what lasts lives in the injected stores. A null from a configuration
 * store call means the change was not made, and is turned into a 409 or 404.
 */
using System.Text.Json;
using Stackyard.Services.Analytics;
using Stackyard.Services.Config;
using Stackyard.Services.Http;
using Stackyard.Services.Push;
using Stackyard.Services.Security;

namespace Stackyard.Services.Endpoints;

/// <summary>The operator's API, used by the console: every call needs the operator token.</summary>
internal static class OperatorEndpoints
{
    public const int MaxConfigBodyBytes = 512 * 1024;
    public const int MaxMessageBodyBytes = 16 * 1024;
    public const int MaxNoteLength = 200;
    public const int MaxMessageTextLength = 1000;
    public const int MaxSenderLength = 100;
    public const int MaxCountedNames = 200;

    public const int PushHistoryLength = 50;

    /// <summary>
    /// The keys the game reads and their types, kept beside the service rather than read from the game, which the
    /// service never references; a test holds it to the game's own list.
    /// </summary>
    private static readonly byte[] GameKeys = ConsoleEndpoints.Load("config/game-keys.json");

    public static void Map(WebApplication app, OperatorKey key)
    {
        // Routes must be mapped on this group, not on app, to get the key check and the limit. The
        // limiter runs as middleware ahead of endpoint filters, so calls the filter turns away use
        // up the address's allowance too.
        var admin = app.MapGroup("/v1/admin").AddEndpointFilter(new OperatorFilter(key)).RequireRateLimiting(RateLimits.Operator);
        // Does no work of its own: a 204 tells the caller that its token got past the filter.
        admin.MapGet("/session", () => Results.NoContent());
        admin.MapGet("/config", (ConfigStore store) => Results.Ok(Describe(store.Active.Version)));
        admin.MapGet("/config/versions", async (ConfigStore store) => Results.Ok((await store.ListAsync(100)).Select(Describe)));
        admin.MapGet("/config/keys", () => Results.Bytes(GameKeys, "application/json"));
        admin.MapPost("/config/versions", PublishAsync);
        admin.MapPost("/config/rollback", RollBackAsync);
        // Out-of-range values are refused, not clamped: days=0 or top=201 gets a 400, while
        // leaving both out counts 14 days and 20 names.
        admin.MapGet("/events/counts", async (EventStore store, int? days, int? top) =>
            (days is null or (>= 1 and <= 90)) && (top is null or (>= 1 and <= MaxCountedNames))
                ? Results.Ok(await store.CountsByDayAsync(days ?? 14, top ?? 20))
                : JsonBody.BadRequest($"days must be 1 to 90 and top 1 to {MaxCountedNames}."));
        admin.MapGet("/push", async (PushStore store, StreamCensus census) =>
            Results.Ok(new { registered = await store.RegisteredCountAsync(), connected = await census.ConnectedAsync() }));
        admin.MapPost("/push/messages", SendAsync);
        admin.MapGet("/push/messages", async (PushStore store) => Results.Ok(await store.LatestAsync(PushHistoryLength)));
    }

    private static object Describe(ConfigVersion v) => new
    {
        version = v.Version,
        publishedAt = v.PublishedAt,
        note = v.Note,
        restoredFrom = v.RestoredFrom,
        values = v.Values,
        // What games will do: every game takes the values, version check on or off, as this is above every earlier one.
        stampedVersion = v.Stamp,
    };

    private static Task<IResult> PublishAsync(HttpRequest request, ConfigStore store) => JsonBody.HandleAsync(request, MaxConfigBodyBytes, async root =>
    {
        // The kind is tested first because TryGetProperty throws on anything but an object, such
        // as a body of [].
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var valuesElement))
        {
            return JsonBody.BadRequest("The body must be {\"values\": {...}, \"note\": TEXT, \"baseVersion\": N}.");
        }
        var values = ConfigValuesCheck.Read(valuesElement, out var problem);
        if (values is null)
        {
            return JsonBody.BadRequest(problem);
        }
        if (!TryText(root, "note", MaxNoteLength, out var note))
        {
            return JsonBody.BadRequest($"\"note\" must be a text of at most {MaxNoteLength} characters.");
        }
        // An absent or null baseVersion passes as null, and 0 is accepted; a negative number or a
        // fraction is refused.
        if (!JsonBody.TryWholeNumber(root, "baseVersion", 0, out var expected))
        {
            return JsonBody.BadRequest("\"baseVersion\" must be the whole number of a published version.");
        }
        var published = await store.PublishAsync(values, note, expected);
        if (published is null)
        {
            // Active is read after the refusal, so the version named is the newest at that moment.
            return Results.Problem(statusCode: StatusCodes.Status409Conflict, title: "Configuration changed",
                detail: $"Version {store.Active.Version.Version} was published since version {expected} was loaded; reload and publish again.");
        }
        return Results.Created($"/v1/admin/config/versions/{published.Version}", Describe(published));
    });

    private static Task<IResult> RollBackAsync(HttpRequest request, ConfigStore store) => JsonBody.HandleAsync(request, MaxMessageBodyBytes, async root =>
    {
        // TryWholeNumber accepts a missing version as null, so the last pattern is what makes the
        // member required here.
        if (root.ValueKind != JsonValueKind.Object || !JsonBody.TryWholeNumber(root, "version", 1, out var wanted) || wanted is not { } version)
        {
            return JsonBody.BadRequest("The body must be {\"version\": N} with N a published version.");
        }
        if (!TryText(root, "note", MaxNoteLength, out var note))
        {
            return JsonBody.BadRequest($"\"note\" must be a text of at most {MaxNoteLength} characters.");
        }
        var published = await store.RollBackAsync(version, note);
        return published is null
            ? Results.Problem(statusCode: StatusCodes.Status404NotFound, title: "No such version", detail: $"Version {version} was never published.")
            : Results.Created($"/v1/admin/config/versions/{published.Version}", Describe(published));
    });

    /// <summary>
    /// Stores the message and delivers it to this instance's streams at once; the other instances deliver it to
    /// theirs when the store tells them. The answer counts the streams open on all of them.
    /// </summary>
    private static Task<IResult> SendAsync(HttpRequest request, PushStore store, PushFanOut fanOut, StreamCensus census) =>
        JsonBody.HandleAsync(request, MaxMessageBodyBytes, async root =>
    {
        // TryText has already trimmed, so a sender of only spaces counts as empty, and a blank
        // title is accepted only beside a body with text.
        if (root.ValueKind != JsonValueKind.Object ||
            !TryText(root, "from", MaxSenderLength, out var from) || from.Length == 0 ||
            !TryText(root, "title", MaxMessageTextLength, out var title) ||
            !TryText(root, "body", MaxMessageTextLength, out var body) || title.Length + body.Length == 0)
        {
            return JsonBody.BadRequest($"The body must be {{\"from\": TEXT, \"title\": TEXT, \"body\": TEXT}}: a sender of 1 to {MaxSenderLength} " +
                $"characters and a title or body of at most {MaxMessageTextLength} characters each.");
        }
        // Saving comes first: CatchUpAsync is not handed the message, so it can only deliver what
        // is already stored.
        var message = await store.SaveAsync(from, title, body);
        await fanOut.CatchUpAsync();
        return Results.Created($"/v1/admin/push/messages/{message.Id}", new { id = message.Id, streams = await census.ConnectedAsync() });
    });

    /// <summary>An optional text member: absent reads as "", anything but a string of at most the length fails.</summary>
    private static bool TryText(JsonElement root, string name, int maxLength, out string text)
    {
        text = "";
        if (!root.TryGetProperty(name, out var element))
        {
            return true;
        }
        // JSON null fails here, unlike in TryWholeNumber. The length is taken before trimming, so
        // a note of 200 letters and one trailing space is refused.
        if (element.ValueKind != JsonValueKind.String || element.GetString() is not { } value || value.Length > maxLength)
        {
            return false;
        }
        text = value.Trim();
        return true;
    }
}
