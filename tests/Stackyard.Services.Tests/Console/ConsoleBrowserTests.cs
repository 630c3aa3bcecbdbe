/*
 * Drives the operator console in headless Chromium through Playwright, against a service started
 * on a port, and checks results both in the page and, through ActiveAsync, in the service's own
 * answer. Each test starts its own service and browser, so no state passes between tests, and is
 * skipped when no Chromium is found. Within a test the steps depend on their order, because each
 * publish or rollback raises the version number that later steps name. LogInAsync only submits the
 * form, so the caller's next expectation does the waiting.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Playwright;
using Stackyard.Sdk.Firebase;
using Stackyard.Services.Tests.Support;

namespace Stackyard.Services.Tests.Console;

/// <summary>The operator console in a real headless Chromium, against the real service on a free local port.</summary>
public sealed class ConsoleBrowserTests
{
    [SkippableFact]
    public async Task An_operator_logs_in_switches_ads_off_publishes_sees_the_version_and_rolls_back()
    {
        var chromium = SystemChromium.Find();
        Skip.If(chromium is null, "No Chromium on PATH (./test installs it with apt-get when it runs as root); the console browser test is skipped.");
        // Disposal runs in reverse order of declaration, so the browser closes before the service
        // it talks to.
        await using var service = await TestService.StartOnPortAsync();
        await service.PublishAsync(new { IsAdsOn = true, Version = 1, MoreGames = "https://example.com/games" }, "first");
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new() { ExecutablePath = chromium, Headless = true });
        var page = await browser.NewPageAsync();
        var errors = new List<string>();
        // The handler must be attached before the first navigation, or errors logged while the
        // page loads would be missed.
        page.Console += (_, message) =>
        {
            if (message.Type == "error")
            {
                errors.Add(message.Text);
            }
        };

        await page.GotoAsync(new Uri(service.Address, "/console").ToString());
        await page.FillAsync("#token", "not the token at all");
        await page.ClickAsync("#login-button");
        // Playwright's Expect retries until the text matches or its time-out passes, so no sleeps
        // are needed after a click. Plain Assert calls look once, so they come after an
        // expectation that has already waited.
        await Assertions.Expect(page.Locator("#status")).ToHaveTextAsync("Wrong operator token.");
        await Assertions.Expect(page.Locator("#console")).ToBeHiddenAsync();

        await page.FillAsync("#token", TestService.OperatorToken);
        await page.ClickAsync("#login-button");
        await Assertions.Expect(page.Locator("#console")).ToBeVisibleAsync();
        await Assertions.Expect(page.Locator("#active-version")).ToHaveTextAsync("(version 1)");

        await page.Locator("#values tr[data-key='IsAdsOn'] select.value").SelectOptionAsync("false");
        await page.FillAsync("#note", "ads off for the holidays");
        await page.ClickAsync("#publish");
        await Assertions.Expect(page.Locator("#preview-title")).ToHaveTextAsync("Publish version 2?");
        // The text of the table cells runs together without separators: IsAdsOn goes from true to
        // false, and Version from 1 to 2. The Version row appears although the operator edited
        // only IsAdsOn.
        await Assertions.Expect(page.Locator("#diff tbody")).ToHaveTextAsync("IsAdsOntruefalseVersion12");
        // Cancelling must publish nothing, so the service is asked directly. No version number is
        // used up either: the publish confirmed below still becomes version 2.
        await page.ClickAsync("#preview-cancel");
        Assert.Equal(1, (await ActiveAsync(service)).GetProperty("version").GetInt64());
        await page.ClickAsync("#publish");
        await page.ClickAsync("#preview-confirm");
        await Assertions.Expect(page.Locator("#status")).ToHaveTextAsync("Published version 2.");
        var listed = page.Locator("#versions tr[data-version='2']");
        await Assertions.Expect(listed).ToContainTextAsync("ads off for the holidays");
        await Assertions.Expect(listed).ToContainTextAsync("active");
        var published = await ActiveAsync(service);
        Assert.Equal(2, published.GetProperty("version").GetInt64());
        Assert.False(published.GetProperty("values").GetProperty("IsAdsOn").GetBoolean());
        // The service stamps Version above every earlier one, so games that check versions take the publish.
        Assert.Equal(2, published.GetProperty("values").GetProperty("Version").GetInt64());
        // A key the operator did not touch must come through the publish unchanged.
        Assert.Equal("https://example.com/games", published.GetProperty("values").GetProperty("MoreGames").GetString());

        await page.ClickAsync("#versions tr[data-version='1'] button.rollback");
        await Assertions.Expect(page.Locator("#preview-title")).ToHaveTextAsync("Roll back to version 1?");
        // A rollback brings back the old values under a new number: IsAdsOn returns to true, while
        // Version moves on from 2 to 3 instead of going back to 1.
        await Assertions.Expect(page.Locator("#diff tbody")).ToHaveTextAsync("IsAdsOnfalsetrueVersion23");
        await page.ClickAsync("#preview-confirm");
        // Waiting for row 3 shows that the rollback is done before the service is asked for its
        // active version. The editor must then show the restored value too.
        await Assertions.Expect(page.Locator("#versions tr[data-version='3']")).ToContainTextAsync("active");
        await Assertions.Expect(page.Locator("#values tr[data-key='IsAdsOn'] select.value")).ToHaveValueAsync("true");
        var restored = await ActiveAsync(service);
        Assert.Equal(3, restored.GetProperty("version").GetInt64());
        Assert.True(restored.GetProperty("values").GetProperty("IsAdsOn").GetBoolean());
        Assert.Equal(1, restored.GetProperty("restoredFrom").GetInt64());
        Assert.Equal(3, restored.GetProperty("values").GetProperty("Version").GetInt64());

        // A screenshot is taken only when the variable names a path; unset or empty skips it.
        var screenshot = Environment.GetEnvironmentVariable("STACKYARD_CONSOLE_SCREENSHOT");
        if (!string.IsNullOrEmpty(screenshot))
        {
            await page.ScreenshotAsync(new() { Path = screenshot, FullPage = true });
        }
        // The deliberate log-in with a wrong token makes the browser log a 401, so errors
        // mentioning 401 are allowed. Any other console error fails the test, with all the
        // collected texts as its message.
        Assert.True(errors.All(e => e.Contains("401", StringComparison.Ordinal)), string.Join("\n", errors));
    }

    [SkippableFact]
    public async Task The_console_counts_a_games_events_and_its_push_message_reaches_the_running_game()
    {
        var chromium = SystemChromium.Find();
        Skip.If(chromium is null, "No Chromium on PATH (./test installs it with apt-get when it runs as root); the console browser test is skipped.");
        await using var service = await TestService.StartOnPortAsync();
        await using var game = new ServicesFixture();
        // The game runs on the system clock, in step with the real date the counts table is
        // checked against.
        var services = game.Start(o => o with { ServicesAddress = service.Address.ToString(), Clock = TimeProvider.System });
        await services.CheckDependenciesAsync();
        // The channel keeps a message that arrives before the test starts reading, and takes
        // writes from whichever thread raises the event.
        var messages = System.Threading.Channels.Channel.CreateUnbounded<PushMessage>();
        services.Messaging.MessageReceived += (_, e) => messages.Writer.TryWrite(e.Message);
        services.Analytics.LogEvent("vev_level_won");
        services.Analytics.LogEvent("vev_level_won");
        services.Analytics.LogEvent("vev_menu");
        // The events must have reached the service before the page logs in and shows its counts:
        // two of vev_level_won and one of vev_menu.
        await services.Analytics.FlushAsync();
        // Polls for up to 10 seconds until the hub counts one connection. The page's "1 game
        // connected now" and the later send to "1 connected game" both rely on it.
        Assert.True(SpinWait.SpinUntil(() => service.Get<Stackyard.Services.Push.PushHub>().Count == 1, 10_000));
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new() { ExecutablePath = chromium, Headless = true });
        var page = await browser.NewPageAsync();

        await LogInAsync(page, service);
        var today = DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        // Day, event name and count are neighbouring cells, so their texts join: the trailing 2 is
        // the count, not part of the name.
        await Assertions.Expect(page.Locator("#counts tbody")).ToContainTextAsync($"{today}vev_level_won2");
        await Assertions.Expect(page.Locator("#counts tbody")).ToContainTextAsync($"{today}vev_menu1");
        await Assertions.Expect(page.Locator("#push-summary")).ToContainTextAsync("1 device registered, 1 game connected now.");

        await page.FillAsync("#push-from", "Stackyard team");
        await page.FillAsync("#push-title", "New maps");
        await page.FillAsync("#push-body", "Seven new pages to build");
        await page.ClickAsync("#push-send");
        await Assertions.Expect(page.Locator("#status")).ToContainTextAsync("sent to 1 connected game.");

        // The time limit turns a lost message into a failure after 10 seconds instead of a test
        // that hangs.
        var message = await messages.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(("Stackyard team", "New maps", "Seven new pages to build"), (message.From, message.Title, message.Body));
    }

    [SkippableFact]
    public async Task A_mistyped_key_is_flagged_edits_survive_a_409_sent_messages_are_listed_and_log_out_forgets_the_token()
    {
        var chromium = SystemChromium.Find();
        Skip.If(chromium is null, "No Chromium on PATH (./test installs it with apt-get when it runs as root); the console browser test is skipped.");
        await using var service = await TestService.StartOnPortAsync();
        await service.PublishAsync(new { IsAdsOn = true }, "first");
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new() { ExecutablePath = chromium, Headless = true });
        var page = await browser.NewPageAsync();
        await LogInAsync(page, service);
        await Assertions.Expect(page.Locator("#active-version")).ToHaveTextAsync("(version 1)");

        await page.ClickAsync("#add-value");
        // A locator is looked up again at each use, so this means whichever row is last at that
        // moment. It stays the new row as long as no other is added below it.
        var added = page.Locator("#values tbody tr").Last;
        await added.Locator("input.key").FillAsync("IsAdOn");
        // The type is set first because the next step expects the value cell to hold a select.
        await added.Locator("select.type").SelectOptionAsync("boolean");
        await added.Locator("select.value").SelectOptionAsync("false");
        // An unknown key close to a known one brings a suggestion. It is only a warning: the same
        // key is published further down.
        await Assertions.Expect(added.Locator("td.check")).ToHaveTextAsync("The game reads no key IsAdOn: did you mean IsAdsOn?");
        var ads = page.Locator("#values tr[data-key='IsAdsOn']");
        await ads.Locator("select.type").SelectOptionAsync("text");
        await Assertions.Expect(ads.Locator("td.check")).ToHaveTextAsync("The game reads IsAdsOn as a boolean, not text.");
        // Putting the type back clears the second complaint, so the preview below counts one
        // warning, for IsAdOn alone.
        await ads.Locator("select.type").SelectOptionAsync("boolean");
        await ads.Locator("select.value").SelectOptionAsync("true");

        // This publish goes past the page, which still holds version 1 as its base, so confirming
        // the page's own publish meets a conflict.
        await service.PublishAsync(new { IsAdsOn = true, Reward = 5 }, "someone else");
        await page.ClickAsync("#publish");
        await Assertions.Expect(page.Locator("#preview-summary")).ToContainTextAsync("1 warning");
        await page.ClickAsync("#preview-confirm");
        await Assertions.Expect(page.Locator("#status")).ToContainTextAsync("version 2 was published meanwhile");
        // After the conflict the preview opens again, now compared with version 2. Reward shows as
        // removed because the operator's values do not have it, and the unsaved IsAdOn row is
        // still in the editor.
        await Assertions.Expect(page.Locator("#preview-title")).ToHaveTextAsync("Publish version 3?");
        await Assertions.Expect(page.Locator("#diff tr.removed")).ToContainTextAsync("Reward");
        await Assertions.Expect(page.Locator("#values tbody tr").Last.Locator("input.key")).ToHaveValueAsync("IsAdOn");
        // The second confirmation accepts the new comparison and becomes version 3.
        await page.ClickAsync("#preview-confirm");
        await Assertions.Expect(page.Locator("#status")).ToHaveTextAsync("Published version 3.");
        Assert.False((await ActiveAsync(service)).GetProperty("values").GetProperty("IsAdOn").GetBoolean());

        await page.FillAsync("#push-title", "Weekend maps");
        await page.ClickAsync("#push-send");
        // The sender field was not filled in here, yet the history row shows Stackyard before the
        // title.
        await Assertions.Expect(page.Locator("#push-history tbody")).ToContainTextAsync("StackyardWeekend maps");
        await page.Locator("#counts-days").SelectOptionAsync("1");
        await Assertions.Expect(page.Locator("#status")).ToHaveTextAsync("Counts refreshed.");

        await page.ClickAsync("#logout");
        await Assertions.Expect(page.Locator("#login")).ToBeVisibleAsync();
        await Assertions.Expect(page.Locator("#console")).ToBeHiddenAsync();
        // Logging out must remove the loaded values from the page, not just hide them. CountAsync
        // does not wait, so it follows the two expectations that do.
        Assert.Equal(0, await page.Locator("#values tbody tr").CountAsync());
        // If the page still used the earlier token, this log-in would succeed; the refusal shows
        // that the token typed now is the one sent.
        await page.FillAsync("#token", "wrong token, after a log-out");
        await page.ClickAsync("#login-button");
        await Assertions.Expect(page.Locator("#status")).ToHaveTextAsync("Wrong operator token.");
    }

    /// <summary>
    /// Returns once the button is clicked, before the service has answered. Callers must wait for
    /// something in the console before they act on it.
    /// </summary>
    private static async Task LogInAsync(IPage page, TestService service)
    {
        await page.GotoAsync(new Uri(service.Address, "/console").ToString());
        await page.FillAsync("#token", TestService.OperatorToken);
        await page.ClickAsync("#login-button");
    }

    /// <summary>
    /// Asks the service for its active configuration with a new operator client, independent of
    /// what the page shows. GetFromJsonAsync throws on an error status, so a refused request fails
    /// the test here.
    /// </summary>
    private static async Task<JsonElement> ActiveAsync(TestService service)
    {
        using var admin = service.Client(asOperator: true);
        return await admin.GetFromJsonAsync<JsonElement>("/v1/admin/config");
    }
}
