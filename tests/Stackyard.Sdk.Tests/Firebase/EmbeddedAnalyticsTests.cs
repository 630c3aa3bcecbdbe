using System.Text.Json;
using Stackyard.Sdk.Firebase;

namespace Stackyard.Sdk.Tests.Firebase;

public sealed class EmbeddedAnalyticsTests : IAsyncLifetime
{
    private readonly ServicesFixture _fixture = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync() => _fixture.DisposeAsync().AsTask();

    [Theory]
    [InlineData(40, EventLogResult.Queued)]
    [InlineData(41, EventLogResult.RefusedNameTooLong)]
    [InlineData(0, EventLogResult.RefusedEmptyName)]
    public async Task Names_up_to_forty_characters_are_logged_and_longer_ones_refused_with_a_warning(int length, EventLogResult expected)
    {
        var services = _fixture.Start();
        var name = "vev_" + new string('a', Math.Max(0, length - 4));
        name = name[..length];

        Assert.Equal(expected, services.Analytics.LogEvent(name));
        await services.Analytics.FlushAsync();

        var logged = ReadEvents(AnalyticsLogFile.FileName).Select(e => e.Name).ToList();
        Assert.Equal(expected == EventLogResult.Queued ? [name] : [], logged);
        Assert.Equal(expected == EventLogResult.Queued ? 0 : 1, _fixture.Warnings.Count);
    }

    [Fact]
    public void A_refused_name_is_reported_once_and_a_control_character_is_refused()
    {
        var analytics = _fixture.Start().Analytics;
        var tooLong = "vev_" + new string('x', 37);

        analytics.LogEvent(tooLong);
        analytics.LogEvent(tooLong);

        Assert.Equal(EventLogResult.RefusedControlCharacters, analytics.LogEvent("vev_a\nb"));
        Assert.Equal(2, _fixture.Warnings.Count);
        Assert.Contains("41 characters", _fixture.Warnings[0], StringComparison.Ordinal);
    }

    [Fact]
    public async Task Events_get_their_own_ids_and_survive_the_file_rolling_over()
    {
        var services = _fixture.Start(o => o with { AnalyticsFileMaxBytes = 1000 });
        for (var i = 0; i < 30; i++)
        {
            services.Analytics.LogEvent($"vev_event_{i:00}");
            await services.Analytics.FlushAsync();
        }

        var all = ReadEvents(AnalyticsLogFile.OlderFileName(2)).Concat(ReadEvents(AnalyticsLogFile.OlderFileName(1)))
            .Concat(ReadEvents(AnalyticsLogFile.FileName)).ToList();
        var current = new FileInfo(_fixture.PathOf(AnalyticsLogFile.FileName));
        Assert.True(current.Length <= 1000);
        Assert.False(File.Exists(_fixture.PathOf(AnalyticsLogFile.OlderFileName(3))));
        // The oldest file was dropped, so the newest events remain in order, each once.
        Assert.Equal("vev_event_29", all[^1].Name);
        Assert.Equal(all.Count, all.Select(e => e.Id).Distinct().Count());
        Assert.Equal(all.Select(e => e.Name).Order(StringComparer.Ordinal), all.Select(e => e.Name));
    }

    [Fact]
    public async Task Events_still_queued_at_shutdown_reach_the_file()
    {
        var services = _fixture.Start(o => o with { AnalyticsFlushInterval = TimeSpan.FromHours(1), AnalyticsBatchSize = 1000 });
        for (var i = 0; i < 5; i++)
        {
            services.Analytics.LogEvent("vev_late");
        }

        await services.DisposeAsync();

        Assert.Equal(5, ReadEvents(AnalyticsLogFile.FileName).Count);
        Assert.Equal(EventLogResult.RefusedServicesStopped, services.Analytics.LogEvent("vev_too_late"));
        Assert.Single(_fixture.Warnings);
    }

    [Fact]
    public async Task A_link_in_place_of_the_analytics_file_is_moved_aside_instead_of_written_through()
    {
        var target = _fixture.PathOf("outside.txt");
        File.WriteAllText(target, "keep");
        File.CreateSymbolicLink(_fixture.PathOf(AnalyticsLogFile.FileName), target);
        var services = _fixture.Start();

        services.Analytics.LogEvent("vev_linked");
        await services.Analytics.FlushAsync();

        Assert.Equal("keep", File.ReadAllText(target));
        Assert.Single(_fixture.CorruptCopies(AnalyticsLogFile.FileName));
        Assert.Single(ReadEvents(AnalyticsLogFile.FileName));
    }

    private List<(Guid Id, string Name)> ReadEvents(string fileName)
    {
        var path = _fixture.PathOf(fileName);
        if (!File.Exists(path))
        {
            return [];
        }
        return [.. File.ReadAllLines(path).Select(line =>
        {
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            return (root.GetProperty("Id").GetGuid(), root.GetProperty("Name").GetString()!);
        })];
    }
}
