using Stackyard.Engine;
using Stackyard.Sdk.Firebase;
using VelmorAdScripts;

namespace VelmorScripts;

/// <summary>
/// Reads the values the last fetch really carried. A key the remote project lacks yields null, so the stored value
/// stays; a value of the wrong type yields null too, with one warning per key.
/// </summary>
public sealed class RemoteValueReader(RemoteConfig config, Log log)
{
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public bool? Bool(string key) => Read(key, "a boolean", (ConfigValue v, out bool b) => v.TryGetBoolean(out b));

    public double? Number(string key) => Read(key, "a number", (ConfigValue v, out double d) => v.TryGetDouble(out d));

    public string? Text(string key)
    {
        var value = config.GetValue(key);
        return value.Source == ValueSource.RemoteValue ? value.StringValue : null;
    }

    /// <summary>A text that must also be fit for a saved record: short enough and free of control characters.</summary>
    public string? Identifier(string key, int maxLength)
    {
        var text = Text(key);
        if (text is null || (text.Length <= maxLength && !text.Any(char.IsControl)))
        {
            return text;
        }
        Report(key, $"not an identifier of at most {maxLength} plain characters");
        return null;
    }

    private delegate bool TryRead<T>(ConfigValue value, out T result);

    private T? Read<T>(string key, string wanted, TryRead<T> tryRead) where T : struct
    {
        var value = config.GetValue(key);
        if (value.Source != ValueSource.RemoteValue)
        {
            return null;
        }
        if (tryRead(value, out var result))
        {
            return result;
        }
        Report(key, "not " + wanted);
        return null;
    }

    private void Report(string key, string problem)
    {
        if (_reported.Add(key))
        {
            log.Warning($"Remote configuration value \"{SafeLogText.Of(key)}\" is {problem}; the stored value is kept.");
        }
    }
}
