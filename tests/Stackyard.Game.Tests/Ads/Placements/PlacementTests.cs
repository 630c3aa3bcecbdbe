/*
 * Plays through the points where the game shows ads, clicking named buttons on a simulated screen
 * and closing ads through the fixture. Interstitial tests check that the scene or level changes
 * only after the close. Rewarded tests compare an ad watched to its end with one closed early,
 * looking at the cash total, the captions and the panels. State changes arrive over simulated
 * time, so a click or close is followed by a run or a bounded wait before the result is read. Lose
 * sets up the defeat that the revive test needs twice.
 */
using Stackyard.Sdk.Ads;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads.Placements;

/// <summary>The game's ads where a player meets them: banners, Play and Next through interstitials, the rewards panel.</summary>
public sealed class PlacementTests : IDisposable
{
    /// <summary>
    /// Created without pacing, so the first Play click brings an interstitial here, whereas
    /// PacingTests asks for the paced game.
    /// </summary>
    private readonly GameAdsFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_menu_banner_sits_at_the_bottom_and_the_bottom_buttons_move_out_of_its_way()
    {
        // Read before waiting for the banner, because the upward move is measured against this
        // position.
        var before = _game.World.Find("BottomButtons")!.RequireComponent<Stackyard.Engine.UiRect>().AnchoredPosition;
        Assert.True(_game.RunUntil(() => _game.Banner is not null, 10));
        _game.Test.Run(1);

        var banner = _game.World.Ui.ScreenRectOf(_game.Banner!.GameObject);
        var canvasScale = _game.World.Find("MainMenuCanvas")!.RequireComponent<Stackyard.Engine.Canvas>().ScaleFactor;
        var moved = _game.World.Find("BottomButtons")!.RequireComponent<Stackyard.Engine.UiRect>().AnchoredPosition.Y - before.Y;
        // Screen pixels divided by the canvas scale give canvas units, and 12 units of space are
        // added up to the maximum room. A banner 100 pixels high at scale 2 asks for 50 + 12 = 62
        // units, or the maximum if that is smaller. The comparison is to one decimal place.
        Assert.Equal(Math.Min(banner.Height / canvasScale + 12, AdPlacements.MenuBottomButtonsMaxRoom), moved, 1);
        foreach (var name in new[] { "DailyRewardButton", "SpinButton", "RewardsButton" })
        {
            Assert.False(GameAdsFixture.Overlaps(banner, _game.RectOf(name)), name + " is behind the banner.");
        }
        // Moved no further than needed: the buttons stay clear of the play button above them.
        Assert.False(GameAdsFixture.Overlaps(_game.RectOf("PlayButton"), _game.RectOf("SoundButton")));
    }

    [Fact]
    public void Play_shows_an_interstitial_and_its_close_opens_the_level_where_the_banner_moves_to_the_top()
    {
        _game.Click("PlayButton");
        var ad = _game.CloseAd();
        Assert.Equal(AdFormat.Interstitial, ad.Format);
        // Closing the ad does not switch the scene within the same call; the menu is still active
        // here and the level follows in the wait below.
        Assert.Equal(StackyardGame.MainMenuSceneIndex, _game.ActiveScene);

        Assert.True(_game.RunUntil(() => _game.ActiveScene == StackyardGame.LevelSceneIndex, 5));
        // The level scene is active by now, so this click reaches its own PlayButton and not the
        // menu's.
        _game.Click("PlayButton");
        // The pattern fails on a missing banner as well as on one placed lower, so the wait covers
        // the time in which the level has no banner yet.
        Assert.True(_game.RunUntil(() => _game.Banner is { TopLeftPixels.Y: 0 }, 10));
        _game.Test.Run(1);
        Assert.False(GameAdsFixture.Overlaps(_game.World.Ui.ScreenRectOf(_game.Banner!.GameObject), _game.RectOf("TopBar")));
    }

