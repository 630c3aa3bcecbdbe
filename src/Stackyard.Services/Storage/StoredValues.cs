using System.Text.Json;

namespace Stackyard.Services.Storage;

/// <summary>A version's values as both stores keep them: the JSON object the operator published.</summary>
internal static class StoredValues
{
    public static Dictionary<string, JsonElement> Parse(string json) =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(json) ?? [];
}
