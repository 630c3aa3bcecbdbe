using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Stackyard.Services.Analytics;
using Stackyard.Services.Storage;
using Stackyard.Services.Tests.Support;

namespace Stackyard.Services.Tests.Service;

public sealed class IngestionTests : IAsyncLifetime
{
    private TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartInMemoryAsync();

    public async Task DisposeAsync() => await _service.DisposeAsync();

    [Fact]
    public async Task A_batch_sent_again_adds_nothing_and_an_overlapping_one_adds_only_its_new_events()
    {
        var now = DateTimeOffset.UtcNow;
        var events = Enumerable.Range(0, 5).Select(i => new { id = Guid.NewGuid(), name = $"vev_e{i % 2}", time = now }).ToArray();
        using var client = _service.Client();

        var first = await SendAsync(client, events);
        var again = await SendAsync(client, events);
        var overlap = await SendAsync(client, [.. events[3..], new { id = Guid.NewGuid(), name = "vev_e0", time = now }]);

        Assert.Equal((5, 0), first);
        Assert.Equal((0, 5), again);
        Assert.Equal((1, 2), overlap);
        Assert.Equal(6, await _service.Get<EventStore>().TotalAsync());
    }

    [Fact]
    public async Task Counts_are_by_day_and_name_and_a_device_time_far_off_counts_on_the_day_of_receipt()
    {
        var now = DateTimeOffset.UtcNow;
        using var client = _service.Client();
        // The two vev_win events are dated five years ahead and five years back, and both are
        // expected under today. The vev_play event from two days ago keeps its own day.
        await SendAsync(client,
        [
            new { id = Guid.NewGuid(), name = "vev_play", time = now },
            new { id = Guid.NewGuid(), name = "vev_play", time = now },
            new { id = Guid.NewGuid(), name = "vev_play", time = now.AddDays(-2) },
            new { id = Guid.NewGuid(), name = "vev_win", time = now.AddYears(5) },
            new { id = Guid.NewGuid(), name = "vev_win", time = now.AddYears(-5) },
        ]);
        using var admin = _service.Client(asOperator: true);

        var counts = await admin.GetFromJsonAsync<EventCount[]>("/v1/admin/events/counts?days=7", JsonSerializerOptions.Web);

        var today = now.UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var twoDaysAgo = now.AddDays(-2).UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        // Assert.Equal compares the arrays in order, so this also fixes the sorting: the newest
        // day first and, within a day, vev_play before vev_win.
        Assert.Equal(
            [new EventCount(today, "vev_play", 2), new EventCount(today, "vev_win", 2), new EventCount(twoDaysAgo, "vev_play", 1)],
            counts!);
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, (await admin.GetAsync("/v1/admin/events/counts?days=0")).StatusCode);
    }

    [Fact]
    public async Task A_flood_of_made_up_names_is_summed_past_the_top_names_and_leaves_the_games_own_in_sight()
    {
        var now = DateTimeOffset.UtcNow;
        using var client = _service.Client();
        await SendAsync(client, [.. Enumerable.Range(0, 3).Select(_ => new { id = Guid.NewGuid(), name = "vev_play", time = now })]);
        for (var batch = 0; batch < 12; batch++)
        {
            await SendAsync(client, [.. Enumerable.Range(0, 500).Select(i => new { id = Guid.NewGuid(), name = $"x{batch * 500 + i}", time = now })]);
        }
        using var admin = _service.Client(asOperator: true);

        var counts = await admin.GetFromJsonAsync<EventCount[]>("/v1/admin/events/counts?days=1&top=5", JsonSerializerOptions.Web);

        var today = now.UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(6, counts!.Length);
        Assert.Equal(new EventCount(today, "vev_play", 3), counts[0]);
        Assert.Equal(new EventCount(today, null, 5_996, 5_996), counts[^1]);
    }

    [Theory]
    [InlineData("UPDATE events SET name = 'changed';")]
    [InlineData("DELETE FROM events;")]
    public async Task Stored_events_cannot_be_changed_or_removed(string statement)
    {
        using var client = _service.Client();
        await SendAsync(client, [new { id = Guid.NewGuid(), name = "vev_kept", time = DateTimeOffset.UtcNow }]);
        using var connection = ((SqliteServicesStore)_service.Get<IServicesStore>()).Open();
        using var command = connection.CreateCommand();
        command.CommandText = statement;

        var refused = Assert.Throws<SqliteException>(() => command.ExecuteNonQuery());

        Assert.Contains("append-only", refused.Message, StringComparison.Ordinal);
        Assert.Equal(1, await _service.Get<EventStore>().TotalAsync());
    }

    [Fact]
    public async Task While_the_writer_is_held_up_fetches_answer_and_batches_past_its_limit_are_refused_until_it_catches_up()
    {
        using var client = _service.Client();
        var store = _service.Get<EventStore>();
        var now = DateTimeOffset.UtcNow;
        object[] Batch() => Enumerable.Range(0, 500).Select(_ => (object)new { id = Guid.NewGuid(), name = "vev_load", time = now }).ToArray();
        // Another connection holding SQLite's write lock stands for a store that has fallen behind.
        using var holder = ((SqliteServicesStore)_service.Get<IServicesStore>()).Open();
        var hold = holder.BeginTransaction(deferred: false);
        var waiting = Enumerable.Range(0, EventStore.MaxWaitingEvents / 500).Select(_ => client.PostAsJsonAsync("/v1/events", new { events = Batch() })).ToArray();
        await UntilAsync(() => store.Waiting == EventStore.MaxWaitingEvents);

        using var refused = await client.PostAsJsonAsync("/v1/events", new { events = Batch() });
        using var fetch = await client.GetAsync("/v1/config");
        hold.Commit();
        var answers = await Task.WhenAll(waiting);

        Assert.Equal(System.Net.HttpStatusCode.ServiceUnavailable, refused.StatusCode);
        Assert.NotNull(refused.Headers.RetryAfter);
        Assert.Equal(System.Net.HttpStatusCode.OK, fetch.StatusCode);
        Assert.All(answers, a => Assert.Equal(System.Net.HttpStatusCode.OK, a.StatusCode));
        Assert.Equal(EventStore.MaxWaitingEvents, await store.TotalAsync());
        Assert.Equal(0, store.Waiting);
    }

    [Fact]
    public async Task A_batch_the_store_cannot_take_is_answered_503_to_be_sent_again_and_is_taken_once_it_can()
    {
        using var client = _service.Client();
        var events = new[] { new { id = Guid.NewGuid(), name = "vev_kept", time = DateTimeOffset.UtcNow } };
        using var connection = ((SqliteServicesStore)_service.Get<IServicesStore>()).Open();
        using var refuse = connection.CreateCommand();
        refuse.CommandText = "CREATE TRIGGER events_refused BEFORE INSERT ON events BEGIN SELECT RAISE(ABORT, 'disk full'); END;";
        refuse.ExecuteNonQuery();

        using var refused = await client.PostAsJsonAsync("/v1/events", new { events });
        refuse.CommandText = "DROP TRIGGER events_refused;";
        refuse.ExecuteNonQuery();
        var again = await SendAsync(client, events);

        Assert.Equal(System.Net.HttpStatusCode.ServiceUnavailable, refused.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(5), refused.Headers.RetryAfter?.Delta);
        Assert.Equal((1, 0), again);
    }

    private static async Task UntilAsync(Func<bool> condition)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        while (!condition())
        {
            await Task.Delay(10, timeout.Token);
        }
    }

    private static async Task<(int Accepted, int Duplicates)> SendAsync<T>(HttpClient client, T[] events)
    {
        using var response = await client.PostAsJsonAsync("/v1/events", new { events });
        response.EnsureSuccessStatusCode();
        var body = await response.Content.ReadFromJsonAsync<JsonElement>();
        return (body.GetProperty("accepted").GetInt32(), body.GetProperty("duplicates").GetInt32());
    }
}
