/*
 * Plays one session through the ads in a fixed order, where each step clicks a rectangle taken
 * from a state snapshot and then waits for the state that click should lead to. The steps build on
 * each other: the reward total and the level number read early on are the baselines for later
 * checks. The menu's banner is checked twice, by its reported rectangle and by the pixels of a
 * screenshot. An element that is not on screen shows up as a null value or a missing key, so the
 * waits test for that before a rectangle is used.
 */
using System.Text.Json;

namespace Stackyard.Desktop.Tests.Window;

/// <summary>
/// The game's ad placements in the real window: the menu's banner strip with the bottom buttons moved out of its
/// way, "Watch an ad" watched to its end and given up, Play through an interstitial into the level, where the banner
/// moves to the top above the top bar, and a won level's Next through an interstitial to the next level.
/// </summary>
public sealed class BannerWindowTests(BannerWindowSession session) : IClassFixture<BannerWindowSession>
{
    public static readonly string ShotPath = Path.Combine(Path.GetTempPath(), "stackyard-menu-banner.png");

    /// <summary>The strip's colour, as the SDK overlay paints a test banner.</summary>
    private static readonly (int R, int G, int B) StripColor = (36, 44, 72);

    [SkippableFact]
    public void Banner_rewarded_ad_and_interstitials_where_a_player_meets_them()
    {
        // MissingTools is both the condition and the reason shown for the skip; null means the
        // tools are there.
        Skip.If(session.MissingTools is not null, session.MissingTools);
        var menu = ReachMenuWithBanner();
        AssertMenuBanner(menu);

        var rewards = OpenRewards(menu);
        // The baseline for both ads: the one watched to its end must bring the total to this plus
        // 100, and the one given up must leave it there.
        var total = rewards.GetProperty("rewardTotal").GetDouble();
        session.Click(rewards.GetProperty("watchAdButton"));
        var watched = WaitForClosableAd("the rewarded ad to be watched to its end");
        Assert.Equal("Rewarded", watched.GetProperty("adFormat").GetString());
        session.Click(watched.GetProperty("adCloseButton"));
        // The result text and the end of the ad must hold in the same snapshot, so the total below
        // is read once the ad has gone.
        var granted = session.WaitForState(s => s.GetProperty("rewardResult").GetString() == "Ad watched: +100" && !s.GetProperty("adShowing").GetBoolean(),
            "the reward of the rewarded ad");
        Assert.Equal(total + 100, granted.GetProperty("rewardTotal").GetDouble());

        var again = session.WaitForState(s => s.GetProperty("watchAdButton").ValueKind == JsonValueKind.Object, "the watch button again");
        session.Click(again.GetProperty("watchAdButton"));
        // Waits for adCloseNow instead of adCloseButton, which stands for an ad that has run to
        // its end; clicking this one leads to the give-up question.
        var early = session.WaitForState(s => s.GetProperty("adShowing").GetBoolean() && s.GetProperty("adCloseNow").ValueKind == JsonValueKind.Object,
            "the rewarded ad's close button");
        session.Click(early.GetProperty("adCloseNow"));
        var prompt = session.WaitForState(s => s.GetProperty("adGiveUpButton").ValueKind == JsonValueKind.Object, "the give-up question");
        session.Click(prompt.GetProperty("adGiveUpButton"));
        // The earlier "Ad watched: +100" cannot satisfy this wait, so a result left over from the
        // first ad is not taken for the second.
        var nothing = session.WaitForState(s => s.GetProperty("rewardResult").GetString() == "Closed early: no reward" && !s.GetProperty("adShowing").GetBoolean(),
            "the word that closing early grants nothing");
        Assert.Equal(total + 100, nothing.GetProperty("rewardTotal").GetDouble());
        session.Click(nothing.GetProperty("rewardPanelCloseButton"));

        // TryGetProperty lets the wait go on while the key is absent, where GetProperty would
        // throw.
        var closed = session.WaitForState(s => !s.GetProperty("rewardPanelShown").GetBoolean() && s.TryGetProperty("menuPlayButton", out _), "the menu again");
        session.Click(closed.GetProperty("menuPlayButton"));
        var beforeLevel = WaitForClosableAd("the interstitial before the level");
        Assert.Equal("Interstitial", beforeLevel.GetProperty("adFormat").GetString());
        // Scene 1 is the menu, so the interstitial has to come up before the level's scene takes
        // over.
        Assert.Equal(1, beforeLevel.GetProperty("sceneIndex").GetInt32());
        session.Click(beforeLevel.GetProperty("adCloseButton"));
        var level = session.WaitForState(s => s.TryGetProperty("startPlayButton", out _), "the level after the interstitial");
        var number = level.GetProperty("level").GetInt32();
        session.Click(level.GetProperty("startPlayButton"));
        // A top edge of 0 tells the level's banner from the menu's, which sits at the bottom. The
        // order of the conditions matters: bannerShown is tested before Box reads the rectangle,
        // because Box throws on a null.
        var playing = session.WaitForState(s => !s.GetProperty("startPanelShown").GetBoolean() && s.GetProperty("bannerShown").GetBoolean()
            && Box(s.GetProperty("bannerRect")).Y == 0 && s.GetProperty("bannerRoomMade").GetBoolean() && s.GetProperty("topBarRect").ValueKind == JsonValueKind.Object,
            "the level's banner at the top");
        Assert.False(Overlap(Box(playing.GetProperty("bannerRect")), Box(playing.GetProperty("topBarRect"))), "The top bar is behind the banner.");

        // In this development build the key brings up the win panel without the level being
        // played.
        PressKey("w");
        var won = session.WaitForState(s => s.GetProperty("winPanelShown").GetBoolean() && s.GetProperty("nextButton").ValueKind == JsonValueKind.Object, "the win panel");
        Thread.Sleep(1200);
        // The button's rectangle is read again after the pause, so a button that moved while the
        // panel came up is clicked where it is now.
        session.Click(session.WaitForState(s => s.GetProperty("nextButton").ValueKind == JsonValueKind.Object, "the next button").GetProperty("nextButton"));
        var between = WaitForClosableAd("the interstitial between levels");
        Assert.Equal("Interstitial", between.GetProperty("adFormat").GetString());
        // The number must not change until the ad is closed: after winning level 1, the ad still
        // reports 1 and the next start panel reports 2.
        Assert.Equal(number, between.GetProperty("level").GetInt32());
        session.Click(between.GetProperty("adCloseButton"));
        var next = session.WaitForState(s => s.TryGetProperty("level", out var l) && l.GetInt32() == number + 1 && s.TryGetProperty("startPlayButton", out _),
            "the next level");
        Assert.Equal(2, next.GetProperty("sceneIndex").GetInt32());
        Assert.True(won.GetProperty("winPanelShown").GetBoolean());
    }

