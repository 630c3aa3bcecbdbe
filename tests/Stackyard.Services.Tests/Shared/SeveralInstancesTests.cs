using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Stackyard.Services.Storage;
using Stackyard.Services.Tests.Support;

namespace Stackyard.Services.Tests.Shared;

/// <summary>
/// Several instances of the service, each its own process, over one PostgreSQL database of the throwaway cluster.
/// They poll the store only once an hour, so what one instance learns from another comes by notification.
/// </summary>
public sealed class SeveralInstancesTests : IAsyncLifetime
{
    private const string PushToken = "a-device-token-for-tests_0123456789";
    private static readonly string[] NotifiedOnly = ["--store-poll", "3600"];

    private ScratchDatabase? _database;
    private ServiceProcess[] _instances = [];

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var instance in _instances)
        {
            await instance.DisposeAsync();
        }
        if (_database is not null)
        {
            await _database.DisposeAsync();
        }
    }

    [SkippableFact]
    public async Task Instances_started_at_once_over_a_new_database_migrate_it_once_and_answer_alike()
    {
        await StartAsync(3);

        Assert.Equal((long)PostgresServicesStore.SchemaVersion, await _database!.ScalarAsync("SELECT COUNT(*) FROM schema_migrations;"));
        var tags = await Task.WhenAll(_instances.Select(async i => (await i.Client().GetAsync("/v1/config")).Headers.ETag!.Tag));
        Assert.Single(tags.Distinct());
    }

    [SkippableFact]
    public async Task A_publish_or_roll_back_through_one_instance_is_what_every_other_answers_next()
    {
        await StartAsync(3);

        var first = await PublishAsync(_instances[0], new { IsAdsOn = false }, baseVersion: 0);
        await UntilEveryInstanceAnswersAsync(first);
        var second = await PublishAsync(_instances[1], new { IsAdsOn = true }, baseVersion: 1);
        await UntilEveryInstanceAnswersAsync(second);
        using var admin = _instances[2].Client(asOperator: true);
        using var rollback = await admin.PostAsJsonAsync("/v1/admin/config/rollback", new { version = 1 });
        Assert.Equal(HttpStatusCode.Created, rollback.StatusCode);
        await UntilEveryInstanceAnswersAsync(3);

        var fetched = await _instances[0].Client().GetFromJsonAsync<JsonElement>("/v1/config");
        Assert.False(fetched.GetProperty("values").GetProperty("IsAdsOn").GetBoolean());
        Assert.Equal(3, fetched.GetProperty("values").GetProperty("Version").GetDouble());
    }

    [SkippableFact]
    public async Task An_instance_whose_listening_connection_was_cut_listens_again_and_takes_up_what_was_published_meanwhile()
    {
        await StartAsync(2);

        var cut = await _database!.ScalarAsync(
            "SELECT COUNT(pg_terminate_backend(pid)) FROM pg_stat_activity WHERE datname = current_database() AND query LIKE 'LISTEN%';");
        Assert.Equal(2L, cut);
        var published = await PublishAsync(_instances[0], new { IsAdsOn = false }, baseVersion: 0);
        await UntilEveryInstanceAnswersAsync(published);
        var again = await PublishAsync(_instances[0], new { IsAdsOn = true }, baseVersion: published);

        await UntilEveryInstanceAnswersAsync(again);
    }

    [SkippableFact]
    public async Task Two_operators_publishing_through_two_instances_at_once_leave_contiguous_versions()
    {
        await StartAsync(2);
        const int Rounds = 15;

        // Both on the same base: one publish is taken, the other refused with 409.
        for (var round = 0; round < Rounds; round++)
        {
            var answers = await Task.WhenAll(_instances.Select(i => PostVersionAsync(i, new { Round = round }, baseVersion: round)));
            Assert.Equal([HttpStatusCode.Created, HttpStatusCode.Conflict], answers.Order());
        }
        // Without a base version both are taken, one after the other.
        await Task.WhenAll(Enumerable.Range(0, Rounds).SelectMany(_ => _instances.Select(i => PostVersionAsync(i, new { Free = true }, null)))
            .Select(async answer => Assert.Equal(HttpStatusCode.Created, await answer)));

        using var admin = _instances[0].Client(asOperator: true);
        var versions = (await admin.GetFromJsonAsync<JsonElement[]>("/v1/admin/config/versions"))!;
        Assert.Equal(Enumerable.Range(1, 3 * Rounds).Reverse().Select(v => (long)v), versions.Select(v => v.GetProperty("version").GetInt64()));
        var stamps = versions.Select(v => v.GetProperty("stampedVersion").GetDouble()).ToArray();
        Assert.Equal(stamps.OrderDescending(), stamps);
        Assert.Equal(stamps.Length, stamps.Distinct().Count());
    }

    [SkippableFact]
    public async Task A_batch_sent_again_to_another_instance_or_to_all_at_once_is_stored_once()
    {
        await StartAsync(3);
        var now = DateTimeOffset.UtcNow;
        var batch = Enumerable.Range(0, 200).Select(i => new { id = Guid.NewGuid(), name = "vev_shared", time = now }).ToArray();
        var racing = Enumerable.Range(0, 300).Select(i => new { id = Guid.NewGuid(), name = "vev_raced", time = now }).ToArray();

        var first = await SendEventsAsync(_instances[0], batch);
        var again = await SendEventsAsync(_instances[1], batch);
        var raced = await Task.WhenAll(_instances.Select(i => SendEventsAsync(i, racing)));

        Assert.Equal((200, 0), first);
        Assert.Equal((0, 200), again);
        Assert.Equal(300, raced.Sum(r => r.Accepted));
        Assert.All(raced, r => Assert.Equal(300, r.Accepted + r.Duplicates));
        Assert.Equal(500L, await _database!.ScalarAsync("SELECT COUNT(*) FROM events;"));
    }

    [SkippableFact]
    public async Task A_message_sent_through_one_instance_reaches_every_instances_streams_counted_together_and_a_game_moving_elsewhere_catches_up()
    {
        await StartAsync(3);
        using (var register = _instances[0].Client())
        {
            (await register.PostAsJsonAsync("/v1/push/tokens", new { token = PushToken })).EnsureSuccessStatusCode();
        }
        var streams = await Task.WhenAll(_instances.Select(i => OpenStreamAsync(i, lastEventId: null)));
        using (var admin = _instances[0].Client(asOperator: true))
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            while ((await admin.GetFromJsonAsync<JsonElement>("/v1/admin/push", timeout.Token)).GetProperty("connected").GetInt64() != 3)
            {
                await Task.Delay(50, timeout.Token);
            }
        }

        var sent = await SendMessageAsync(_instances[1], "To all");
        foreach (var stream in streams)
        {
            var received = await stream.NextAsync();
            Assert.Equal((sent, "To all"), (received.GetProperty("id").GetInt64(), received.GetProperty("title").GetString()));
        }
        streams[2].Dispose();
        await SendMessageAsync(_instances[0], "While moving 1");
        await SendMessageAsync(_instances[2], "While moving 2");
        using var moved = await OpenStreamAsync(_instances[1], lastEventId: sent);

        Assert.Equal("While moving 1", (await moved.NextAsync()).GetProperty("title").GetString());
        Assert.Equal("While moving 2", (await moved.NextAsync()).GetProperty("title").GetString());
        streams[0].Dispose();
        streams[1].Dispose();
    }

    private async Task StartAsync(int count)
    {
        _database = await ScratchDatabase.CreateAsync();
        _instances = await Task.WhenAll(Enumerable.Range(0, count).Select(_ => ServiceProcess.StartAsync(_database.Address, TestService.OperatorToken, NotifiedOnly)));
    }

    private async Task UntilEveryInstanceAnswersAsync(long version)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        foreach (var instance in _instances)
        {
            using var client = instance.Client();
            while ((await client.GetFromJsonAsync<JsonElement>("/v1/config", timeout.Token)).GetProperty("version").GetInt64() != version)
            {
                await Task.Delay(20, timeout.Token);
            }
        }
    }

    private static async Task<long> PublishAsync(ServiceProcess instance, object values, long baseVersion)
    {
        using var admin = instance.Client(asOperator: true);
        using var response = await admin.PostAsJsonAsync("/v1/admin/config/versions", new { values, baseVersion }, JsonSerializerOptions.Default);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("version").GetInt64();
    }

    private static async Task<HttpStatusCode> PostVersionAsync(ServiceProcess instance, object values, long? baseVersion)
    {
        using var admin = instance.Client(asOperator: true);
        using var response = await admin.PostAsJsonAsync("/v1/admin/config/versions", new { values, baseVersion }, JsonSerializerOptions.Default);
        return response.StatusCode;
    }

    [SkippableFact]
    public async Task Counts_past_the_top_names_are_summed_and_sent_messages_are_listed_newest_first_over_postgres()
    {
        await StartAsync(1);
        var now = DateTimeOffset.UtcNow;
        await SendEventsAsync(_instances[0], [
            .. Enumerable.Range(0, 3).Select(_ => new { id = Guid.NewGuid(), name = "vev_play", time = now }),
            .. Enumerable.Range(0, 7).Select(i => new { id = Guid.NewGuid(), name = $"x{i}", time = now }),
        ]);
        await SendMessageAsync(_instances[0], "first");
        await SendMessageAsync(_instances[0], "second");
        using var admin = _instances[0].Client(asOperator: true);

        var counts = await admin.GetFromJsonAsync<JsonElement[]>("/v1/admin/events/counts?days=1&top=2");
        var history = await admin.GetFromJsonAsync<JsonElement[]>("/v1/admin/push/messages");

        Assert.Equal(3, counts!.Length);
        Assert.Equal(("vev_play", 3), (counts[0].GetProperty("name").GetString(), counts[0].GetProperty("count").GetInt32()));
        Assert.Equal((JsonValueKind.Null, 6, 6), (counts[2].GetProperty("name").ValueKind, counts[2].GetProperty("count").GetInt32(),
            counts[2].GetProperty("otherNames").GetInt32()));
        Assert.Equal(["second", "first"], history!.Select(m => m.GetProperty("title").GetString()));
    }

    private static async Task<(int Accepted, int Duplicates)> SendEventsAsync<T>(ServiceProcess instance, T[] events)
    {
        using var client = instance.Client();
        using var response = await client.PostAsJsonAsync("/v1/events", new { events });
        response.EnsureSuccessStatusCode();
        var body = await response.Content.ReadFromJsonAsync<JsonElement>();
        return (body.GetProperty("accepted").GetInt32(), body.GetProperty("duplicates").GetInt32());
    }

    private static async Task<long> SendMessageAsync(ServiceProcess instance, string title)
    {
        using var admin = instance.Client(asOperator: true);
        using var response = await admin.PostAsJsonAsync("/v1/admin/push/messages", new { from = "Operator", title, body = "text" });
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("id").GetInt64();
    }

    private static async Task<EventStreamReader> OpenStreamAsync(ServiceProcess instance, long? lastEventId)
    {
        var client = instance.Client();
        var request = new HttpRequestMessage(HttpMethod.Get, "/v1/push/stream");
        request.Headers.Add("X-Push-Token", PushToken);
        if (lastEventId is { } id)
        {
            request.Headers.Add("Last-Event-ID", id.ToString(CultureInfo.InvariantCulture));
        }
        var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        response.EnsureSuccessStatusCode();
        // The instance holds the stream before it sends the headers, so a message sent from now on is offered to it.
        return new EventStreamReader(response, await response.Content.ReadAsStreamAsync());
    }
}
