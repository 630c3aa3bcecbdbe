using System.Text;
using Stackyard.Sdk.Firebase;

namespace Stackyard.Sdk.Tests.Firebase;

public sealed class EmbeddedRemoteConfigTests : IAsyncLifetime
{
    private readonly ServicesFixture _fixture = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync() => _fixture.DisposeAsync().AsTask();

    public static TheoryData<string, byte[]> RefusedFiles => new()
    {
        { "not JSON", Utf8("{\"IsAdsOn\": fals") },
        { "an array", Utf8("[true, 3]") },
        { "a nested object", Utf8("{\"IsAdsOn\": {\"on\": true}}") },
        { "a null value", Utf8("{\"IsAdsOn\": null}") },
        { "an array value", Utf8("{\"Ids\": [1, 2]}") },
        { "a repeated key", Utf8("{\"IsAdsOn\": true, \"IsAdsOn\": false}") },
        { "an empty file", [] },
        { "too large", Utf8("{\"Text\": \"" + new string('x', RemoteConfigFile.MaxBytes) + "\"}") },
        { "a byte of invalid UTF-8 in a string", [.. Utf8("{\"IsAdsOn\": false, \"PrivacyPolicy\": \"https://example.com/"), 0xFF, .. Utf8("\"}")] },
        { "a byte of invalid UTF-8 in a key", [.. Utf8("{\"IsAdsOn\": false, \"Privacy"), 0xC3, .. Utf8("\": \"x\"}")] },
    };

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public async Task A_file_that_cannot_be_used_is_moved_aside_with_one_warning_and_the_fetch_fails(string why, byte[] content)
    {
        File.WriteAllBytes(_fixture.PathOf(RemoteConfigFile.FileName), content);
        var services = _fixture.Start();

        var info = await services.RemoteConfig.FetchAsync(TimeSpan.Zero);

        Assert.True(info.LastFetchStatus == LastFetchStatus.Failure, why);
        Assert.Equal(FetchFailureReason.Error, info.LastFetchFailureReason);
        Assert.False(File.Exists(_fixture.PathOf(RemoteConfigFile.FileName)));
        Assert.Single(_fixture.CorruptCopies(RemoteConfigFile.FileName));
        Assert.Single(_fixture.Warnings);
        Assert.False(await services.RemoteConfig.ActivateAsync());
    }

    [Fact]
    public async Task A_folder_a_link_or_a_pipe_in_place_of_the_file_is_moved_aside_without_being_read()
    {
        var target = _fixture.PathOf("elsewhere.json");
        File.WriteAllText(target, "{\"IsAdsOn\": false}");
        var kinds = new (string Name, Action<string> Make)[]
        {
            ("folder", path => Directory.CreateDirectory(path)),
            ("link", path => File.CreateSymbolicLink(path, target)),
            ("pipe", path => System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExit()),
        };
        foreach (var (name, make) in kinds)
        {
            _fixture.Lines.Clear();
            make(_fixture.PathOf(RemoteConfigFile.FileName));
            var services = _fixture.Start();

            var info = await services.RemoteConfig.FetchAsync(TimeSpan.Zero).WaitAsync(TimeSpan.FromSeconds(10));

            Assert.True(info.LastFetchStatus == LastFetchStatus.Failure, name);
            Assert.False(Path.Exists(_fixture.PathOf(RemoteConfigFile.FileName)), name);
            Assert.Single(_fixture.Warnings);
        }
        Assert.Equal(3, _fixture.CorruptCopies(RemoteConfigFile.FileName).Length);
        Assert.Equal("{\"IsAdsOn\": false}", File.ReadAllText(target));
    }

    [Fact]
    public async Task Without_a_file_the_fetch_fails_as_offline_and_nothing_is_moved()
    {
        var services = _fixture.Start();

        var info = await services.RemoteConfig.FetchAsync(TimeSpan.Zero);

        Assert.Equal(LastFetchStatus.Failure, info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Error, info.LastFetchFailureReason);
        Assert.Empty(_fixture.Warnings);
        Assert.Empty(_fixture.CorruptCopies(RemoteConfigFile.FileName));
        Assert.Equal(ValueSource.StaticValue, services.RemoteConfig.GetValue("IsAdsOn").Source);
    }

