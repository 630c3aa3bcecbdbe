using System.Text.Json;

namespace Stackyard.Desktop.Tests.Window;

/// <summary>The daily reward in the real window: opened from the main menu and claimed with the X pointer on a fresh data folder.</summary>
public sealed class DailyRewardWindowTests(GameWindowSession session) : IClassFixture<GameWindowSession>
{
    /// <summary>Where the screenshot after the claim is kept for a person to look at.</summary>
    public static readonly string ShotPath = Path.Combine(Path.GetTempPath(), "stackyard-daily-after-claim.png");

    private const string CountdownPrefix = "Time until next reward: ";

    [SkippableFact]
    public void First_claim_shows_ten_marks_day_one_and_counts_down_the_cool_down()
    {
        Skip.If(session.MissingTools is not null, session.MissingTools);
        var menu = session.WaitForState(s => s.TryGetProperty("menuDailyButton", out _), "the main menu's Daily button");
        Assert.False(menu.GetProperty("dailyPanelOpen").GetBoolean());
        session.Click(menu.GetProperty("menuDailyButton"));
        var open = session.WaitForState(s => s.TryGetProperty("dailyClaimButton", out _), "the daily panel's claim button");
        Assert.True(open.GetProperty("dailyClaimable").GetBoolean());
        Assert.Equal(JsonValueKind.Null, open.GetProperty("Claimedno").ValueKind);
        var slots = open.GetProperty("dailyDaySlotPositions").EnumerateArray().Select(WindowSession.Point).ToList();
        Assert.Equal(7, slots.Count);
        // The panel is drawn a frame after it opens.
        Thread.Sleep(200);
        var before = WindowPicture.GrabScreen(session, Path.ChangeExtension(ShotPath, ".before.png"));

        session.Click(open.GetProperty("dailyClaimButton"));

        var claimed = session.WaitForState(
            s => s.GetProperty("Claimedno").ValueKind == JsonValueKind.Number && s.GetProperty("dailyCountdownShown").GetBoolean(),
            "the claim to be stored and its countdown shown");
        Assert.Equal("10", claimed.GetProperty("dailyAmountText").GetString());
        Assert.Equal(1, claimed.GetProperty("currentDay").GetInt32());
        Assert.Equal(1, claimed.GetProperty("Claimedno").GetInt32());
        Assert.False(claimed.GetProperty("dailyClaimable").GetBoolean());
        var countdown = claimed.GetProperty("dailyCountdownText").GetString() ?? "";
        Assert.StartsWith(CountdownPrefix, countdown);
        // The cool-down is four seconds, and the state is written a few times a second.
        Assert.Contains(countdown[CountdownPrefix.Length..], new[] { "00:00:03", "00:00:04" });
        var after = WindowPicture.GrabScreen(session, ShotPath);

        var changedAtFirstDay = after.ChangedFrom(before, slots[0], 20);
        Assert.True(changedAtFirstDay > 0.5, $"{changedAtFirstDay:P0} of the pixels changed at the first day slot {slots[0]}; see {ShotPath}");
        var green = after.Count(slots[0].X - 20, slots[0].Y - 20, slots[0].X + 21, slots[0].Y + 21, p => p.G > 150 && p.R < 120 && p.B < 150);
        Assert.True(green > 800, $"{green} green pixels of the claimed mark at the first day slot {slots[0]}; see {ShotPath}");
        var changedAtSecondDay = after.ChangedFrom(before, slots[1], 20);
        Assert.True(changedAtSecondDay < 0.05, $"{changedAtSecondDay:P0} of the pixels changed at the unclaimed second day slot {slots[1]}; see {ShotPath}");

        // Once the cool-down has run out the countdown goes and the next day can be claimed.
        var claimedAt = claimed.GetProperty("realTime").GetDouble();
        var ready = session.WaitForState(s => s.GetProperty("realTime").GetDouble() > claimedAt + 5, "the cool-down to run out");
        Assert.False(ready.GetProperty("dailyCountdownShown").GetBoolean());
        Assert.True(ready.GetProperty("dailyClaimable").GetBoolean());
        Assert.True(ready.GetProperty("dailyPanelOpen").GetBoolean());
        Assert.Equal(1, ready.GetProperty("Claimedno").GetInt32());
    }
}