    [Fact]
    public void Next_after_a_won_level_shows_an_interstitial_and_then_the_next_level()
    {
        _game.Click("PlayButton");
        _game.CloseAd();
        Assert.True(_game.RunUntil(() => _game.ActiveScene == StackyardGame.LevelSceneIndex, 5));
        var manager = _game.World.FindObjectOfType<GameManager>()!;
        var level = manager.levelNo;
        manager.InvokeWinGame();
        _game.Test.Run(1);

        _game.Click("NextButton");
        // While the ad is up the old level must stay in place; its number may advance only after
        // the close.
        Assert.Equal(level, _game.World.FindObjectOfType<GameManager>()!.levelNo);
        Assert.Equal(AdFormat.Interstitial, _game.CloseAd().Format);

        // A different GameManager instance marks the new level, since the scene index does not
        // change between levels.
        Assert.True(_game.RunUntil(() => _game.World.FindObjectOfType<GameManager>() is { } next && next != manager, 5));
        Assert.Equal(level + 1, _game.World.FindObjectOfType<GameManager>()!.levelNo);
    }

    [Fact]
    public void A_lost_level_revives_once_through_a_rewarded_ad_watched_to_its_end_which_clears_the_tallest_stacks()
    {
        _game.Click("PlayButton");
        _game.CloseAd();
        Assert.True(_game.RunUntil(() => _game.ActiveScene == StackyardGame.LevelSceneIndex, 5));
        _game.Click("PlayButton");
        var manager = _game.World.FindObjectOfType<GameManager>()!;
        // The board must hold at least one stack before it is filled and checked for a loss.
        Assert.True(_game.RunUntil(() => _game.World.FindObjectOfType<PlacedHolders>() is { Count: > 0 }, 5));
        Lose();

        // Closed early, the ad grants nothing: the loss stays and the revive is still offered.
        _game.Click("ReviveButton");
        _game.CloseAd(watchToEnd: false);
        _game.Test.Run(1);
        Assert.True(manager.retryPanel!.ActiveSelf);
        Assert.Equal(AdPlacements.RewardedAdSkippedText, _game.World.Find("ReviveStatus")!.RequireComponent<Stackyard.Engine.UiText>().Text);

        // Taken before the ad, because the revive removes these stacks and their heights could not
        // be read afterwards.
        var tallest = _game.World.FindObjectOfType<PlacedHolders>()!.Holders.Select(h => h.tiles.Count).OrderDescending().Take(GameManager.ReviveClearedStacks).ToList();
        _game.Click("ReviveButton");
        _game.CloseAd();
        _game.Test.Run(1.5);
        Assert.False(manager.retryPanel.ActiveSelf);
        Assert.True(manager.gamePanel!.ActiveSelf);
        // Lose left no cell free, so the free ground cells counted now are exactly those the
        // revive cleared.
        Assert.Equal(GameManager.ReviveClearedStacks, _game.World.FindGameObjectsWithTag(TilesHolder.GroundTileTag).Count);
        var left = _game.World.FindObjectOfType<PlacedHolders>()!.Holders.Select(h => h.tiles.Count).ToList();
        // Compares with the lowest of the cleared heights: if 6, 5 and 5 were cleared, a remaining
        // stack may be 5 high but not 6. Ties are therefore allowed.
        Assert.All(left, count => Assert.True(count <= tallest.Min()));

        // The level's next loss offers only Home and Retry.
        Lose();
        // The revive was used up by the ad watched to its end; the one closed early did not count,
        // as the second offer above showed.
        Assert.Null(_game.World.Ui.FindButton("ReviveButton"));
        Assert.NotNull(_game.World.Ui.FindButton("RetryButton"));
    }

    /// <summary>Fills every free cell and lets the board's check call the loss.</summary>
    private void Lose()
    {
        CrowdedBoard.Fill(_game.World, leaveFree: 0);
        // Calls the board's check directly, because filling the cells from the test is not a
        // player's move that would lead to it.
        _game.World.FindObjectOfType<TilesHolderChecker>()!.CheckEmptyGround();
        Assert.True(_game.RunUntil(() => _game.World.Ui.FindButton("RetryButton") is not null, 5));
        _game.Test.Run(0.6);
    }

