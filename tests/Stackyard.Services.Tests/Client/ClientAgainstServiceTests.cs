/*
 * Runs the services client against a real service over a local port and checks remote
 * configuration, analytics and messaging, both in normal use and under faults. Each test starts a
 * client through Start, which points it at the service with short waits. Faults set on a path then
 * delay, replace or refuse the service's answers there, and the hit counts show how many requests
 * were made. The clients of one test share a folder, so a second Start acts as a later run that
 * finds what the first one kept. Most tests also count the warnings.
 */
using System.Net;
using System.Net.Sockets;
using Stackyard.Sdk.Firebase;
using Stackyard.Sdk.Tests.Firebase;
using Stackyard.Services.Analytics;
using Stackyard.Services.Tests.Support;

namespace Stackyard.Services.Tests.Client;

/// <summary>The game's services client against the real service on a free local port, with faults put in its way.</summary>
public sealed class ClientAgainstServiceTests : IAsyncLifetime
{
    /// <summary>Short waits, so faults show in a test's time; the real clock, as the network keeps it.</summary>
    private static readonly ServicesClientTimeouts ShortTimeouts = new()
    {
        Attempt = TimeSpan.FromMilliseconds(300),
        Total = TimeSpan.FromSeconds(3),
        RetryDelay = TimeSpan.FromMilliseconds(20),
        MaxRetries = 2,
        ReconnectMaxDelay = TimeSpan.FromMilliseconds(200),
        StreamSilence = TimeSpan.FromSeconds(1),
    };

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so neither the client's folder and
    /// warnings nor the service carry over from one test to another.
    /// </summary>
    private readonly ServicesFixture _client = new();
    private TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartOnPortAsync();

