/*
 * Keeps wrong-type warnings from flooding the log when the same value is read over and over, by
 * remembering what has been reported for as long as the instance lives.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Stackyard.Engine;

namespace Stackyard.Sdk.Firebase;

/// <summary>Warns once per key and asked type about a configuration value that is not of that type.</summary>
internal sealed class WrongTypeReports(Log log)
{
    private readonly ConcurrentDictionary<(string Key, string Wanted), bool> _reported = new();

    public void Report(string key, string wanted, JsonValueKind actual)
    {
        // TryAdd is atomic, so of several threads reporting the same pair just one logs. A key
        // wrongly read as two different types gives two warnings.
        if (_reported.TryAdd((key, wanted), true))
        {
            log.Warning($"Remote configuration value \"{key}\" is {DescribeKind(actual)}, not {wanted}; reading it as the type's default.");
        }
    }

    private static string DescribeKind(JsonValueKind kind) => kind switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "no usable value",
    };
}
