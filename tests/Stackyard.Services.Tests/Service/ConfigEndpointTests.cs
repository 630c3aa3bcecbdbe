/*
 * Tests the configuration over HTTP: games fetch it from /v1/config, and operators publish, roll
 * back and list versions under /v1/admin/config. xUnit makes a new instance for each test and runs
 * InitializeAsync first, so each starts with a service that has published nothing. Two numbers
 * must be kept apart: the service's own version, which grows by one with each publish or rollback,
 * and the Version among the values, which the service stamps for games.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Stackyard.Services.Tests.Support;

namespace Stackyard.Services.Tests.Service;

public sealed class ConfigEndpointTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync before the test body runs, so tests can use it without a null check.
    /// </summary>
    private TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartInMemoryAsync();

    public async Task DisposeAsync() => await _service.DisposeAsync();

    [Fact]
    public async Task Before_any_publish_the_fetch_answers_version_zero_without_values()
    {
        using var client = _service.Client();

        using var response = await client.GetAsync("/v1/config");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The closing quote belongs to the tag. What stands before -v0 is left unchecked, as it
        // differs between databases.
        Assert.EndsWith("-v0\"", response.Headers.ETag?.Tag, StringComparison.Ordinal);
        var body = await response.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(0, body.GetProperty("version").GetInt64());
        Assert.Empty(body.GetProperty("values").EnumerateObject());
    }

    [Fact]
    public async Task A_fetch_with_the_current_tag_costs_a_304_without_a_body_and_any_other_tag_gets_the_values()
    {
        await _service.PublishAsync(new { IsAdsOn = false, Version = 3 });
        using var client = _service.Client();

        var current = (await client.GetAsync("/v1/config")).Headers.ETag!.Tag;
        // After one publish the tag ends in -v1, so this makes the tag the same database would
        // have had at version 0.
        var older = current.Replace("-v1", "-v0", StringComparison.Ordinal);
        // A weak tag, a list containing the current tag and * all match. A tag without the
        // database part does not match, and a malformed one is ignored rather than refused, so
        // both get the values.
        var cases = new (string? IfNoneMatch, HttpStatusCode Expected)[]
        {
            (null, HttpStatusCode.OK),
            (current, HttpStatusCode.NotModified),
            ("W/" + current, HttpStatusCode.NotModified),
            ($"{older}, {current}", HttpStatusCode.NotModified),
            ("*", HttpStatusCode.NotModified),
            (older, HttpStatusCode.OK),
            ("\"v1\"", HttpStatusCode.OK),
            ("not a tag", HttpStatusCode.OK),
        };
        foreach (var (ifNoneMatch, expected) in cases)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/config");
            if (ifNoneMatch is not null)
            {
                // Added without validation because the typed header would reject "not a tag"
                // before it was sent.
                request.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch);
            }
            using var response = await client.SendAsync(request);
            Assert.True(expected == response.StatusCode, $"If-None-Match {ifNoneMatch}: {response.StatusCode}");
            Assert.Equal(current, response.Headers.ETag?.Tag);
            // With no-cache a cache may keep the answer but must ask the service before using it
            // again, which is what makes the 304 useful.
            Assert.Contains("no-cache", response.Headers.CacheControl?.ToString(), StringComparison.Ordinal);
            var body = await response.Content.ReadAsByteArrayAsync();
            Assert.Equal(expected == HttpStatusCode.NotModified, body.Length == 0);
        }
    }

    [Fact]
    public async Task A_service_over_a_new_database_does_not_take_a_tag_of_the_old_one_for_its_own()
    {
        await using var other = await TestService.StartInMemoryAsync();
        await _service.PublishAsync(new { IsAdsOn = false });
        // Both services are now at version 1 with different values, so only the part of the tag
        // before -v1 can tell them apart. Without it the game would get a 304 and keep the old
        // database's values.
        await other.PublishAsync(new { IsAdsOn = true });
        var oldTag = (await _service.Client().GetAsync("/v1/config")).Headers.ETag!;
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/config");
        request.Headers.IfNoneMatch.Add(oldTag);

        using var response = await other.Client().SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.NotEqual(oldTag, response.Headers.ETag);
    }

    [Fact]
    public async Task Publishing_and_rolling_back_make_new_versions_and_the_fetch_follows_them()
    {
        await _service.PublishAsync(new { IsAdsOn = true, Version = 1 }, "start");
        await _service.PublishAsync(new { IsAdsOn = false, Version = 2 }, "ads off");
        using var admin = _service.Client(asOperator: true);

        // Rolling back to version 1 adds version 3 with the values of version 1, hence Created;
        // versions 1 and 2 stay in the list.
        using var rollback = await admin.PostAsJsonAsync("/v1/admin/config/rollback", new { version = 1 });
        Assert.Equal(HttpStatusCode.Created, rollback.StatusCode);

        var fetched = await _service.Client().GetFromJsonAsync<JsonElement>("/v1/config");
        Assert.Equal(3, fetched.GetProperty("version").GetInt64());
        Assert.True(fetched.GetProperty("values").GetProperty("IsAdsOn").GetBoolean());
        var versions = await admin.GetFromJsonAsync<JsonElement[]>("/v1/admin/config/versions");
        // The list runs from newest to oldest, so index 0 is the rollback and index 1 the "ads
        // off" publish.
        Assert.Equal([3L, 2L, 1L], versions!.Select(v => v.GetProperty("version").GetInt64()));
        Assert.Equal(1, versions![0].GetProperty("restoredFrom").GetInt64());
        Assert.Equal("ads off", versions[1].GetProperty("note").GetString());
    }

    [Fact]
    public async Task Every_publish_and_roll_back_gives_games_a_Version_above_every_earlier_one_so_those_that_check_take_it()
    {
        // The cases build on each other in one service. The stamp is the given Version if that is
        // above every earlier stamp, otherwise the highest stamp plus one: 2 after stamp 2 becomes
        // 3, 10 after 3 stays 10, and 3.5 after 11 becomes 12. The rollback row sends no values
        // and gets 11.
        var cases = new (object Values, long? RollBackTo, double Stamped)[]
        {
            (new { IsAdsOn = true }, null, 1),
            (new { IsAdsOn = true, Version = 1 }, null, 2),
            (new { IsAdsOn = false, Version = 2 }, null, 3),
            (new { IsAdsOn = false, Version = 10 }, null, 10),
            (new { }, 2, 11),
            (new { IsAdsOn = true, Version = 3.5 }, null, 12),
        };
        using var admin = _service.Client(asOperator: true);
        foreach (var (values, rollBackTo, stamped) in cases)
        {
            using var response = rollBackTo is { } to
                ? await admin.PostAsJsonAsync("/v1/admin/config/rollback", new { version = to })
                : await admin.PostAsJsonAsync("/v1/admin/config/versions", new { values }, JsonSerializerOptions.Default);
            var answer = await response.Content.ReadFromJsonAsync<JsonElement>();
            var fetched = await _service.Client().GetFromJsonAsync<JsonElement>("/v1/config");
            Assert.True(stamped == answer.GetProperty("stampedVersion").GetDouble(), $"{JsonSerializer.Serialize(values)}: {answer}");
            Assert.Equal(stamped, fetched.GetProperty("values").GetProperty("Version").GetDouble());
        }
    }

    [Theory]
    [InlineData("\"three\"")]
    [InlineData("-1")]
    [InlineData("16777216")]
    public async Task A_Version_games_cannot_hold_as_a_32_bit_float_is_refused(string version)
    {
        using var admin = _service.Client(asOperator: true);
        // The row's text goes into the JSON as it stands, so one test can send a string as well as
        // numbers.
        using var body = new StringContent($"{{\"values\": {{\"Version\": {version}}}}}", System.Text.Encoding.UTF8, "application/json");

        using var response = await admin.PostAsync("/v1/admin/config/versions", body);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("32-bit float", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Rolling_back_to_a_version_never_published_is_refused()
    {
        using var admin = _service.Client(asOperator: true);

        using var response = await admin.PostAsJsonAsync("/v1/admin/config/rollback", new { version = 7 });

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Contains("never published", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_publish_based_on_an_old_version_is_refused_so_no_change_is_lost()
    {
        await _service.PublishAsync(new { Version = 1 });
        await _service.PublishAsync(new { Version = 2 });
        using var admin = _service.Client(asOperator: true);

        // The base is version 1 while version 2 is active, as when two operators edit at once. The
        // answer is a conflict, and version 2 stays active.
        using var response = await admin.PostAsJsonAsync("/v1/admin/config/versions", new { values = new { Version = 9 }, baseVersion = 1 });

        Assert.Equal(HttpStatusCode.Conflict, response.StatusCode);
        Assert.Equal(2, (await admin.GetFromJsonAsync<JsonElement>("/v1/admin/config")).GetProperty("version").GetInt64());
    }

    [Fact]
    public async Task The_active_version_survives_a_restart_of_the_service()
    {
        await using var first = await TestService.StartInMemoryAsync();
        await first.PublishAsync(new { IsAdsOn = false });
        // A second store over the first service's database plays the part of the restarted
        // process.
        await using var store = await ServicesApp.OpenStoreAsync(first.Settings.Store);
        var config = new Stackyard.Services.Config.ConfigStore(store, TimeProvider.System);

        // RefreshAsync loads the stored version into the new ConfigStore, so it has to run before
        // Active is checked.
        await config.RefreshAsync();

        Assert.Equal(1, config.Active.Version.Version);
        Assert.False(config.Active.Version.Values["IsAdsOn"].GetBoolean());
    }
}