    [Fact]
    public async Task Fetched_values_count_only_once_activated_and_a_second_activation_changes_nothing()
    {
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("{\"IsAdsOn\": false, \"Version\": 3, \"MoreGames\": \"https://example.com\"}"));
        File.WriteAllBytes(_fixture.PathOf(RemoteConfigFile.FileName), [.. bytes]);
        var config = _fixture.Start().RemoteConfig;

        var info = await config.FetchAsync(TimeSpan.Zero);

        Assert.Equal(LastFetchStatus.Success, info.LastFetchStatus);
        Assert.Equal(_fixture.Clock.GetUtcNow(), info.FetchTime);
        Assert.Equal(ValueSource.StaticValue, config.GetValue("IsAdsOn").Source);
        Assert.True(await config.ActivateAsync());
        Assert.False(await config.ActivateAsync());
        var isAdsOn = config.GetValue("IsAdsOn");
        Assert.Equal(ValueSource.RemoteValue, isAdsOn.Source);
        Assert.False(isAdsOn.BooleanValue);
        Assert.Equal(3L, config.GetValue("Version").LongValue);
        Assert.Equal("https://example.com", config.GetValue("MoreGames").StringValue);
    }

    [Fact]
    public async Task A_fetch_within_the_cache_expiry_uses_the_last_values_and_a_later_one_reads_the_file_again()
    {
        var file = _fixture.PathOf(RemoteConfigFile.FileName);
        File.WriteAllText(file, "{\"Version\": 1}");
        var config = _fixture.Start().RemoteConfig;
        await config.FetchAsync(TimeSpan.Zero);
        File.WriteAllText(file, "{\"Version\": 2}");

        _fixture.Clock.Advance(TimeSpan.FromMinutes(30));
        await config.FetchAsync(TimeSpan.FromHours(1));
        await config.ActivateAsync();
        Assert.Equal(1L, config.GetValue("Version").LongValue);

        _fixture.Clock.Advance(TimeSpan.FromMinutes(31));
        var info = await config.FetchAsync(TimeSpan.FromHours(1));
        await config.ActivateAsync();
        Assert.Equal(2L, config.GetValue("Version").LongValue);
        Assert.Equal(_fixture.Clock.GetUtcNow(), info.FetchTime);
    }

    [Fact]
    public async Task A_failed_fetch_keeps_the_active_values_and_the_time_of_the_last_success()
    {
        var file = _fixture.PathOf(RemoteConfigFile.FileName);
        File.WriteAllText(file, "{\"IsAdsOn\": false}");
        var config = _fixture.Start().RemoteConfig;
        await config.FetchAsync(TimeSpan.Zero);
        await config.ActivateAsync();
        var fetchedAt = _fixture.Clock.GetUtcNow();
        File.Delete(file);
        _fixture.Clock.Advance(TimeSpan.FromMinutes(5));

        var info = await config.FetchAsync(TimeSpan.Zero);

        Assert.Equal(LastFetchStatus.Failure, info.LastFetchStatus);
        Assert.Equal(fetchedAt, info.FetchTime);
        Assert.False(await config.ActivateAsync());
        Assert.Equal(ValueSource.RemoteValue, config.GetValue("IsAdsOn").Source);
        Assert.False(config.GetValue("IsAdsOn").BooleanValue);
    }

    [Fact]
    public async Task In_app_defaults_fill_keys_the_remote_values_lack_and_say_so()
    {
        File.WriteAllText(_fixture.PathOf(RemoteConfigFile.FileName), "{\"IsAdsOn\": false}");
        var config = _fixture.Start().RemoteConfig;
        config.SetDefaults(new Dictionary<string, object> { ["IsAdsOn"] = true, ["Reward"] = 2.5 });
        await config.FetchAsync(TimeSpan.Zero);
        await config.ActivateAsync();

        Assert.Equal((ValueSource.RemoteValue, false), (config.GetValue("IsAdsOn").Source, config.GetValue("IsAdsOn").BooleanValue));
        Assert.Equal((ValueSource.DefaultValue, 2.5), (config.GetValue("Reward").Source, config.GetValue("Reward").DoubleValue));
        Assert.Equal((ValueSource.StaticValue, ""), (config.GetValue("RateUs").Source, config.GetValue("RateUs").StringValue));
        Assert.Throws<ArgumentException>(() => config.SetDefaults(new Dictionary<string, object> { ["When"] = DateTime.Now }));
    }
}