    private JsonElement ReachMenuWithBanner()
    {
        // The first start may greet with an app-open ad; it is closed as a player would.
        var first = session.WaitForState(s => s.GetProperty("sceneIndex").GetInt32() == 1 || s.GetProperty("adCloseButton").ValueKind == JsonValueKind.Object,
            "the greeting ad or the menu");
        // The wait above ends on either the ad or the menu; only an ad that can be closed is
        // clicked away.
        if (first.GetProperty("adCloseButton").ValueKind == JsonValueKind.Object)
        {
            session.Click(first.GetProperty("adCloseButton"));
        }
        // All conditions must hold in one snapshot, so the banner and button rectangles compared
        // later belong to the same layout.
        return session.WaitForState(s => s.GetProperty("sceneIndex").GetInt32() == 1 && !s.GetProperty("adShowing").GetBoolean()
            && s.GetProperty("bannerShown").GetBoolean() && s.GetProperty("bannerRoomMade").GetBoolean()
            && s.GetProperty("dailyRewardButtonRect").ValueKind == JsonValueKind.Object, "the menu with its banner");
    }

    private void AssertMenuBanner(JsonElement menu)
    {
        Assert.Equal("AdMob", menu.GetProperty("bannerNetwork").GetString());
        var banner = Box(menu.GetProperty("bannerRect"));
        var daily = Box(menu.GetProperty("dailyRewardButtonRect"));
        // Gives the screen time to catch up with the reported state before it is photographed.
        Thread.Sleep(300);
        var picture = WindowPicture.GrabScreen(session, ShotPath);
        // The banner's bottom edge must meet the picture's, give or take one pixel: in a picture
        // 960 high, 959 to 961 passes.
        Assert.InRange(banner.Y + banner.H, picture.Height - 1, picture.Height + 1);
        Assert.False(Overlap(banner, daily), $"The daily button {daily} is behind the banner {banner}; see {ShotPath}");
        var strip = picture.Count(banner.X, banner.Y, banner.X + banner.W, banner.Y + banner.H, IsStrip);
        // More than half of the area must have the strip's colour, which leaves room for whatever
        // is drawn on it. A 400 by 60 banner has 24000 pixels and needs more than 12000.
        Assert.True(strip > banner.W * banner.H / 2, $"Only {strip} of {banner.W * banner.H} pixels of the banner show the strip; see {ShotPath}");
        var behindButton = picture.Count(daily.X, daily.Y, daily.X + daily.W, daily.Y + daily.H, IsStrip);
        // Checks on the picture what the rectangles already claim. A few pixels of a similar
        // colour are allowed, up to a twentieth of the button: a 200 by 60 button must show fewer
        // than 600.
        Assert.True(behindButton < daily.W * daily.H / 20, $"The strip shows over the daily button; see {ShotPath}");
    }

