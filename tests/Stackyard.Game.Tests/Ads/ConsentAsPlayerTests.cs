/*
 * Plays the consent flow as a player would, with pointer clicks in a game world that runs on
 * simulated ad SDKs. The constructor calls Start, and each test then alternates bounded waits on a
 * condition with clicks on the form, an ad or a game button. _test and _sdks belong together and
 * are replaced as a pair whenever a test starts the game again, so World and ActiveScene read
 * through the current _test. The data folder outlives the worlds, which is how an answer given in
 * one start can be looked for in the next.
 */
using Stackyard.Engine;
using Stackyard.Engine.Tests.Support;
using Stackyard.Game.Tests.Shared;
using Stackyard.Sdk.Ads;
using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads;

/// <summary>The consent question, the privacy options and the way home, as a player meets them in the game's own scenes.</summary>
public sealed class ConsentAsPlayerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so a folder is shared by the starts
    /// within one test and not between tests.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("stackyard-consent-player-").FullName;
    private TestWorld _test;
    private AdSdkSuite _sdks;

    public ConsentAsPlayerTests() => (_test, _sdks) = Start(AdsProfile.Test);

    private GameWorld World => _test.World;

    private int ActiveScene => World.Scenes.ActiveScene.BuildIndex;

    public void Dispose()
    {
        // The world is shut down before the folder it was created on is deleted.
        _test.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_refusal_is_kept_on_later_starts_and_the_settings_privacy_options_change_it()
    {
        Assert.True(_test.RunUntil(() => _sdks.Overlay.IsShowingForm, 5));
        Click(_sdks.Overlay.ShowingForm!.DoNotConsentButton!);
        Assert.True(_test.RunUntil(() => ActiveScene == StackyardGame.MainMenuSceneIndex, 10));
        Assert.False(AdsManager._isAdmobAdsInitialized);

        Restart();
        // An unanswered form holds the splash, so reaching the menu here without a click already
        // shows that the refusal was remembered.
        Assert.True(_test.RunUntil(() => ActiveScene == StackyardGame.MainMenuSceneIndex, 10));
        Assert.False(_sdks.Overlay.IsShowingForm);
        Assert.False(AdsManager._isAdmobAdsInitialized);

        Click(World.Ui.FindButton("SettingsButton")!);
        _test.Step(2);
        var privacy = World.Ui.FindButton(SettingsPanel.PrivacyOptionsButtonName)!;
        Assert.True(privacy.Interactable);
        Click(privacy);
        Assert.True(_test.RunUntil(() => _sdks.Overlay.IsShowingForm, 5));
        // The privacy button that was usable a moment ago is locked while the form it opened is on
        // screen.
        Assert.False(privacy.Interactable);
        Click(_sdks.Overlay.ShowingForm!.ConsentButton!);
        Assert.True(_test.RunUntil(() => AdsManager._isAdmobAdsInitialized, 5));
    }

    [Fact]
    public void After_consent_is_reset_the_first_network_asks_for_nothing_until_the_player_allows_it_again()
    {
        Assert.True(_test.RunUntil(() => _sdks.Overlay.IsShowingForm, 5));
        Click(_sdks.Overlay.ShowingForm!.ConsentButton!);
        // The pattern also fails on null, so this waits for an ad that exists and is still open.
        Assert.True(_test.RunUntil(() => _sdks.Overlay.ShowingAd is { IsClosed: false }, 10));
        Click(_sdks.Overlay.ShowingAd!.CloseButton!);
        Assert.True(_test.RunUntil(() => ActiveScene == StackyardGame.MainMenuSceneIndex, 5));

        _test.Run(3);
        var manager = AdsManager.Live!;
        manager.adsConsentHandler!.ResetConsentInformation();
        manager.LoadAdmobInterstitialAd();
        manager.LoadAdmobRewardedAd();
        manager.LoadAdmobAppOpenAd();

        // The loads are called directly, past any check the game's own triggers might make, so a
        // flag that turned true would mean the manager itself had sent a request.
        Assert.False(manager.IsAdmobInterstitialAdLoading || manager.IsAdmobRewardedAdLoading || manager._isAppOpenAdLoading);
        // Just one of the three loads is for an interstitial, hence one message; the count also
        // shows that none was logged earlier in the start.
        Assert.Equal(1, _test.Log.Count("AdMob: no interstitial ad is requested while consent does not allow it."));
    }

    [Fact]
    public void The_consent_error_popup_stays_over_the_menu_until_the_player_closes_it()
    {
        // The constructor has already started a world with the Test profile. It is disposed before
        // the fields are overwritten, because Dispose reaches only the world that _test holds at
        // the end.
        _test.Dispose();
        (_test, _sdks) = Start(AdsProfile.Off);
        // Looks the canvas up through the live manager at each call instead of keeping a reference
        // from before the scene change.
        var popup = () => AdsManager.Live!.adsConsentHandler!.myCanvas!;
        Assert.True(_test.RunUntil(() => ActiveScene == StackyardGame.MainMenuSceneIndex, SplashScene.FallbackSplashSeconds));
        _test.Run(5);
        Assert.True(popup().Enabled);

        Click(World.Ui.FindButton(SplashScene.ConsentErrorCloseButtonName)!);
        _test.Step(2);
        Assert.False(popup().Enabled);
    }

    [Fact]
    public void Home_from_a_level_reaches_the_menu_about_as_fast_as_a_start_without_ads_and_the_level_s_banner_goes()
    {
        Assert.True(_test.RunUntil(() => _sdks.Overlay.IsShowingForm, 5));
        Click(_sdks.Overlay.ShowingForm!.ConsentButton!);
        Assert.True(_test.RunUntil(() => _sdks.Overlay.ShowingAd is { IsClosed: false }, 10));
        Click(_sdks.Overlay.ShowingAd!.CloseButton!);
        Assert.True(_test.RunUntil(() => ActiveScene == StackyardGame.MainMenuSceneIndex, 5));
        World.Scenes.LoadScene(MainMenuScene.LevelSceneIndex);
        // Both conditions are needed, since a banner may already be visible while the menu is
        // still the active scene.
        Assert.True(_test.RunUntil(() => _sdks.Overlay.VisibleBanner is not null && ActiveScene == MainMenuScene.LevelSceneIndex, 10));

        var left = World.Time.RealTime;
        World.FindObjectOfType<GameManager>()!.Home();
        Assert.True(_test.RunUntil(() => ActiveScene == StackyardGame.SplashSceneIndex, 1));
        _test.Step(2);
        Assert.Null(_sdks.Overlay.VisibleBanner);
        Assert.True(_test.RunUntil(() => ActiveScene == StackyardGame.MainMenuSceneIndex, 5));
        // Measures the whole way from the Home call through the splash to the menu, with one
        // second of slack. This is the real speed check; the waits above only keep a stuck scene
        // from running on.
        Assert.InRange(World.Time.RealTime - left, 0, AdsBootstrap.LaterVisitSplashSeconds + 1);
    }

    /// <summary>
    /// The SDK suite is installed first because the game's installation takes it as an argument,
    /// and the single step runs the first frame. The forced geography makes the form appear on a
    /// folder that holds no answer yet, and the fixed seed keeps runs alike.
    /// </summary>
    private (TestWorld, AdSdkSuite) Start(AdsProfile profile)
    {
        var test = GameTestWorld.Create(seed: 3, development: true, dataFolder: _folder);
        var sdks = AdSdkSuite.Install(test.World, new AdSdkOptions { Profile = profile, Seed = 3, ForcedDebugGeography = DebugGeography.ConsentRequired });
        StackyardGame.Install(test.World, sdks);
        test.Step();
        return (test, sdks);
    }

    /// <summary>The player quits and starts the game again on the same data folder.</summary>
    private void Restart()
    {
        // The world is told of the quit while it still exists; Start then opens a new one on the
        // same _folder.
        _test.World.NotifyQuit();
        _test.Dispose();
        (_test, _sdks) = Start(AdsProfile.Test);
    }

    private void Click(Button button) => _test.Click(World.Ui.ScreenRectOf(button.GameObject).Center);
}
