/*
 * Checks how a remote config value reads as boolean, long, double and text. InitializeAsync, which
 * xUnit awaits before each test, writes a config file, starts the services, then fetches and
 * activates, so GetValue sees the file's entries. The Try methods report whether a value fits a
 * type; the plain properties fall back to a default and, for a key that exists, warn.
 */
using Stackyard.Sdk.Firebase;

namespace Stackyard.Sdk.Tests.Firebase;

public sealed class ConfigValueTests : IAsyncLifetime
{
    private readonly ServicesFixture _fixture = new();
    private RemoteConfig _config = null!;

    public async Task InitializeAsync()
    {
        File.WriteAllText(_fixture.PathOf(RemoteConfigFile.FileName), """
            {"yes": true, "no": false, "textYes": "True", "three": 3, "half": 2.5, "big": 1e300, "textThree": "3",
             "textHalf": "2.5", "word": "maybe", "huge": 99999999999999999999}
            """);
        _config = _fixture.Start().RemoteConfig;
        await _config.FetchAsync(TimeSpan.Zero);
        await _config.ActivateAsync();
    }

    public Task DisposeAsync() => _fixture.DisposeAsync().AsTask();

    /// <summary>
    /// Null means the value does not read as that type. "huge" is too large for a long, whose
    /// maximum is about 9.2e18, but reads as the double 1e20. Numbers in quotes read as numbers,
    /// and StringValue keeps the spelling of the file.
    /// </summary>
    [Theory]
    [InlineData("yes", true, null, null, "true")]
    [InlineData("no", false, null, null, "false")]
    [InlineData("textYes", true, null, null, "True")]
    [InlineData("three", null, 3L, 3d, "3")]
    [InlineData("half", null, null, 2.5d, "2.5")]
    [InlineData("big", null, null, 1e300, "1e300")]
    [InlineData("textThree", null, 3L, 3d, "3")]
    [InlineData("textHalf", null, null, 2.5d, "2.5")]
    [InlineData("word", null, null, null, "maybe")]
    [InlineData("huge", null, null, 1e20, "99999999999999999999")]
    public void Each_value_reads_as_the_types_it_can_be(string key, bool? asBool, long? asLong, double? asDouble, string asText)
    {
        var value = _config.GetValue(key);

        Assert.Equal(asBool, value.TryGetBoolean(out var b) ? b : null);
        Assert.Equal(asLong, value.TryGetLong(out var l) ? l : null);
        Assert.Equal(asDouble, value.TryGetDouble(out var d) ? d : null);
        Assert.Equal(asText, value.StringValue);
    }

    [Fact]
    public void A_value_of_the_wrong_type_reads_as_the_default_and_is_reported_once_per_key_and_type()
    {
        var word = _config.GetValue("word");

        Assert.False(word.BooleanValue);
        Assert.False(_config.GetValue("word").BooleanValue);
        Assert.Equal(0L, word.LongValue);
        Assert.Equal(0L, _config.GetValue("half").LongValue);

        // Four reads give three warnings: "word" as boolean, which is read twice but reported
        // once, "word" as long and "half" as long.
        Assert.Equal(3, _fixture.Warnings.Count);
        Assert.Contains(_fixture.Warnings, w => w.Contains("\"word\"", StringComparison.Ordinal) && w.Contains("not a boolean", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_key_reads_as_the_static_defaults_without_a_warning()
    {
        var missing = _config.GetValue("Absent");

        Assert.Equal(ValueSource.StaticValue, missing.Source);
        Assert.Equal((false, 0L, 0d, ""), (missing.BooleanValue, missing.LongValue, missing.DoubleValue, missing.StringValue));
        Assert.False(missing.TryGetBoolean(out _));
        Assert.Empty(_fixture.Warnings);
    }
}
