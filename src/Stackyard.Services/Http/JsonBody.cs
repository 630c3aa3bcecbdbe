using System.Text.Json;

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
        var (document, refusal) = await ReadAsync(request, maxBytes);
        if (document is null)
        {
            return refusal!;
        }
        using (document)
        {
            return await handle(document.RootElement);
        }
    }

    private static async Task<(JsonDocument? Document, IResult? Refusal)> ReadAsync(HttpRequest request, int maxBytes)
    {
        if (request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
        {
            return (null, Results.Problem(statusCode: StatusCodes.Status415UnsupportedMediaType, title: "JSON expected",
                detail: "Send the body as application/json."));
        }
        if (request.ContentLength > maxBytes)
        {
            return (null, TooLarge(maxBytes));
        }
        // Grows with what arrives, so a small body costs a small buffer whatever the endpoint's limit.
        var body = new MemoryStream();
        var chunk = new byte[Math.Min(maxBytes + 1, 16 * 1024)];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted)) > 0)
        {
            if (body.Length + read > maxBytes)
            {
                return (null, TooLarge(maxBytes));
            }
            body.Write(chunk, 0, read);
        }
        try
        {
            return (JsonDocument.Parse(body.GetBuffer().AsMemory(0, (int)body.Length), Options), null);
        }
        catch (JsonException e)
        {
            return (null, BadRequest($"The body is not valid JSON: {e.Message}"));
        }
    }

    public static IResult BadRequest(string detail) =>
        Results.Problem(statusCode: StatusCodes.Status400BadRequest, title: "Request refused", detail: detail);

    private static IResult TooLarge(int maxBytes) =>
        Results.Problem(statusCode: StatusCodes.Status413PayloadTooLarge, title: "Body too large",
            detail: $"This endpoint takes at most {maxBytes} bytes.");
}
