using System.Text.Json;
using System.Text.Unicode;

namespace Stackyard.Services.Http;

/// <summary>
/// Reads a JSON request body of at most a given size, whatever server runs the service, so an oversized body is
/// refused before it is parsed and a wrong one gets a clear status and message.
/// </summary>
internal static class JsonBody
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 8 };

    /// <summary>Reads the body and hands its root to <paramref name="handle"/>, or answers why it was refused.</summary>
    public static async Task<IResult> HandleAsync(HttpRequest request, int maxBytes, Func<JsonElement, Task<IResult>> handle)
    {
        if (request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
        {
            return Results.Problem(statusCode: StatusCodes.Status415UnsupportedMediaType, title: "JSON expected",
                detail: "Send the body as application/json.");
        }
        if (request.ContentLength > maxBytes)
        {
            return TooLarge(maxBytes);
        }
        // The document reads the body's buffer in place, so the buffer is kept until the handler is done.
        using var body = new PooledBody();
        try
        {
            if (!await body.ReadAsync(request.Body, maxBytes, request.HttpContext.RequestAborted))
            {
                return TooLarge(maxBytes);
            }
        }
        catch (BadHttpRequestException e)
        {
            // The server gave up on the body (too slow, cut short): the client hears why, the log stays quiet.
            return Results.Problem(statusCode: e.StatusCode, title: "Request refused", detail: e.Message);
        }
        if (!Utf8.IsValid(body.Content.Span))
        {
            return BadRequest("The body is not valid UTF-8.");
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(body.Content, Options);
        }
        catch (JsonException e)
        {
            return BadRequest($"The body is not valid JSON: {e.Message}");
        }
        using (document)
        {
            if (!HoldsOnlyReadableText(document.RootElement))
            {
                return BadRequest("The body holds a text that is not valid Unicode (a lone surrogate).");
            }
            return await handle(document.RootElement);
        }
    }

    /// <summary>
    /// Whether every name and text in the document can be read as a string. An escaped lone surrogate ("\ud800")
    /// parses, but reading it throws, so it is looked for here rather than in every endpoint.
    /// </summary>
    private static bool HoldsOnlyReadableText(JsonElement element)
    {
        try
        {
            return Readable(element);
        }
        catch (InvalidOperationException)
        {
            return false;
        }

        static bool Readable(JsonElement element)
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.String:
                    _ = element.GetString();
                    return true;
                case JsonValueKind.Array:
                    return element.EnumerateArray().All(Readable);
                case JsonValueKind.Object:
                    foreach (var member in element.EnumerateObject())
                    {
                        _ = member.Name;
                        if (!Readable(member.Value))
                        {
                            return false;
                        }
                    }
                    return true;
                default:
                    return true;
            }
        }
    }

    /// <summary>An optional whole number member: absent reads as null; false when it is there but not a whole number of at least <paramref name="least"/>.</summary>
    public static bool TryWholeNumber(JsonElement root, string name, long least, out long? value)
    {
        value = null;
        if (!root.TryGetProperty(name, out var element) || element.ValueKind == JsonValueKind.Null)
        {
            return true;
        }
        if (element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out var number) && number >= least)
        {
            value = number;
            return true;
        }
        return false;
    }

    public static IResult BadRequest(string detail) =>
        Results.Problem(statusCode: StatusCodes.Status400BadRequest, title: "Request refused", detail: detail);

    private static IResult TooLarge(int maxBytes) =>
        Results.Problem(statusCode: StatusCodes.Status413PayloadTooLarge, title: "Body too large",
            detail: $"This endpoint takes at most {maxBytes} bytes.");
}