    /// <summary>
    /// The client goes first, so the service is still there to answer while the client shuts down.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _client.DisposeAsync();
        await _service.DisposeAsync();
    }

    [Fact]
    public async Task A_published_version_is_fetched_and_an_unchanged_one_costs_a_304_and_activates_nothing()
    {
        await _service.PublishAsync(new { IsAdsOn = false, Version = 3, PrivacyPolicy = "https://example.com/privacy" });
        var services = Start(_service.Address);
        Assert.Equal(DependencyStatus.Available, await services.CheckDependenciesAsync());
        var config = services.RemoteConfig;

        var first = await config.FetchAsync(TimeSpan.Zero);
        Assert.True(await config.ActivateAsync());
        // A maximum age of zero makes this second fetch go out to the service instead of being
        // answered from the values just fetched.
        var second = await config.FetchAsync(TimeSpan.Zero);

        Assert.Equal(LastFetchStatus.Success, first.LastFetchStatus);
        Assert.Equal(LastFetchStatus.Success, second.LastFetchStatus);
        Assert.False(await config.ActivateAsync());
        // The first request has no tag to send. The second sends the one from the first answer,
        // whose end "-v1" matches the single version published.
        var sent = _service.Faults.IfNoneMatchSent("/v1/config").ToList();
        Assert.Null(sent[0]);
        Assert.EndsWith("-v1\"", sent[1], StringComparison.Ordinal);
        // The source is compared together with the value, because false is also what a boolean
        // without a usable value reads as.
        Assert.Equal((ValueSource.RemoteValue, false), (config.GetValue("IsAdsOn").Source, config.GetValue("IsAdsOn").BooleanValue));
        Assert.Equal(3d, config.GetValue("Version").DoubleValue);
        Assert.Equal("https://example.com/privacy", config.GetValue("PrivacyPolicy").StringValue);
        Assert.Empty(_client.Warnings);
    }

    [Fact]
    public async Task The_first_fetch_of_a_later_run_sends_the_kept_tag_and_an_unchanged_configuration_costs_a_304()
    {
        await _service.PublishAsync(new { IsAdsOn = false });
        var first = Start(_service.Address);
        await first.RemoteConfig.FetchAsync(TimeSpan.Zero);
        // The first run ends with its values fetched but not activated. The second run uses the
        // same folder and so can find them and their tag.
        await first.DisposeAsync();

        var second = Start(_service.Address).RemoteConfig;
        var info = await second.FetchAsync(TimeSpan.Zero);

        Assert.Equal(LastFetchStatus.Success, info.LastFetchStatus);
        var sent = _service.Faults.IfNoneMatchSent("/v1/config").ToList();
        Assert.Equal(2, sent.Count);
        Assert.EndsWith("-v1\"", sent[1], StringComparison.Ordinal);
        // Activation succeeds although the answer was a 304: the kept values had not been
        // activated in the first run, so they are still new.
        Assert.True(await second.ActivateAsync());
        Assert.Equal((ValueSource.RemoteValue, false), (second.GetValue("IsAdsOn").Source, second.GetValue("IsAdsOn").BooleanValue));
        Assert.Empty(_client.Warnings);
    }

    [Fact]
    public async Task A_fetch_returns_to_its_caller_at_once_is_pending_meanwhile_and_completes_on_a_worker_thread()
    {
        var services = Start(_service.Address);
        await services.CheckDependenciesAsync();
        // The delay of 150 ms is long enough to see the fetch pending but stays under the 300 ms
        // allowed for one attempt, so it causes no retry.
        _service.Faults.Set("/v1/config", new Fault(FaultKind.Delay) { Delay = TimeSpan.FromMilliseconds(150) });

        var fetch = services.RemoteConfig.FetchAsync(TimeSpan.Zero);
        var returnedAtOnce = !fetch.IsCompleted;
        var pendingMeanwhile = SpinWait.SpinUntil(() => services.RemoteConfig.Info.LastFetchStatus == LastFetchStatus.Pending, 1000);
        // ExecuteSynchronously asks for the continuation to run on the thread that completes the
        // fetch, so the answer describes that thread and not one chosen afterwards.
        var completedOnPool = await fetch.ContinueWith(_ => Thread.CurrentThread.IsThreadPoolThread, TaskContinuationOptions.ExecuteSynchronously);

        Assert.True(returnedAtOnce);
        Assert.True(pendingMeanwhile);
        Assert.True(completedOnPool);
        Assert.Equal(LastFetchStatus.Success, (await fetch).LastFetchStatus);
    }

    /// <summary>
    /// The number is how many requests one fetch should make. Time-outs and a 500 are tried again,
    /// giving 1 + MaxRetries = 3; unusable bodies and a 403 would not improve, so they get 1. Three
    /// attempts of 300 ms take about 900 ms plus the short retry delays, which fits in the total of
    /// 3 seconds.
    /// </summary>
    public static TheoryData<string, Fault, int> ConfigFaults => new()
    {
        { "time-out", new Fault(FaultKind.Delay) { Delay = TimeSpan.FromSeconds(5) }, 3 },
        { "500", new Fault(FaultKind.Status) { Status = 500 }, 3 },
        { "garbage", new Fault(FaultKind.Body) { Body = "<html>not json" }, 1 },
        { "no values object", new Fault(FaultKind.Body) { Body = "{\"version\": 4}" }, 1 },
        { "a nested value", new Fault(FaultKind.Body) { Body = "{\"version\": 4, \"values\": {\"IsAdsOn\": [false]}}" }, 1 },
        { "403", new Fault(FaultKind.Status) { Status = 403 }, 1 },
    };

    [Theory]
    [MemberData(nameof(ConfigFaults))]
    public async Task A_failed_fetch_is_reported_once_keeps_the_active_values_and_never_throws(string why, Fault fault, int requests)
    {
        await _service.PublishAsync(new { IsAdsOn = false });
        var config = Start(_service.Address).RemoteConfig;
        await config.FetchAsync(TimeSpan.Zero);
        await config.ActivateAsync();
        // The service now offers the opposite value. If any part of the failed fetch got through,
        // IsAdsOn would read true at the end.
        await _service.PublishAsync(new { IsAdsOn = true });
        _service.Faults.Set("/v1/config", fault);
        // The successful fetch above has already counted on this path, so only the difference
        // belongs to the failing one.
        var before = _service.Faults.Hits("/v1/config");

        var info = await config.FetchAsync(TimeSpan.Zero);

        Assert.True(info.LastFetchStatus == LastFetchStatus.Failure, why);
        Assert.Equal(FetchFailureReason.Error, info.LastFetchFailureReason);
        Assert.Equal(requests, _service.Faults.Hits("/v1/config") - before);
        Assert.Single(_client.Warnings);
        Assert.False(await config.ActivateAsync());
        Assert.False(config.GetValue("IsAdsOn").BooleanValue);
    }

    [Fact]
    public async Task A_throttle_is_reported_with_its_end_and_no_request_is_made_until_then()
    {
        _service.Faults.Set("/v1/config", new Fault(FaultKind.Throttle) { RetryAfterSeconds = 120 });
        var config = Start(_service.Address).RemoteConfig;
        // Taken before the request, while the upper bound below is read after it. The end of the
        // throttle must lie 120 seconds from some moment between the two, with one second of slack
        // on each side.
        var asked = DateTimeOffset.UtcNow;

        var info = await config.FetchAsync(TimeSpan.Zero);
        var again = await config.FetchAsync(TimeSpan.Zero);

        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Throttled), (info.LastFetchStatus, info.LastFetchFailureReason));
        Assert.InRange(info.ThrottledEndTime, asked.AddSeconds(119), DateTimeOffset.UtcNow.AddSeconds(121));
        Assert.Equal(FetchFailureReason.Throttled, again.LastFetchFailureReason);
        // One hit for two fetches shows that the second was answered by the client itself, without
        // asking the service.
        Assert.Equal(1, _service.Faults.Hits("/v1/config"));
        Assert.Single(_client.Warnings, w => w.Contains("throttled", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_service_rate_limit_reaches_the_game_as_a_throttle()
    {
        // A separate service with room for one fetch a minute: the first fetch uses up the
        // allowance and the second is refused by the service's own limit, with no fault set.
        await using var strict = await TestService.StartOnPortAsync(s => s with { FetchesPerMinute = 1 });
        var config = Start(strict.Address).RemoteConfig;

        var first = await config.FetchAsync(TimeSpan.Zero);
        var second = await config.FetchAsync(TimeSpan.Zero);

        Assert.Equal(LastFetchStatus.Success, first.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Throttled, second.LastFetchFailureReason);
        Assert.True(second.ThrottledEndTime > DateTimeOffset.UtcNow);
    }

    [Fact]
    public async Task Values_of_the_wrong_type_arrive_but_read_as_defaults_with_one_warning_each()
    {
        await _service.PublishAsync(new { IsAdsOn = "maybe", Level = "three", Reward = true });
        var config = Start(_service.Address).RemoteConfig;
        await config.FetchAsync(TimeSpan.Zero);
        await config.ActivateAsync();

        // IsAdsOn is read three times and the other two keys once each. Five reads must give three
        // warnings, one for each key.
        Assert.False(config.GetValue("IsAdsOn").TryGetBoolean(out _));
        Assert.False(config.GetValue("IsAdsOn").BooleanValue);
        Assert.False(config.GetValue("IsAdsOn").BooleanValue);
        Assert.Equal(0d, config.GetValue("Level").DoubleValue);
        Assert.Equal(0d, config.GetValue("Reward").DoubleValue);

        Assert.Equal(3, _client.Warnings.Count);
    }

    [Fact]
    public async Task A_refused_connection_is_one_warning_and_the_embedded_services_for_the_run()
    {
        var closed = ClosedPort();
        // Written before the client starts, so that the embedded services have a configuration to
        // serve once the service proves unreachable.
        File.WriteAllText(Path.Combine(_client.Folder, RemoteConfigFile.FileName), "{\"IsAdsOn\": false}");
        var services = Start(closed);

        Assert.Equal(DependencyStatus.Available, await services.CheckDependenciesAsync());
        var info = await services.RemoteConfig.FetchAsync(TimeSpan.Zero);
        services.Analytics.LogEvent("vev_offline");
        await services.Analytics.FlushAsync();

        // The fetch succeeds because the embedded services answer it; the refused connection shows
        // only as the single warning below.
        Assert.Equal(LastFetchStatus.Success, info.LastFetchStatus);
        var warning = Assert.Single(_client.Warnings);
        Assert.Contains("cannot be reached", warning, StringComparison.Ordinal);
        Assert.Contains("vev_offline", File.ReadAllText(Path.Combine(_client.Folder, "analytics.jsonl")), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Events_reach_the_service_once_even_when_an_answer_is_lost_and_the_batch_sent_again()
    {
        var services = Start(_service.Address, o => o with { AnalyticsBatchSize = 10 });
        await services.CheckDependenciesAsync();
        // The service takes the batch but its answer is lost, twice. 25 events in batches of 10
        // need three requests (10, 10 and 5), and each lost answer costs another, hence more than
        // 3 hits. A total of exactly 25 then shows that a batch sent again is not stored twice.
        _service.Faults.Set("/v1/events", new Fault(FaultKind.LoseAnswer) { Times = 2 });

        for (var i = 0; i < 25; i++)
        {
            Assert.Equal(EventLogResult.Queued, services.Analytics.LogEvent($"vev_e{i % 3}"));
        }
        await services.Analytics.FlushAsync();

        Assert.Equal(25, await _service.Get<EventStore>().TotalAsync());
        Assert.True(_service.Faults.Hits("/v1/events") > 3);
        Assert.Empty(_client.Warnings);
    }

    [Fact]
    public async Task Events_the_service_will_not_take_are_kept_in_the_analytics_file_at_shutdown()
    {
        var services = Start(_service.Address);
        await services.CheckDependenciesAsync();
        // The fault has no limit on its times, so it lasts through the flush and the shutdown, and
        // the event cannot slip through at the end.
        _service.Faults.Set("/v1/events", new Fault(FaultKind.Status) { Status = 500 });

        services.Analytics.LogEvent("vev_kept");
        await services.Analytics.FlushAsync();
        // The file is read only after disposal, since shutdown is when events that were not
        // delivered are written to it.
        await services.DisposeAsync();

        Assert.Contains("vev_kept", File.ReadAllText(Path.Combine(_client.Folder, "analytics.jsonl")), StringComparison.Ordinal);
        Assert.Equal(0, await _service.Get<EventStore>().TotalAsync());
        Assert.Contains(_client.Warnings, w => w.Contains($"kept in analytics.jsonl", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Events_kept_because_the_service_was_down_are_sent_once_by_the_next_run_that_reaches_it()
    {
        var down = Start(_service.Address);
        await down.CheckDependenciesAsync();
        _service.Faults.Set("/v1/events", new Fault(FaultKind.Status) { Status = 503 });
        down.Analytics.LogEvent("vev_kept");
        await down.Analytics.FlushAsync();
        await down.DisposeAsync();
        // Setting the same fault with Times = 0 lifts it, so the runs below reach the service.
        _service.Faults.Set("/v1/events", new Fault(FaultKind.Status) { Status = 503, Times = 0 });

        // Two runs are needed: the first delivers the kept event, and the second would send it
        // again if the file had not been cleared. The expected total is 3, the kept event and one
        // from each run.
        foreach (var name in new[] { "vev_second_run", "vev_third_run" })
        {
            var run = Start(_service.Address);
            run.Analytics.LogEvent(name);
            await run.Analytics.FlushAsync();
            await run.DisposeAsync();
        }

        var store = _service.Get<EventStore>();
        Assert.Equal(3, await store.TotalAsync());
        Assert.Equal(1, (await store.CountsByDayAsync(1, 20)).Single(c => c.Name == "vev_kept").Count);
        // The pattern also matches files whose names merely begin with "analytics", so a leftover
        // under a changed name would be noticed.
        Assert.Empty(Directory.GetFiles(_client.Folder, "analytics*.jsonl"));
    }

    [Fact]
    public async Task A_message_sent_from_the_console_reaches_the_game_on_a_worker_thread_and_again_after_a_service_restart()
    {
        var services = Start(_service.Address);
        await services.CheckDependenciesAsync();
        // The channel carries messages from the worker thread to the test. It is unbounded, so
        // TryWrite does not hold up the handler, and each read is limited to 10 seconds.
        var received = System.Threading.Channels.Channel.CreateUnbounded<(string From, bool OnPool)>();
        services.Messaging.MessageReceived += (_, e) => received.Writer.TryWrite((e.Message.From, Thread.CurrentThread.IsThreadPoolThread));
        // The message is sent once the hub counts the game's stream, so it travels over an open
        // connection.
        await WaitForStreamsAsync(1);

        await SendMessageAsync("Ops");
        var first = await received.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(10));

        // A restarted service with a fresh database knows the device no more: the game registers again.
        await _service.DisposeAsync();
        // Storing the new service in the field matters: the helpers below then ask the new hub,
        // and DisposeAsync cleans up the new service.
        _service = await RestartOnSamePortAsync();
        await WaitForStreamsAsync(1);
        await SendMessageAsync("Ops again");
        var second = await received.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(("Ops", true), first);
        Assert.Equal("Ops again", second.From);
    }

    [Fact]
    public async Task A_configuration_answer_that_never_ends_is_given_up_at_its_cap_with_one_warning()
    {
        var config = Start(_service.Address).RemoteConfig;
        // Spaces are valid before a JSON value, so a parser would find nothing wrong however many
        // came. The size cap has to end the read, and the text of the warning tells it from a
        // time-out.
        _service.Faults.Set("/v1/config", new Fault(FaultKind.EndlessBody) { Body = " " });

        var info = await config.FetchAsync(TimeSpan.Zero);

        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (info.LastFetchStatus, info.LastFetchFailureReason));
        var warning = Assert.Single(_client.Warnings);
        Assert.Contains("larger than 1024 KB", warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each fault strikes once, so the game's next try gets a working stream. The silent stream is
    /// given up after the one second of StreamSilence. The last column is a part of the expected
    /// warning.
    /// </summary>
    public static TheoryData<string, Fault, string> BrokenStreams => new()
    {
        { "a line without an end", new Fault(FaultKind.EndlessBody) { Body = "data: x", Times = 1 }, "longer than 64 KB" },
        { "headers, then silence", new Fault(FaultKind.Silent) { Times = 1 }, "went silent" },
    };

    [Theory]
    [MemberData(nameof(BrokenStreams))]
    public async Task A_broken_message_stream_is_one_warning_and_the_game_opens_it_again(string why, Fault fault, string told)
    {
        // Set before the client starts, so that the first stream it opens is the one that meets
        // the fault.
        _service.Faults.Set("/v1/push/stream", fault);
        var services = Start(_service.Address);
        await services.CheckDependenciesAsync();
        var received = System.Threading.Channels.Channel.CreateUnbounded<string>();
        services.Messaging.MessageReceived += (_, e) => received.Writer.TryWrite(e.Message.From);

        await WaitForStreamsAsync(1);
        await SendMessageAsync("Ops");

        Assert.Equal("Ops", await received.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(10)));
        // At least two requests are needed: the broken stream and the one opened in its place.
        Assert.True(_service.Faults.Hits("/v1/push/stream") >= 2, why);
        var warning = Assert.Single(_client.Warnings);
        Assert.Contains(told, warning, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_message_sent_while_the_game_reconnects_before_its_first_message_still_reaches_it_once()
    {
        // With one stream allowed for a token, a second stream with the same token pushes out the
        // game's own.
        await using var service = await TestService.StartOnPortAsync(s => s with { MaxStreamsPerToken = 1 });
        var services = Start(service.Address);
        await services.CheckDependenciesAsync();
        var received = System.Threading.Channels.Channel.CreateUnbounded<string>();
        services.Messaging.MessageReceived += (_, e) => received.Writer.TryWrite(e.Message.From);
        var hub = service.Get<Stackyard.Services.Push.PushHub>();
        // The game's stream has to be in place first; otherwise the other stream would have
        // nothing to displace.
        SpinWait.SpinUntil(() => hub.Count == 1, 10_000);

        // Another stream of the same token takes the game's place, and the game's next tries are refused meanwhile.
        service.Faults.Set("/v1/push/stream", new Fault(FaultKind.Status) { Status = 503 });
        using var intruder = service.Client();
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/push/stream");
        // The client keeps its token in its folder. Sending the same one makes the service treat
        // this request as the game's device.
        request.Headers.Add("X-Push-Token", File.ReadAllText(Path.Combine(_client.Folder, "push-token")).Trim());
        // The bypass header lets this one request past the 503 that holds back the game's own
        // tries.
        request.Headers.Add(Faults.BypassHeader, "yes");
        // ResponseHeadersRead returns once the headers are in; waiting for the whole body would
        // hang, since the stream stays open. The response is kept until the test ends, so the
        // stream is still taken when the message is sent.
        using var taken = await intruder.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        taken.EnsureSuccessStatusCode();
        using (var admin = service.Client(asOperator: true))
        {
            (await System.Net.Http.Json.HttpClientJsonExtensions.PostAsJsonAsync(admin, "/v1/admin/push/messages",
                new { from = "While away", title = "Hello", body = "There" })).EnsureSuccessStatusCode();
        }
        // The game can connect again from here on, after the message was sent, so it must receive
        // a message it was not connected for.
        service.Faults.Set("/v1/push/stream", new Fault(FaultKind.Status) { Status = 503, Times = 0 });

        Assert.Equal("While away", await received.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(10)));
        // Waiting 300 ms, longer than the 200 ms limit on the reconnect delay, gives a second
        // delivery time to show before the channel is checked for being empty.
        await Task.Delay(300);
        Assert.False(received.Reader.TryRead(out _));
    }

    /// <summary>
    /// Starts a client in the test's shared folder. The given change is applied last, so a test can
    /// override the address, waits or clock set here.
    /// </summary>
    private RemoteServices Start(Uri address, Func<RemoteServicesOptions, RemoteServicesOptions>? change = null) =>
        _client.Start(o =>
        {
            var options = o with { ServicesAddress = address.ToString(), Timeouts = ShortTimeouts, Clock = TimeProvider.System };
            return change?.Invoke(options) ?? options;
        });

    /// <summary>
    /// The running client knows only the old address, so the new service must take the same port.
    /// The system may not have released it yet, so an IOException is tried again every 50 ms, 20
    /// times; the next one reaches the test, after about a second of waiting.
    /// </summary>
    private async Task<TestService> RestartOnSamePortAsync()
    {
        var port = _service.Address.Port;
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return await TestService.StartOnPortAsync(s => s with { Port = port });
            }
            catch (IOException) when (attempt < 20)
            {
                await Task.Delay(50);
            }
        }
    }

    /// <summary>
    /// Sends through the operator's endpoint of whichever service the field holds now. The sender's
    /// name is what tests compare, and a refusal throws here instead of showing later as a missing
    /// message.
    /// </summary>
    private async Task SendMessageAsync(string from)
    {
        using var admin = _service.Client(asOperator: true);
        using var response = await System.Net.Http.Json.HttpClientJsonExtensions.PostAsJsonAsync(admin, "/v1/admin/push/messages",
            new { from, title = "Hello", body = "There" });
        response.EnsureSuccessStatusCode();
    }

    /// <summary>
    /// Polls every 20 ms until at least the given number of streams is open. After 10 seconds the
    /// token cancels the delay, and the exception fails the test instead of letting it hang.
    /// </summary>
    private async Task WaitForStreamsAsync(int count)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        while (_service.Get<Stackyard.Services.Push.PushHub>().Count < count)
        {
            await Task.Delay(20, timeout.Token);
        }
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. Stopping the listener leaves that port with nobody
    /// listening, so a connection to it is refused at once and does not time out.
    /// </summary>
    private static Uri ClosedPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }
}
