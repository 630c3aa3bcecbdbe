/*
 * Covers the seven-day reward cycle: claiming, the four-second cool-down, the reset after day
 * seven, and what is restored from stored settings. Each test drives the real menu through button
 * clicks and moves time forward by running frames or advancing a fake clock. Results are read from
 * the panel's texts, the log, a seven-character string of day marks and the two stored counters.
 * Tests of restored state put their values into the store while the fixture is created, before the
 * menu reads them.
 */
using System.Globalization;
using Microsoft.Extensions.Time.Testing;
using Stackyard.Engine;

namespace Stackyard.Game.Tests.Meta;

public sealed class DailyrewardTests
{
    /// <summary>
    /// Joins the current day and the claimed count, so "2/7" means day 2 with seven marks claimed.
    /// </summary>
    private static string Stored(MenuFixture menu) =>
        $"{menu.Settings.GetInt(Dailyreward.CurrentDayKey)}/{menu.Settings.GetInt(Dailyreward.ClaimedNoKey)}";

    /// <summary>
    /// Clicks the menu button only when no claim button is found, so it can be called again while
    /// the panel is already open.
    /// </summary>
    private static void OpenAndClaim(MenuFixture menu)
    {
        if (menu.World.Ui.FindButton("ClaimButton") is null)
        {
            menu.Click("DailyRewardButton");
        }
        menu.Click("ClaimButton");
    }

    [Fact]
    public void First_claim_shows_ten_logs_day_one_marks_the_first_slot_and_starts_the_countdown()
    {
        using var menu = new MenuFixture();
        menu.Click("DailyRewardButton");
        Assert.True(menu.Daily.CanClaimReward);
        Assert.False(menu.Daily.timeRemainingText!.GameObject.ActiveSelf);

        menu.Click("ClaimButton");

        Assert.Equal("10", menu.Daily.text!.Text);
        Assert.Equal(1, menu.Test.Log.Count("Day_1"));
        Assert.Equal("1000000", menu.Marks);
        Assert.Equal("1/1", Stored(menu));
        Assert.True(menu.Daily.timeRemainingText.GameObject.ActiveSelf);
        Assert.Equal("Time until next reward: 00:00:04", menu.Daily.timeRemainingText.Text);
        // The countdown rounds up: 1.01 s into a 4 s cool-down about 2.99 s remain, which reads as
        // 3.
        menu.Test.Run(1.01);
        Assert.Equal("Time until next reward: 00:00:03", menu.Daily.timeRemainingText.Text);
        Assert.Equal(7, menu.Daily.claimed!.Length);
        // In the last second it still reads one second, and the claim button stays unusable, until the reward is ready.
        menu.Test.Run(2.5);
        Assert.Equal("Time until next reward: 00:00:01", menu.Daily.timeRemainingText.Text);
        Assert.False(menu.World.Ui.FindButton("ClaimButton")!.Interactable);
        // Brings the total to about 4.11 s, just past the cool-down; the previous check was made
        // at about 3.51 s.
        menu.Test.Run(0.6);
        Assert.False(menu.Daily.timeRemainingText.GameObject.ActiveSelf);
        Assert.True(menu.World.Ui.FindButton("ClaimButton")!.Interactable);
    }

    [Fact]
    public void A_claim_during_the_cool_down_changes_nothing_and_one_after_it_grants_the_next_day()
    {
        using var menu = new MenuFixture();
        OpenAndClaim(menu);
        // Kept to show that a refused click does not write a new claim time.
        var storedTime = menu.Settings.GetString(Dailyreward.LastClaimTimeKey);

        menu.Test.Run(3);
        menu.Click("ClaimButton");

        Assert.Equal("10", menu.Daily.text!.Text);
        Assert.Equal("1/1", Stored(menu));
        Assert.Equal(storedTime, menu.Settings.GetString(Dailyreward.LastClaimTimeKey));
        Assert.Equal(0, menu.Test.Log.Count("Day_2"));

        // Five seconds have now passed since the first claim but only two since the refused click,
        // so the reward is ready only if that click did not restart the wait.
        menu.Test.Run(2);
        Assert.False(menu.Daily.timeRemainingText!.GameObject.ActiveSelf);
        menu.Click("ClaimButton");

        Assert.Equal("20", menu.Daily.text.Text);
        Assert.Equal(1, menu.Test.Log.Count("Day_2"));
        Assert.Equal("1100000", menu.Marks);
    }

