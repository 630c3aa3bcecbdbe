using System.Globalization;
using System.Text.Json;

namespace Stackyard.Sdk.Firebase;

/// <summary>
/// One configuration value and where it came from. The Try forms say whether the value has the asked type; the
/// property forms give false, 0 or "" for a value of another type and report that once per key and type, so a
/// wrong remote value never throws into the game.
/// </summary>
public readonly struct ConfigValue
{
    private readonly JsonElement _value;
    private readonly WrongTypeReports? _reports;

    internal ConfigValue(string key, JsonElement value, ValueSource source, WrongTypeReports reports)
    {
        Key = key;
        _value = value;
        Source = source;
        _reports = reports;
    }

    public string Key { get; }

    public ValueSource Source { get; }

    public bool BooleanValue => TryGetBoolean(out var value) ? value : ReportWrongType(false, "a boolean");

    public long LongValue => TryGetLong(out var value) ? value : ReportWrongType(0L, "an integer");

    public double DoubleValue => TryGetDouble(out var value) ? value : ReportWrongType(0d, "a number");

    /// <summary>The value as text: strings as they are, numbers as sent, booleans as "true" or "false".</summary>
    public string StringValue => Source == ValueSource.StaticValue ? "" : _value.ValueKind switch
    {
        JsonValueKind.String => _value.GetString() ?? "",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => _value.GetRawText(),
    };

    /// <summary>JSON booleans, and the strings "true" and "false" in any case.</summary>
    public bool TryGetBoolean(out bool value)
    {
        value = false;
        switch (Source == ValueSource.StaticValue ? JsonValueKind.Undefined : _value.ValueKind)
        {
            case JsonValueKind.True:
                value = true;
                return true;
            case JsonValueKind.False:
                return true;
            case JsonValueKind.String when bool.TryParse(_value.GetString(), out var parsed):
                value = parsed;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Whole numbers in the range of a long, as JSON numbers or as text.</summary>
    public bool TryGetLong(out long value)
    {
        value = 0;
        return (Source == ValueSource.StaticValue ? JsonValueKind.Undefined : _value.ValueKind) switch
        {
            JsonValueKind.Number => _value.TryGetInt64(out value),
            JsonValueKind.String => long.TryParse(_value.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value),
            _ => false,
        };
    }

    /// <summary>Finite numbers, as JSON numbers or as text.</summary>
    public bool TryGetDouble(out double value)
    {
        value = 0;
        var parsed = (Source == ValueSource.StaticValue ? JsonValueKind.Undefined : _value.ValueKind) switch
        {
            JsonValueKind.Number => _value.TryGetDouble(out value),
            JsonValueKind.String => double.TryParse(_value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value),
            _ => false,
        };
        if (parsed && double.IsFinite(value))
        {
            return true;
        }
        value = 0;
        return false;
    }

    private T ReportWrongType<T>(T fallback, string wanted)
    {
        if (Source != ValueSource.StaticValue)
        {
            _reports?.Report(Key, wanted, _value.ValueKind);
        }
        return fallback;
    }
}
