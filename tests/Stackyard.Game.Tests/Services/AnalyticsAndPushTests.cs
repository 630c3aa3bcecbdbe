/*
 * Checks which analytics events reach the services and which push events are noted in the log, in
 * each state of the start-up. A ServicesWorld runs the game's services on a temporary folder, and
 * the tests read the sent events back from a file there. Sending happens in the background, so a
 * test waits with Settle until an event shows up. Log lines and warnings cover what must be
 * reported or kept out.
 */
using Stackyard.Engine;
using Stackyard.Sdk.Firebase;
using VelmorAdScripts;
using VelmorScripts;

namespace Stackyard.Game.Tests.Services;

public sealed class AnalyticsAndPushTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets its own folder and none sees
    /// another's events.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stackyard-services-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Runs once the test has closed its world. A folder that was never created ends up in the
        // catch too, since DirectoryNotFoundException is an IOException.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder does no harm.
        }
    }

    /// <summary>
    /// The file holds one event per line. Before the first event there may be no file, which counts
    /// as nothing sent.
    /// </summary>
    private string[] SentEvents()
    {
        var file = Path.Combine(_folder, "analytics.jsonl");
        return File.Exists(file) ? File.ReadAllLines(file) : [];
    }

    /// <summary>
    /// The quotes are part of the search, so a longer name that merely begins the same does not
    /// match.
    /// </summary>
    private bool WasSent(ServicesWorld run, string name) => run.Settle(() => SentEvents().Any(l => l.Contains($"\"{name}\"", StringComparison.Ordinal)));

    [Fact]
    public void Events_logged_before_the_services_are_up_are_sent_once_they_are()
    {
        // The splash callback logs while the services are still down, so the event has to be held.
        // It arrives with the prefix "vev_", as does the one logged later through the handler.
        using var run = new ServicesWorld(_folder, "{}", splash: _ => FirebaseManager.LogEvent("early"));
        Assert.Empty(SentEvents());
        Assert.True(WasSent(run, "vev_early"));
        FirebaseAnalyticsHandler.LogEvent("later");
        Assert.True(WasSent(run, "vev_later"));
    }

    [Fact]
    public void Events_held_for_services_that_never_come_up_are_reported()
    {
        using var run = new ServicesWorld(_folder, "{}", options: o => o with { ForcedDependencyStatus = DependencyStatus.UnavailableMissing },
            splash: _ => FirebaseAnalyticsHandler.LogEvent("early"));
        // The networks start even without the services, which makes their start a sign that the
        // check has been dealt with.
        Assert.True(run.Settle(() => run.NetworkStarts == 1));
        Assert.Single(run.Warnings, w => w.StartsWith("1 analytics events were not sent", StringComparison.Ordinal));
        // Two more events give one warning: it is made once for the run, not for each event.
        FirebaseAnalyticsHandler.LogEvent("a");
        FirebaseAnalyticsHandler.LogEvent("b");
        Assert.Single(run.Warnings, w => w.StartsWith("Analytics events are not sent in this run", StringComparison.Ordinal));
    }

    [Fact]
    public void Events_held_when_the_run_ends_before_the_services_check_has_answered_are_kept_by_the_services()
    {
        // Declared outside the run so that it outlives it. The health call waits until it is
        // cancelled, so the check cannot answer before the quit.
        using var transport = new FakeServiceTransport
        {
            Health = async ct =>
            {
                await Task.Delay(Timeout.InfiniteTimeSpan, ct);
                return FakeServiceTransport.Json("{}");
            },
        };
        using (var run = new ServicesWorld(_folder, "{}", options: o => o with
        {
            ServicesAddress = FakeServiceTransport.Address,
            Transport = transport,
            Timeouts = new ServicesClientTimeouts { Attempt = TimeSpan.FromMilliseconds(100), Total = TimeSpan.FromMilliseconds(300) },
        }, splash: _ => FirebaseAnalyticsHandler.LogEvent("early")))
        {
            run.World.NotifyQuit();
            Assert.Equal(1, run.Logged("The run ends before the remote services' check has answered; 1 analytics events go to them as they stop."));
        }

        // Read only after the inner block has disposed the run, because the held event is written
        // as the services stop.
        Assert.Contains(SentEvents(), l => l.Contains("\"vev_early\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The prefix "vev_" takes 4 of the 40 characters: a text of 36 just fits, one of 37 makes 41.
    /// A development build logs an error for it, a release build a warning.
    /// </summary>
    [Theory]
    [InlineData(36, true, false, true)]
    [InlineData(37, true, true, true)]
    [InlineData(37, false, false, true)]
    [InlineData(37, false, false, false)]
    [InlineData(37, true, true, false)]
    public void Names_over_forty_characters_are_reported_and_refused(int length, bool development, bool error, bool servicesUp)
    {
        using var run = new ServicesWorld(_folder, "{}", development,
            options: servicesUp ? null : o => o with { ForcedDependencyStatus = DependencyStatus.UnavailableMissing });
        if (servicesUp)
        {
            // Waiting for the services makes sure that they judge the name themselves instead of
            // the event being held.
            Assert.True(run.Settle(() => run.Logged("Firebase status available") == 1));
        }
        var text = new string('x', length);
        FirebaseAnalyticsHandler.LogEvent(text);
        var name = "vev_" + text;
        Assert.Equal(error ? 1 : 0, run.Logged("Firebase Event Message {" + name + "} exceeds the limit of 40 characters"));
        // A release build warns whatever state the services are in, not only when they refuse the name themselves.
        Assert.Equal(!development && length > 36 ? 1 : 0,
            run.Warnings.Count(w => w == "Analytics event " + name + " is longer than 40 characters; the service refuses it."));
        if (!servicesUp)
        {
            return;
        }
        if (length <= 36)
        {
            Assert.True(WasSent(run, name));
        }
        else
        {
            // Besides the game's own message, the services report the refusal in either kind of
            // build.
            Assert.Contains(run.Warnings, w => w.Contains("is refused", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_scene_event_logs_at_its_moment_with_the_prefix_right_before_its_text()
    {
        using var run = new ServicesWorld(_folder, "{}");
        var atStart = AnalyticsPoints.Add(run.World.CreateObject("Start"), "Panel Shown", EventLogPoints.Start);
        var panel = run.World.CreateObject("Panel");
        // The panel is switched off before the component is added, so that adding it does not
        // already count as being enabled.
        panel.SetActive(false);
        AnalyticsPoints.Add(panel, "panel_open", EventLogPoints.OnEnable);
        var button = UiFactory.Canvas(run.World, "Canvas").GameObject;
        var click = button.AddComponent<Button>();
        AnalyticsPoints.Add(button, "tap", EventLogPoints.Click);
        // Start must have run before the object is switched off and on below; a second activation
        // may not log it again.
        run.Test.Step(2);
        atStart.GameObject.SetActive(false);
        atStart.GameObject.SetActive(true);
        // Each activation logs once, so three rounds give three lines and three sent events.
        for (var i = 0; i < 3; i++)
        {
            panel.SetActive(true);
            panel.SetActive(false);
        }
        click.OnClick.Invoke();
        click.OnClick.Invoke();
        run.Test.Step();
        Assert.Equal(1, run.Logged("Msg: Panel Shown"));
        Assert.Equal(3, run.Logged("Msg: panel_open"));
        Assert.Equal(2, run.Logged("Msg: tap"));
        Assert.True(WasSent(run, "vev_Panel Shown"));
        Assert.True(run.Settle(() => SentEvents().Count(l => l.Contains("\"vev_panel_open\"", StringComparison.Ordinal)) == 3));
    }

    [Fact]
    public void Push_events_from_a_worker_thread_are_noted_on_the_main_thread_without_the_token_or_raw_text()
    {
        using var run = new ServicesWorld(_folder, "{}");
        run.SettleFetch();
        var handler = run.Bootstrap.FirebasePluginHandlers.MessagingHandler!;
        var message = new PushMessage(1, "ops\nError: forged line", "Title", "secret body", DateTimeOffset.UnixEpoch);
        var worker = new Thread(() =>
        {
            handler.OnTokenReceived(null, new TokenReceivedEventArgs("token-123"));
            handler.OnMessageReceived(null, new MessageReceivedEventArgs(message));
        });
        worker.Start();
        // Both events are in before the main thread steps, so the frames below are enough to note
        // them.
        worker.Join();
        run.Test.Step(2);
        // The embedded services hand the token over too, so the line may come twice.
        Assert.True(run.Logged("Received Registration Token: ") >= 1);
        Assert.Equal(1, run.Logged("Received a new message from: ops\\u000aError: forged line"));
        // Searches the whole log, since neither the token nor the message body may appear in any
        // line.
        Assert.DoesNotContain(run.Test.Log.Lines, l => l.Message.Contains("token-123", StringComparison.Ordinal) || l.Message.Contains("secret body", StringComparison.Ordinal));
    }

    [Fact]
    public void A_release_build_notes_no_push_event()
    {
        // The handler exists and takes the message in a release build too; only the note in the
        // log is left out.
        using var run = new ServicesWorld(_folder, "{}", development: false);
        run.Test.Run(1);
        var handler = run.Bootstrap.FirebasePluginHandlers.MessagingHandler!;
        handler.OnMessageReceived(null, new MessageReceivedEventArgs(new PushMessage(1, "ops", "", "", DateTimeOffset.UnixEpoch)));
        run.Test.Step(2);
        Assert.Equal(0, run.Logged("Received a new message from: ops"));
    }

    [Fact]
    public void A_destroyed_messaging_handler_notes_nothing_more()
    {
        using var run = new ServicesWorld(_folder, "{}");
        run.SettleFetch();
        var handler = run.Bootstrap.FirebasePluginHandlers.MessagingHandler!;
        run.World.Destroy(handler.GameObject);
        run.Test.Step();
        // Destroying the object does not clear this reference, so a late event can still call the
        // handler, which must then stay silent.
        handler.OnMessageReceived(null, new MessageReceivedEventArgs(new PushMessage(1, "late", "", "", DateTimeOffset.UnixEpoch)));
        run.Test.Step(2);
        Assert.False(handler.IsAlive());
        Assert.Equal(0, run.Logged("Received a new message from: late"));
    }
}
