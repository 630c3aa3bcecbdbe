using System.Net;
using Stackyard.Sdk.Firebase;
using VelmorScripts;

namespace Stackyard.Game.Tests.Services;

/// <summary>The game over the HTTP back end with faults injected under it: stored values stay, the networks start once.</summary>
public sealed class ServiceFaultTests : IDisposable
{
    private readonly ScratchFolder _scratch = new("stackyard-services-tests");

    private string Folder => _scratch.Path;

    private readonly FakeServiceTransport _transport = new();

    public void Dispose()
    {
        _transport.Dispose();
        _scratch.Dispose();
    }

    private ServicesWorld Run() => new(Folder, remoteConfig: null, options: o => o with
    {
        ServicesAddress = FakeServiceTransport.Address,
        Transport = _transport,
        Timeouts = new ServicesClientTimeouts { Attempt = TimeSpan.FromMilliseconds(100), Total = TimeSpan.FromMilliseconds(600), RetryDelay = TimeSpan.FromMilliseconds(10) },
    });

    private void SaveEarlierRun()
    {
        using var first = new ServicesWorld(Folder, """{"IsAdsOn": false, "IsVersionCheckOn": true, "Version": 4, "MoreGames": "https://m.example"}""");
        first.SettleFetch();
    }

    public static TheoryData<string> Faults => ["500", "garbage", "refused", "timeout"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_fetch_keeps_the_stored_values_starts_the_networks_once_and_is_logged_once(string fault)
    {
        SaveEarlierRun();
        // Covers an error status, JSON cut off midway, a connection that throws at once and an
        // answer that takes 30 seconds, far beyond the 100 millisecond attempt limit.
        _transport.Config = fault switch
        {
            "500" => _ => Task.FromResult(FakeServiceTransport.Json("{}", HttpStatusCode.InternalServerError)),
            "garbage" => _ => Task.FromResult(FakeServiceTransport.Json("{\"values\": [1, 2")),
            "refused" => _ => throw new HttpRequestException(HttpRequestError.ConnectionError, "refused"),
            _ => async ct =>
            {
                await Task.Delay(TimeSpan.FromSeconds(30), ct);
                return FakeServiceTransport.Json("{}");
            },
        };
        using var run = Run();
        Assert.True(run.Settle(() => run.Logged("Fetch failed for unknown reason") == 1));
        // The extra frames give a second start or a repeated log line the chance to appear before
        // the counts are checked.
        run.Test.Step(5);
        Assert.Equal(1, run.NetworkStarts);
        Assert.False(run.Manager.IsAdsAllowedInFirebase);
        Assert.Equal(("https://m.example", 4d), (run.Record.MoreGames, run.Record.Version));
        Assert.Single(run.Warnings, w => w.StartsWith("Remote configuration fetch failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_throttled_fetch_names_its_end_and_still_starts_the_networks()
    {
        SaveEarlierRun();
        _transport.Config = _ =>
        {
            var answer = FakeServiceTransport.Json("{}", HttpStatusCode.TooManyRequests);
            answer.Headers.RetryAfter = new System.Net.Http.Headers.RetryConditionHeaderValue(TimeSpan.FromSeconds(90));
            return Task.FromResult(answer);
        };
        using var run = Run();
        Assert.True(run.Settle(() => run.NetworkStarts == 1));
        Assert.Single(run.Test.Log.Lines, l => l.Message.StartsWith("Fetch throttled until ", StringComparison.Ordinal));
        // One request in total shows that the client did not retry after being told to wait 90
        // seconds.
        Assert.Equal(1, _transport.ConfigRequests);
        Assert.False(run.Manager.IsAdsAllowedInFirebase);
    }

    [Fact]
    public void A_version_lower_than_the_stored_one_changes_nothing_but_the_version()
    {
        SaveEarlierRun();
        // The outer version, 9, belongs to the answer; the Version inside the values is the one
        // compared. There 3 is below the stored 4, so the other link is held back while 3 is
        // stored.
        _transport.Config = _ => Task.FromResult(FakeServiceTransport.Json(
            """{"version": 9, "values": {"IsAdsOn": false, "IsVersionCheckOn": true, "Version": 3, "MoreGames": "https://other.example"}}"""));
        using var run = Run();
        run.SettleFetch();
        Assert.Equal(("https://m.example", 3d), (run.Record.MoreGames, run.Record.Version));
        Assert.Equal(1, run.NetworkStarts);
    }

    [Fact]
    public void An_answer_with_nothing_to_activate_applies_nothing_and_still_starts_the_networks()
    {
        SaveEarlierRun();
        _transport.Config = _ => Task.FromResult(new HttpResponseMessage(HttpStatusCode.NotModified));
        using var run = Run();
        Assert.True(run.Settle(() => run.Logged("After Initializing Ad Networks") == 1));
        Assert.Equal(1, run.Logged("The fetch brought nothing new to activate; the stored values stay."));
        // This line would mean that values were being applied, which an unchanged answer must not
        // cause.
        Assert.Equal(0, run.Logged("GetUpdateData()"));
        Assert.Equal(1, run.NetworkStarts);
        Assert.False(run.Manager.IsAdsAllowedInFirebase);
        Assert.Equal(("https://m.example", 4d), (run.Record.MoreGames, run.Record.Version));
    }

    [Fact]
    public void A_fetch_still_pending_starts_the_networks()
    {
        var release = new TaskCompletionSource();
        var calls = 0;
        _transport.Config = async ct =>
        {
            if (Interlocked.Increment(ref calls) == 1)
            {
                // The other fetch: it stays out until the test is done.
                await release.Task.WaitAsync(ct);
            }
            return FakeServiceTransport.Json("""{"values": {"InGameMsg": "fetched"}}""");
        };
        using var run = new ServicesWorld(Folder, remoteConfig: null, options: o => o with { ServicesAddress = FakeServiceTransport.Address, Transport = _transport },
            bootstrap: b => b.FirebaseStartMethods.AddListener(() => GameContextFetch()));
        Assert.True(run.Settle(() => run.Logged("Latest Fetch call still pending.") == 1));
        Assert.Equal(1, run.NetworkStarts);
        Assert.Equal("", run.Record.InGameMsg);
        release.SetResult();
    }

    private static void GameContextFetch()
    {
        // A second fetch under way while the handler's own one completes.
        _ = VelmorAdScripts.GameContext.RemoteServices!.RemoteConfig.FetchAsync(TimeSpan.Zero);
        // Gives this fetch time to reach the transport first, so that it is the one held open and
        // not the handler's.
        Thread.Sleep(50);
    }

    [Fact]
    public void A_push_message_from_the_service_is_noted_safely_and_a_destroyed_handler_hears_no_more()
    {
        using var run = Run();
        run.SettleFetch();
        _transport.Push(1, "ops\r\nError: forged");
        // The line break in the sender is logged as escape codes, so the forged text cannot begin
        // a log line of its own.
        Assert.True(run.Settle(() => run.Logged("Received a new message from: ops\\u000d\\u000aError: forged") == 1));
        var handler = run.Bootstrap.FirebasePluginHandlers.MessagingHandler!;
        run.World.Destroy(handler.GameObject);
        run.Test.Step();
        _transport.Push(2, "after");
        run.Test.Run(0.5);
        // The message travels in real time, not frame time. Waiting and then stepping gives it the
        // chance to arrive, so a count of zero means that the destroyed handler ignored it.
        Thread.Sleep(200);
        run.Test.Step(3);
        Assert.Equal(0, run.Logged("Received a new message from: after"));
        Assert.DoesNotContain(run.Test.Log.Lines, l => l.Message.Contains("secret body", StringComparison.Ordinal));
    }
}