    [Fact]
    public void The_seventh_claim_then_the_end_of_its_cool_down_resets_every_mark_and_both_counters()
    {
        using var menu = new MenuFixture();
        for (var day = 1; day <= 7; day++)
        {
            OpenAndClaim(menu);
            Assert.Equal((day * 10).ToString(CultureInfo.InvariantCulture), menu.Daily.text!.Text);
            Assert.Equal(1, menu.Test.Log.Count("Day_" + day));
            // No wait follows the seventh claim, because the end of that cool-down wipes the marks
            // and counters checked next.
            if (day < 7)
            {
                menu.Test.Run(4.05);
            }
        }
        Assert.Equal("1111111", menu.Marks);
        Assert.Equal("7/7", Stored(menu));

        menu.Test.Run(4.05);

        Assert.Equal("0000000", menu.Marks);
        Assert.Equal("0/0", Stored(menu));
        Assert.Equal(7, menu.Test.Log.Count("For---"));
        menu.Click("ClaimButton");
        Assert.Equal("10", menu.Daily.text!.Text);
        // The log covers both cycles, so a second entry for day 1 proves the cycle began again.
        Assert.Equal(2, menu.Test.Log.Count("Day_1"));
    }

    [Theory]
    [InlineData(2, false, "Time until next reward: 00:00:02")]
    [InlineData(10, true, "")]
    public void A_restart_keeps_the_stored_cycle_and_measures_the_cool_down_against_utc(
        double secondsClosed, bool claimableAtRestart, string countdown)
    {
        using var scratch = new ScratchFolder();
        var folder = scratch.Path;
        // Starts two seconds before midnight UTC, so both cases reopen the menu on the next
        // calendar day.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 22, 23, 59, 58, TimeSpan.Zero));
        // A local zone far from UTC: a cool-down measured in local time would be off by hours.
        clock.SetLocalTimeZone(TimeZoneInfo.FindSystemTimeZoneById("Asia/Tokyo"));
        DateTimeOffset claimedAt;
        using (var first = new MenuFixture(folder, clock))
        {
            OpenAndClaim(first);
            claimedAt = clock.GetUtcNow();
            // The round-trip format keeps full precision and the UTC marker and does not depend on
            // culture.
            Assert.Equal(claimedAt.UtcDateTime.ToString("O", CultureInfo.InvariantCulture),
                first.Settings.GetString(Dailyreward.LastClaimTimeKey));
        }
        // Time passes while no menu exists. Two seconds leave two of the four still to wait, and
        // ten leave none.
        clock.Advance(TimeSpan.FromSeconds(secondsClosed));

        using var second = new MenuFixture(folder, clock);
        second.Click("DailyRewardButton");

        Assert.Equal("1/1", Stored(second));
        Assert.Equal("1000000", second.Marks);
        // DateTime equality compares ticks and ignores the kind, so a value converted to Tokyo
        // time would be nine hours off and fail.
        Assert.Equal(claimedAt.UtcDateTime, second.Daily.lastClaimTime);
        Assert.Equal(claimableAtRestart, second.Daily.CanClaimReward);
        if (!claimableAtRestart)
        {
            // The countdown argument is compared only here, so the claimable case never uses it.
            Assert.Equal(countdown, second.Daily.timeRemainingText!.Text);
            second.Click("ClaimButton");
            Assert.Equal("", second.Daily.text!.Text);
            second.Test.Run(2);
        }
        second.Click("ClaimButton");
        Assert.Equal("20", second.Daily.text!.Text);
    }

    [Fact]
    public void Claimedno_stored_as_three_shows_the_first_three_marks_in_every_frame()
    {
        using var menu = new MenuFixture(stored: s => s.SetInt(Dailyreward.ClaimedNoKey, 3));
        menu.Click("DailyRewardButton");
        for (var frame = 0; frame < 5; frame++)
        {
            Assert.Equal("1110000", menu.Marks);
            // Hides the second day's mark by hand; the check at the top of the next pass succeeds
            // only if the frame in between shows it again.
            menu.Daily.weekdays[1].Transform.GetChild(0).GameObject.SetActive(false);
            menu.Test.Step();
        }
        Assert.True(menu.Daily.RewardClicked);
    }