    [Fact]
    public void Watch_an_ad_to_the_end_grows_the_total_and_the_bonus_chest_count_and_closing_early_grants_nothing()
    {
        _game.Click("RewardsButton");
        var rewards = _game.Rewards;
        // Later totals are compared with this starting value, so the test does not depend on the
        // cash already there.
        var start = TestAds.totalCash;

        _game.Click("WatchAdButton");
        Assert.Equal(AdFormat.Rewarded, _game.CloseAd().Format);
        _game.Test.Run(1);
        Assert.Equal(start + AdPlacements.WatchAdReward, TestAds.totalCash);
        Assert.Equal(AdPlacements.RewardedAdFinishedText, rewards.txtRewardedAdResult!.Text);
        Assert.Equal("Bonus chest: 1 / 3 ads", _game.World.Find("BonusChestCaption")!.RequireComponent<Stackyard.Engine.UiText>().Text);

        _game.Click("WatchAdButton");
        _game.CloseAd(watchToEnd: false);
        _game.Test.Run(1);
        // Same total and same 1 / 3 caption as after the first ad: closing early neither pays nor
        // takes back progress.
        Assert.Equal(start + AdPlacements.WatchAdReward, TestAds.totalCash);
        Assert.Equal(AdPlacements.RewardedAdSkippedText, rewards.txtRewardedAdResult.Text);
        Assert.Equal("Bonus chest: 1 / 3 ads", _game.World.Find("BonusChestCaption")!.RequireComponent<Stackyard.Engine.UiText>().Text);
    }

    [Fact]
    public void The_third_ad_watched_opens_the_bonus_chest_and_the_total_counts_it_with_the_daily_reward()
    {
        // The daily reward of 10 comes first, so the final sum shows that ad rewards are added to
        // an existing total and do not replace it.
        _game.Click("DailyRewardButton");
        _game.Click("ClaimButton");
        Assert.Equal(10, TestAds.totalCash);
        _game.World.Find(MetaPanels.DailyRewardPanelName)!.SetActive(false);
        _game.Click("RewardsButton");

        // Runs one full chest round. The last pass raises the count to the required number, which
        // pays the chest and returns the caption to 0 / 3.
        for (var i = 0; i < AdPlacements.BonusChestAds; i++)
        {
            _game.Click("WatchAdButton");
            _game.CloseAd();
            _game.Test.Run(1);
        }

        Assert.Equal(10 + 3 * AdPlacements.WatchAdReward + AdPlacements.BonusChestReward, TestAds.totalCash);
        Assert.Equal(AdPlacements.BonusChestOpenedText, _game.Rewards.txtRewardedAdResult!.Text);
        Assert.Equal("Bonus chest: 0 / 3 ads", _game.World.Find("BonusChestCaption")!.RequireComponent<Stackyard.Engine.UiText>().Text);
    }

    [Fact]
    public void The_rewarded_spin_waits_for_a_ready_ad_and_grants_a_spin_without_the_timer()
    {
        _game.Click("SpinButton");
        // The button is absent until a rewarded ad is ready, so the test waits up to 10 seconds
        // for it to appear.
        Assert.True(_game.RunUntil(() => _game.World.Ui.FindButton("SpinWithAdButton") is not null, 10));

        _game.Click("SpinWithAdButton");
        _game.CloseAd();
        _game.Test.Run(1);
        Assert.Equal("Ad watched: free spin", _game.World.Find("SpinAdStatus")!.RequireComponent<Stackyard.Engine.UiText>().Text);
        var wheel = _game.World.FindObjectOfType<SpinWheel>()!;
        // The wheel already turns after the ad, with no further click on a spin button.
        Assert.True(wheel.IsSpinning);

        // The prize is read only after both the turning time and the result time have passed.
        _game.Test.Run(SpinWheel.SpinSeconds + SpinWheel.ResultSeconds);

        Assert.True(wheel.LastPrize > 0);
        // Equality holds because the total starts at zero in this test and the prize is its only
        // income.
        Assert.Equal(wheel.LastPrize, TestAds.totalCash);
    }
}
