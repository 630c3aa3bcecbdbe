using System.Text.Json;
using System.Text.Unicode;

namespace Stackyard.Sdk.Firebase;

/// <summary>
/// Reads a configuration object: member names are keys, values are JSON booleans, numbers or strings. Anything else
/// (nested objects, arrays, null, a repeated key, text that is not JSON) makes the whole document unreadable, so a
/// half-understood configuration is never applied.
/// </summary>
internal static class ConfigDocument
{
    public const int MaxKeyLength = 100;

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 4, CommentHandling = JsonCommentHandling.Disallow };

    /// <summary>The values, or null with <paramref name="problem"/> saying what is wrong.</summary>
    public static Dictionary<string, JsonElement>? Parse(ReadOnlyMemory<byte> utf8, out string problem)
    {
        // The reader checks the structure only: a bad byte inside a string would fail only when the value is read.
        if (!Utf8.IsValid(utf8.Span))
        {
            problem = "it is not valid UTF-8 text";
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(utf8, Options);
            return FromElement(document.RootElement, out problem);
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({e.Message})";
            return null;
        }
    }

    /// <summary>As <see cref="Parse"/>, for an object inside a larger answer; the values are copied out of it.</summary>
    public static Dictionary<string, JsonElement>? FromElement(JsonElement root, out string problem)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = "it is not one JSON object";
            return null;
        }
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var member in root.EnumerateObject())
        {
            if (!IsText(member))
            {
                problem = "a key or a text value is not valid UTF-8";
                return null;
            }
            if (member.Name.Length is 0 or > MaxKeyLength)
            {
                problem = $"a key is empty or longer than {MaxKeyLength} characters";
                return null;
            }
            if (member.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False or JsonValueKind.Number or JsonValueKind.String))
            {
                problem = $"the value of {FirebaseJson.Quote(member.Name)} is not a boolean, number or string";
                return null;
            }
            if (!values.TryAdd(member.Name, member.Value.Clone()))
            {
                problem = $"the key {FirebaseJson.Quote(member.Name)} appears twice";
                return null;
            }
        }
        problem = "";
        return values;
    }

    // An answer's bytes reach here unchecked; a name or a string that cannot become text would fail wherever it is used.
    private static bool IsText(JsonProperty member)
    {
        try
        {
            _ = member.Name;
            _ = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString() : null;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
