using System.Globalization;
using System.Text.Json;

namespace Stackyard.Desktop.Tests.Window;

/// <summary>
/// A hurried player in the real window: Play pressed three times within a second brings at most one interstitial
/// and opens the level once, and the button is dimmed while its press is being answered.
/// </summary>
public sealed class PlayPressWindowTests(BannerWindowSession session) : IClassFixture<BannerWindowSession>
{
    [SkippableFact]
    public void Play_pressed_three_times_within_a_second_shows_at_most_one_interstitial_and_opens_the_level_once()
    {
        Skip.If(session.MissingTools is not null, session.MissingTools);
        var menu = ReachMenu();
        var adsBefore = menu.GetProperty("adsSeen").GetInt32();
        var opensBefore = menu.GetProperty("levelOpens").GetInt32();
        var play = menu.GetProperty("menuPlayButton");

        session.Tool("xdotool", "windowfocus", "--sync", session.WindowId);
        // One xdotool run holds each press for 120 ms with 150 ms between them, so the three land within 0.8 s
        // however slowly the machine starts programs.
        var (x, y) = WindowSession.Point(play);
        session.Tool("xdotool", "mousemove", "--window", session.WindowId, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture),
            "mousedown", "1", "sleep", "0.12", "mouseup", "1", "sleep", "0.15",
            "mousedown", "1", "sleep", "0.12", "mouseup", "1", "sleep", "0.15",
            "mousedown", "1", "sleep", "0.12", "mouseup", "1");

        var level = CloseAdsUntil(s => s.GetProperty("sceneIndex").GetInt32() == 2 && s.TryGetProperty("startPlayButton", out _), "the level");
        // Anything the extra presses could still bring would come within the interstitial's wait.
        var settled = CloseAdsUntil(s => s.GetProperty("frame").GetInt32() > level.GetProperty("frame").GetInt32() + 240, "four more seconds");
        Assert.InRange(settled.GetProperty("adsSeen").GetInt32() - adsBefore, 0, 1);
        Assert.Equal(1, settled.GetProperty("levelOpens").GetInt32() - opensBefore);
        Assert.Equal(2, settled.GetProperty("sceneIndex").GetInt32());
        Assert.False(settled.GetProperty("adRequestBusy").GetBoolean());
    }

    private JsonElement ReachMenu() =>
        CloseAdsUntil(s => s.GetProperty("sceneIndex").GetInt32() == 1 && !s.GetProperty("adShowing").GetBoolean()
            && !s.GetProperty("adRequestBusy").GetBoolean() && s.GetProperty("menuPlayButton").ValueKind == JsonValueKind.Object, "the menu");

    /// <summary>Waits for <paramref name="condition"/>, closing every ad that offers its close button on the way, as a player would.</summary>
    private JsonElement CloseAdsUntil(Func<JsonElement, bool> condition, string what) =>
        session.WaitForState(s =>
        {
            if (condition(s))
            {
                return true;
            }
            if (s.TryGetProperty("adCloseButton", out var close) && close.ValueKind == JsonValueKind.Object)
            {
                session.Click(close);
                Thread.Sleep(300);
            }
            return false;
        }, what);
}
