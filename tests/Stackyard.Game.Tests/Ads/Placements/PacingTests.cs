/*
 * Drives the simulated game through its buttons and checks when Play and Next bring an
 * interstitial and when the level opens straight away. The stored level number and the remote
 * record's pacing values are written before the click they should influence, because the ad is
 * decided on the click. WinAndPressNext carries the Next half: it wins, clicks, and reports the
 * closed ad or null. Simulated time does the waiting, so a cool-down passes by running the
 * fixture.
 */
using Stackyard.Sdk.Ads;
using VelmorAdScripts;
using VelmorScripts;

namespace Stackyard.Game.Tests.Ads.Placements;

/// <summary>
/// The interstitials of Play and Next as shipped: none into the opening levels, none within the cool-down after
/// one of them or the gap after the app-open ad, and the level opens at once instead; remote values take over.
/// </summary>
public sealed class PacingTests : IDisposable
{
    private readonly GameAdsFixture _game = new(paced: true);

    public void Dispose() => _game.Dispose();

    private AdsManager Manager => AdsManager.Live!;

    private SO_Firebase.ClsDB Record => SO_Firebase.Instance!.DB;

    /// <summary>
    /// Level 1 is refused by the opening-level rule. Level 3 with no remote gap meets the shipped
    /// gap, and the pattern takes 10 to 20 seconds left. With the gap at 0, level 3 and even level
    /// 2 get their ad.
    /// </summary>
    [Theory]
    [InlineData(1, null, @"capped: level 1 is one of the 1 opening levels without interstitials$")]
    [InlineData(3, null, @"capped: (1\d|20) s left after the app-open ad$")]
    [InlineData(3, 0f, null)]
    [InlineData(2, 0f, null)]
    public void Play_brings_no_interstitial_into_an_opening_level_or_right_after_the_app_open_ad(int level, float? gap, string? refusal)
    {
        _game.World.Storage.Settings.SetInt(GameManager.LevelKey, level);
        Record.FullpageAdGapAfterAppOpenSeconds = gap;

        _game.Click("PlayButton");

        if (refusal is null)
        {
            Assert.Equal(AdFormat.Interstitial, _game.CloseAd().Format);
        }
        else
        {
            // The half-second limit is what "at once" means here; a longer wait would hide a
            // delayed opening.
            Assert.True(_game.RunUntil(() => _game.ActiveScene == StackyardGame.LevelSceneIndex, 0.5), "The level did not open at once.");
            Assert.Null(_game.ShowingAd);
            Assert.Matches(refusal, Manager.LastRefusalOf(SO_AdTypesManager.Instance!.SoAdTypes.InterstitialAd));
        }
    }

    [Fact]
    public void After_an_interstitial_Next_brings_none_until_the_cool_down_of_play_time_has_passed()
    {
        // Level 3 and a gap of 0 rule out the other two refusals, leaving the cool-down as the one
        // reason for Next to bring nothing.
        Record.FullpageAdGapAfterAppOpenSeconds = 0;
        _game.World.Storage.Settings.SetInt(GameManager.LevelKey, 3);
        _game.Click("PlayButton");
        _game.CloseAd();
        Assert.True(_game.RunUntil(() => _game.ActiveScene == StackyardGame.LevelSceneIndex, 5));

        Assert.Null(WinAndPressNext());
        _game.Test.Run(AdPacing.CooldownSeconds);
        Assert.Equal(AdFormat.Interstitial, WinAndPressNext()?.Format);
    }

    [Fact]
    public void Remote_values_replace_the_scene_data_s_and_a_cool_down_of_zero_paces_nothing()
    {
        (Record.FullpageAdCooldownSeconds, Record.FullpageAdGapAfterAppOpenSeconds, Record.AdFreeOpeningLevels) = (0, 0, 4);
        Assert.Equal((0f, 0f, 4), (Manager.FullpageAdCooldownSeconds, Manager.FullpageAdGapAfterAppOpenSeconds, AdPacing.OpeningLevels));
        // Level 4 is the last of the four opening levels, so Play still opens it without an ad.
        _game.World.Storage.Settings.SetInt(GameManager.LevelKey, 4);
        _game.Click("PlayButton");
        Assert.True(_game.RunUntil(() => _game.ActiveScene == StackyardGame.LevelSceneIndex, 0.5));

        Assert.Equal(AdFormat.Interstitial, WinAndPressNext()?.Format);
        // A second ad directly after the first shows that a cool-down of 0 holds nothing back.
        Assert.Equal(AdFormat.Interstitial, WinAndPressNext()?.Format);
    }

    /// <summary>Wins the level and presses Next; returns the ad that came (closed), or null once the next level opened without one.</summary>
    private Stackyard.Sdk.Overlay.FullScreenAdView? WinAndPressNext()
    {
        // Kept to recognise the next level by its different GameManager instance; the scene index
        // is the same for both levels.
        var level = _game.World.FindObjectOfType<GameManager>()!;
        level.InvokeWinGame();
        _game.Test.Run(1);
        _game.Click("NextButton");
        // Stops at whichever comes first, an ad or a new level; && binds tighter than ||, so the
        // instance test belongs to the level half alone.
        Assert.True(_game.RunUntil(() => _game.ShowingAd is not null || _game.World.FindObjectOfType<GameManager>() is { } next && next != level, 5));
        if (_game.ShowingAd is null)
        {
            return null;
        }
        var ad = _game.CloseAd();
        // Waits for the new level after the close, so that a caller can win and press Next again
        // straight away.
        Assert.True(_game.RunUntil(() => _game.World.FindObjectOfType<GameManager>() is { } next && next != level, 5));
        return ad;
    }
}
