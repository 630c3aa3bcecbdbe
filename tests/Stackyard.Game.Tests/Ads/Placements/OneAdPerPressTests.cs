using Stackyard.Sdk.Ads;
using Stackyard.Sdk.Overlay;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads.Placements;

/// <summary>
/// Play and Next pressed three times within a second, with the interstitial ready at once, arriving after the
/// trigger has carried on without it, or never: at most one ad, one carry-on, and a late ad kept for later.
/// </summary>
public sealed class OneAdPerPressTests : IDisposable
{
    private readonly GameAdsFixture _game = new();
    private readonly HashSet<FullScreenAdView> _adsSeen = [];
    private int _levelLoads;

    public OneAdPerPressTests() =>
        _game.World.Scenes.SceneLoaded += scene => _levelLoads += scene.BuildIndex == StackyardGame.LevelSceneIndex ? 1 : 0;

    public enum AdTiming
    {
        AtOnce,
        Late,
        Never,
    }

    private AdsManager Manager => AdsManager.Live!;

    private bool IsInterstitialReady => Manager.IsAdmobInterstitialAdReady || Manager.isUnityInterstitialAdReady;

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(AdTiming.AtOnce, 1)]
    [InlineData(AdTiming.Late, 0)]
    [InlineData(AdTiming.Never, 0)]
    public void Play_pressed_three_times_shows_at_most_one_interstitial_and_opens_the_level_once(AdTiming timing, int ads)
    {
        Arrange(timing, InterstitialOn("PlayButton"));

        PressThreeTimes("PlayButton");
        Assert.True(WatchUntil(() => _game.ActiveScene == StackyardGame.LevelSceneIndex, 10), "The level did not open.");
        WatchUntil(() => false, 5);

        Assert.Equal((ads, 1), (_adsSeen.Count, _levelLoads));
        if (timing == AdTiming.Late)
        {
            Assert.True(IsInterstitialReady, "The interstitial that came late was not kept for the next request.");
        }
    }

    [Theory]
    [InlineData(AdTiming.AtOnce, 1)]
    [InlineData(AdTiming.Late, 0)]
    [InlineData(AdTiming.Never, 0)]
    public void Next_pressed_three_times_shows_at_most_one_interstitial_and_carries_on_once(AdTiming timing, int ads)
    {
        // Into the level without an ad, so none is left loaded from it.
        Manager._allowAds = false;
        _game.Click("PlayButton");
        Assert.True(_game.RunUntil(() => _game.ActiveScene == StackyardGame.LevelSceneIndex, 5));
        Manager._allowAds = true;
        _game.World.FindObjectOfType<GameManager>()!.InvokeWinGame();
        _game.Test.Run(1);
        _levelLoads = 0;
        var next = InterstitialOn("NextButton");
        var carriedOn = 0;
        next.InterstitialRewardAdCloseCallback.AddListener(() => carriedOn++);
        Arrange(timing, next);

        PressThreeTimes("NextButton");
        Assert.True(WatchUntil(() => _levelLoads > 0, 10), "The next level did not open.");
        WatchUntil(() => false, 5);

        Assert.Equal((ads, 1, 1), (_adsSeen.Count, _levelLoads, carriedOn));
    }

    [Fact]
    public void While_a_scene_change_waits_on_its_ad_the_ad_buttons_are_dimmed_and_come_back_with_the_next_scene()
    {
        Arrange(AdTiming.Never, InterstitialOn("PlayButton"));
        var play = _game.Button("PlayButton");
        _game.Click("PlayButton");
        _game.Test.Step(2);

        Assert.False(play.Interactable);
        Assert.Equal(AdWaitCaption.Text, Caption("PlayButton"));
        Assert.True(WatchUntil(() => _game.ActiveScene == StackyardGame.LevelSceneIndex, 10));
        _game.World.FindObjectOfType<GameManager>()!.InvokeWinGame();
        _game.Test.Run(1);
        Assert.True(_game.Button("NextButton").Interactable);
    }

    [Fact]
    public void Watch_an_ad_with_none_to_be_had_says_at_once_that_one_is_loading_and_then_that_there_is_none()
    {
        _game.Sdks.Profile = AdsProfile.NoFill;
        _game.Click("RewardsButton");
        var caption = Caption("WatchAdButton");
        _game.Click("WatchAdButton");
        _game.Test.Step(2);

        Assert.Equal(AdWaitCaption.Text, Caption("WatchAdButton"));
        Assert.False(_game.Button("WatchAdButton").Interactable);
        Assert.True(_game.RunUntil(() => _game.Rewards.txtRewardedAdResult!.Text == AdPlacements.RewardedAdFailedText, 6));
        _game.Test.Step(2);
        Assert.Equal(caption, Caption("WatchAdButton"));
        Assert.True(_game.Button("WatchAdButton").Interactable);
    }

    private string Caption(string button) => _game.Button(button).GetComponentInChildren<Stackyard.Engine.UiText>()!.Text;

    private InterstitialAdHandler InterstitialOn(string button) =>
        _game.Button(button).GetComponent<InterstitialAdHandler>() ?? throw new InvalidOperationException(button + " has no interstitial.");

    /// <summary>
    /// Ready before the press; loaded only after the trigger's wait (a wait shorter than any load); or never filled.
    /// </summary>
    private void Arrange(AdTiming timing, InterstitialAdHandler trigger)
    {
        if (timing == AdTiming.AtOnce)
        {
            Manager.FncLoadInterstitialAd(null);
            Assert.True(_game.RunUntil(() => IsInterstitialReady, 10), "No interstitial loaded.");
            return;
        }
        Assert.False(IsInterstitialReady, "An interstitial was ready before the press.");
        if (timing == AdTiming.Late)
        {
            trigger.AdReloadDelay = 0.25f;
            trigger.Attempts = 1;
        }
        else
        {
            _game.Sdks.Profile = AdsProfile.NoFill;
        }
    }

    /// <summary>
    /// Three presses within a second, while the button is there; a press that lands on an ad on screen goes to the
    /// ad, as a player's would.
    /// </summary>
    private void PressThreeTimes(string button)
    {
        for (var i = 0; i < 3; i++)
        {
            if (_game.ShowingAd is null && _game.World.Ui.FindButton(button) is { } found)
            {
                _game.Test.Click(_game.World.Ui.ScreenRectOf(found.GameObject).Center);
            }
            WatchUntil(() => false, 0.3);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/>, noting every ad that shows and closing it once it can be.</summary>
    private bool WatchUntil(Func<bool> condition, double seconds) => _game.RunUntil(() =>
    {
        if (_game.ShowingAd is { } ad)
        {
            _adsSeen.Add(ad);
            if (ad.CloseButton is { } close && close.GameObject.ActiveInHierarchy)
            {
                close.OnClick.Invoke();
            }
        }
        return condition();
    }, seconds);
}
