using System.Reflection;

namespace Stackyard.Services.Endpoints;

/// <summary>
/// The operator console: a page and its script, built into the program. The page holds no data of its own; it calls
/// the operator API with the token typed at login, kept only in the page's memory. The content policy lets the page
/// run only its own script and talk only to this service.
/// </summary>
internal static class ConsoleEndpoints
{
    private const string Policy = "default-src 'none'; script-src 'self'; style-src 'self'; connect-src 'self'; img-src 'self'; " +
        "form-action 'none'; frame-ancestors 'none'; base-uri 'none'";

    private static readonly (string Path, string Resource, string Type)[] Assets =
    [
        ("/console", "console/console.html", "text/html; charset=utf-8"),
        ("/console/console.js", "console/console.js", "text/javascript; charset=utf-8"),
        ("/console/console.css", "console/console.css", "text/css; charset=utf-8"),
        ("/console/icon.svg", "console/icon.svg", "image/svg+xml"),
        ("/favicon.ico", "console/icon.svg", "image/svg+xml"),
    ];

    public static void Map(WebApplication app)
    {
        app.MapGet("/", () => Results.Redirect("/console"));
        foreach (var (path, resource, type) in Assets)
        {
            var content = Load(resource);
            app.MapGet(path, (HttpContext context) =>
            {
                var headers = context.Response.Headers;
                headers.ContentSecurityPolicy = Policy;
                headers.XContentTypeOptions = "nosniff";
                headers["Referrer-Policy"] = "no-referrer";
                headers.CacheControl = "no-cache";
                return Results.Bytes(content, type);
            });
        }
    }

    public static byte[] Load(string resource)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"The console file {resource} is missing from the program.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
