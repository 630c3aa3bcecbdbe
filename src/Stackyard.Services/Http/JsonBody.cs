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
        if (!await body.ReadAsync(request.Body, maxBytes, request.HttpContext.RequestAborted))
        {
            return TooLarge(maxBytes);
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
            return await handle(document.RootElement);
        }
    }

    public static IResult BadRequest(string detail) =>
        Results.Problem(statusCode: StatusCodes.Status400BadRequest, title: "Request refused", detail: detail);

    private static IResult TooLarge(int maxBytes) =>
        Results.Problem(statusCode: StatusCodes.Status413PayloadTooLarge, title: "Body too large",
            detail: $"This endpoint takes at most {maxBytes} bytes.");
}
