using System.Text.Json;

namespace Stackyard.Sdk.Firebase;

/// <summary>
/// "remote-config-fetched.json" in the data folder: the last configuration the service sent, with its entity tag, so
/// the first fetch of a run can ask "changed since?" and an unchanged configuration costs a 304 without a body. A
/// file that cannot be used is moved aside and the run fetches the whole configuration.
/// </summary>
internal sealed class FetchedConfigFile(DataFiles files)
{
    public const string FileName = "remote-config-fetched.json";

    private const int MaxBytes = 2 * 1024 * 1024;
    private const string Description = "Fetched configuration file";

    public (string ETag, IReadOnlyDictionary<string, JsonElement> Values)? Read()
    {
        var content = files.ReadSmallFile(FileName, MaxBytes, Description, out _);
        if (content is null)
        {
            return null;
        }
        var problem = "it does not hold an entity tag and values";
        try
        {
            using var document = JsonDocument.Parse(content);
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("etag", out var etag) && etag.ValueKind == JsonValueKind.String &&
                etag.GetString() is { Length: > 0 } tag && root.TryGetProperty("values", out var element) &&
                ConfigDocument.FromElement(element, out problem) is { } values)
            {
                return (tag, values);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            problem = "it is not valid JSON";
        }
        files.MoveAside(FileName, Description, problem);
        return null;
    }

    /// <summary>Keeps the values; a disk that will not take them only costs the next run a full fetch.</summary>
    public void Write(string etag, IReadOnlyDictionary<string, JsonElement> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("etag", etag);
            writer.WritePropertyName("values");
            writer.WriteStartObject();
            foreach (var (key, value) in values)
            {
                writer.WritePropertyName(key);
                value.WriteTo(writer);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        files.TryWrite(FileName, buffer.GetBuffer().AsSpan(0, (int)buffer.Length), out _);
    }
}
