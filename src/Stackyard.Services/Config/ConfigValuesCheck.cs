using System.Text.Json;

namespace Stackyard.Services.Config;

/// <summary>
/// What a published configuration may hold: up to 200 keys of letters, digits and underscores, each a boolean, a
/// finite number or a string of at most 2,048 characters. "Version", when given, is a number games can still tell
/// apart from the next one after narrowing it to a 32-bit float (0 to 16,777,215).
/// </summary>
internal static class ConfigValuesCheck
{
    public const int MaxKeys = 200;
    public const int MaxKeyLength = 100;
    public const int MaxStringLength = 2048;
    public const double MaxVersion = 16_777_215;

    public static Dictionary<string, JsonElement>? Read(JsonElement values, out string problem)
    {
        if (values.ValueKind != JsonValueKind.Object)
        {
            problem = "\"values\" must be a JSON object of keys and values";
            return null;
        }
        var result = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var member in values.EnumerateObject())
        {
            var key = member.Name;
            if (key.Length is 0 or > MaxKeyLength || !key.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            {
                problem = $"key {JsonSerializer.Serialize(key)} is not 1 to {MaxKeyLength} letters, digits or underscores";
                return null;
            }
            var value = member.Value;
            var valueProblem = value.ValueKind switch
            {
                JsonValueKind.True or JsonValueKind.False => null,
                JsonValueKind.Number => value.TryGetDouble(out var d) && double.IsFinite(d) ? null : "is not a finite number",
                JsonValueKind.String => value.GetString()!.Length <= MaxStringLength ? null : $"is longer than {MaxStringLength} characters",
                _ => "is not a boolean, number or string",
            };
            if (valueProblem is null && key == ConfigVersion.VersionKey &&
                (value.ValueKind != JsonValueKind.Number || value.GetDouble() is < 0 or > MaxVersion))
            {
                valueProblem = $"is not a number from 0 to {MaxVersion}: games keep it as a 32-bit float";
            }
            if (valueProblem is not null)
            {
                problem = $"the value of \"{key}\" {valueProblem}";
                return null;
            }
            if (!result.TryAdd(key, value.Clone()))
            {
                problem = $"key \"{key}\" appears twice";
                return null;
            }
            if (result.Count > MaxKeys)
            {
                problem = $"more than {MaxKeys} keys";
                return null;
            }
        }
        problem = "";
        return result;
    }
}