    /// <summary>
    /// Each row gives a name, the damage, then the expected counters, marks and claimability. The
    /// two counters recover differently: a day of 12 falls back to 0, while a claimed count of 9 is
    /// cut to 7 and leaves day 2 alone.
    /// </summary>
    public static TheoryData<string, Action<KeyValueStore>, string, string, bool> BadStores => new()
    {
        { "negative day", s => s.SetInt(Dailyreward.CurrentDayKey, -3), "0/0", "0000000", true },
        { "day past the cycle", s => s.SetInt(Dailyreward.CurrentDayKey, 12), "0/0", "0000000", true },
        {
            "claimed count past the cycle",
            s => { s.SetInt(Dailyreward.CurrentDayKey, 2); s.SetInt(Dailyreward.ClaimedNoKey, 9); }, "2/7", "1111111", true
        },
        {
            "unreadable claim time",
            s => { s.SetInt(Dailyreward.CurrentDayKey, 3); s.SetString(Dailyreward.LastClaimTimeKey, "not a time"); }, "3/0", "0000000", true
        },
        {
            "claim time in the future",
            s => { s.SetInt(Dailyreward.CurrentDayKey, 1); s.SetString(Dailyreward.LastClaimTimeKey, "2027-06-01T00:00:00.0000000Z"); },
            "1/0", "0000000", false
        },
    };

    [Theory]
    [MemberData(nameof(BadStores))]
    public void A_damaged_store_opens_the_panel_in_a_sensible_state_with_one_warning(
        string name, Action<KeyValueStore> damage, string counters, string marks, bool claimable)
    {
        using var menu = new MenuFixture(stored: damage);
        menu.Click("DailyRewardButton");
        menu.Test.Step();

        Assert.True(menu.World.Find(MetaPanels.DailyRewardPanelName) is not null, name);
        // Counted after further frames have run, so a warning repeated on each frame would fail
        // here.
        Assert.Equal(1, menu.Test.Log.CountLevel(LogLevel.Warning));
        Assert.Equal(counters, Stored(menu));
        Assert.Equal(marks, menu.Marks);
        Assert.Equal(claimable, menu.Daily.CanClaimReward);
        if (!claimable)
        {
            // A claim time ahead of the clock holds the reward for one cool-down at most.
            Assert.Equal("Time until next reward: 00:00:04", menu.Daily.timeRemainingText!.Text);
            menu.Test.Run(4);
        }
        // The expected reward follows from the repaired day: day 3 pays 40, and a day reset to 0
        // pays 10.
        var day = menu.Settings.GetInt(Dailyreward.CurrentDayKey);
        menu.Click("ClaimButton");
        Assert.Equal(((day + 1) * 10).ToString(CultureInfo.InvariantCulture), menu.Daily.text!.Text);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    [InlineData("ja-JP")]
    public void A_claim_time_in_the_older_culture_form_is_still_read(string culture)
    {
        // The current culture outlives the test body on this thread, so it is restored in the
        // finally block even when an assertion fails.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            // The culture's default text has no fractions of a second and no zone, so a
            // whole-second time can come back equal only if it is read as UTC.
            var claimedAt = new DateTime(2026, 12, 22, 11, 59, 59, DateTimeKind.Utc);
            using var menu = new MenuFixture(stored: s =>
            {
                s.SetInt(Dailyreward.CurrentDayKey, 2);
                s.SetInt(Dailyreward.ClaimedNoKey, 2);
                s.SetString(Dailyreward.LastClaimTimeKey, claimedAt.ToString(CultureInfo.CurrentCulture));
            });

            Assert.Equal(claimedAt, menu.Daily.lastClaimTime);
            Assert.False(menu.Daily.CanClaimReward);
            Assert.Equal(0, menu.Test.Log.CountLevel(LogLevel.Warning));
            // Part of the cool-down is already over when the menu opens, so a little over three
            // seconds is enough.
            menu.Test.Run(3.05);
            OpenAndClaim(menu);
            Assert.Equal("30", menu.Daily.text!.Text);
            Assert.Equal("1110000", menu.Marks);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