    private JsonElement OpenRewards(JsonElement menu)
    {
        session.Click(menu.GetProperty("rewardsButton"));
        return session.WaitForState(s => s.GetProperty("rewardPanelShown").GetBoolean() && s.GetProperty("watchAdButton").ValueKind == JsonValueKind.Object,
            "the rewards panel");
    }

    /// <summary>
    /// The snapshot returned already holds the close button's rectangle, so callers can click it
    /// without another wait.
    /// </summary>
    private JsonElement WaitForClosableAd(string what) =>
        session.WaitForState(s => s.GetProperty("adShowing").GetBoolean() && s.GetProperty("adCloseButton").ValueKind == JsonValueKind.Object, what);

    /// <summary>
    /// Each channel may be off by at most 11, so red 25 to 47, green 33 to 55 and blue 61 to 83
    /// count as the strip.
    /// </summary>
    private static bool IsStrip((int R, int G, int B) pixel) =>
        Math.Abs(pixel.R - StripColor.R) < 12 && Math.Abs(pixel.G - StripColor.G) < 12 && Math.Abs(pixel.B - StripColor.B) < 12;

    /// <summary>
    /// Needs a JSON object with whole-number values; callers wait until the rectangle is there
    /// before they pass it in.
    /// </summary>
    private static (int X, int Y, int W, int H) Box(JsonElement box) =>
        (box.GetProperty("X").GetInt32(), box.GetProperty("Y").GetInt32(), box.GetProperty("Width").GetInt32(), box.GetProperty("Height").GetInt32());

    /// <summary>
    /// The comparisons are strict, so boxes that only touch do not overlap: a banner from 0 to 60
    /// and a bar starting at 60 pass.
    /// </summary>
    private static bool Overlap((int X, int Y, int W, int H) a, (int X, int Y, int W, int H) b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    /// <summary>
    /// Holds the key down for 200 ms so that the press spans several frames instead of starting and
    /// ending within one.
    /// </summary>
    private void PressKey(string key)
    {
        session.Tool("xdotool", "keydown", "--window", session.WindowId, key);
        Thread.Sleep(200);
        session.Tool("xdotool", "keyup", "--window", session.WindowId, key);
    }
}
