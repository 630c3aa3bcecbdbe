/*
 * Runs the real splash scene with the ad framework and checks what holds it back and what lets it
 * go on to the menu. The constructor installs the SDK suite, hands it to the game and runs one
 * frame, with consent forced to be required, so the tests begin on the splash before the question
 * is answered. From there an answer leads to a greeting ad, and closing that ad leads to the menu.
 * The last test needs a different build and geography and therefore makes a world of its own.
 */
using Stackyard.Engine;
using Stackyard.Engine.Tests.Support;
using Stackyard.Game.Tests.Shared;
using Stackyard.Sdk.Ads;
using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Overlay;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads;

/// <summary>The game's own splash scene with the ad framework in it.</summary>
public sealed class GameSplashTests : IDisposable
{
    private readonly TestWorld _test = GameTestWorld.Create(development: true);
    private readonly AdSdkSuite _sdks;

    public GameSplashTests()
    {
        _sdks = AdSdkSuite.Install(_test.World, new AdSdkOptions { Seed = 3, ForcedDebugGeography = DebugGeography.ConsentRequired });
        StackyardGame.Install(_test.World, _sdks);
        _test.Step();
    }

    private GameWorld World => _test.World;

    private int ActiveScene => World.Scenes.ActiveScene.BuildIndex;

    public void Dispose() => _test.Dispose();

    [Fact]
    public void First_start_asks_for_consent_then_greets_with_an_app_open_ad_that_holds_the_splash_until_closed()
    {
        Assert.True(_test.RunUntil(() => _sdks.Overlay.IsShowingForm, 5));
        Click(_sdks.Overlay.ShowingForm!.ConsentButton!);

        Assert.True(_test.RunUntil(() => _sdks.Overlay.ShowingAd is { IsClosed: false }, 10));
        var ad = _sdks.Overlay.ShowingAd!;
        Assert.Equal(AdFormat.AppOpen, ad.Format);
        // Runs past the splash's fallback time, so a splash still active afterwards is being held
        // by the open ad and not by its ordinary wait.
        _test.Run(SplashScene.FallbackSplashSeconds + 5);
        Assert.Equal(StackyardGame.SplashSceneIndex, ActiveScene);
        // The game is paused under the ad; the scale must be back at 1 once the ad is closed and
        // the menu is reached.
        Assert.Equal(0, World.Time.TimeScale);

        Click(ad.CloseButton!);
        Assert.True(_test.RunUntil(() => ActiveScene == StackyardGame.MainMenuSceneIndex, 3));
        Assert.Equal(1, World.Time.TimeScale);
        Assert.Single(World.FindObjectsOfType<AdsManager>());
        // The manager has survived the scene change, still parented to its holder object.
        Assert.Equal(AdsManager.HolderName, AdsManager.Live!.Transform.Parent!.GameObject.Name);
    }

    [Fact]
    public void A_second_visit_to_the_splash_keeps_the_first_manager_and_removes_its_own_copy()
    {
        var first = AdsManager.Live!;
        // Marks the first manager's list with an extra entry, so the count of 3 at the end shows
        // that the list was neither replaced nor added to by the second visit.
        first.IncludedAdNetworks.Add(AdNetworks.None);
        World.Scenes.LoadScene(StackyardGame.SplashSceneIndex);
        // Gives the newly loaded scene two frames to bring up its own copy of the manager and
        // remove it.
        _test.Step(2);

        Assert.Same(first, AdsManager.Instance);
        Assert.Single(World.FindObjectsOfType<AdsManager>());
        Assert.Equal(3, first.IncludedAdNetworks.Count);
    }

    [Fact]
    public void While_the_consent_form_waits_for_an_answer_the_splash_waits_with_no_ad_behind_it_and_a_late_answer_still_greets()
    {
        Assert.True(_test.RunUntil(() => _sdks.Overlay.IsShowingForm, 5));
        // Twice the fallback time passes with the form unanswered, so neither the splash's timer
        // nor an ad may get ahead of the player's choice.
        _test.Run(SplashScene.FallbackSplashSeconds * 2);
        Assert.Equal(StackyardGame.SplashSceneIndex, ActiveScene);
        Assert.True(_sdks.Overlay.IsShowingForm);
        Assert.Null(_sdks.Overlay.ShowingAd);
        Assert.Null(_sdks.Overlay.VisibleBanner);

        Click(_sdks.Overlay.ShowingForm!.ConsentButton!);
        Assert.True(_test.RunUntil(() => _sdks.Overlay.ShowingAd is { IsClosed: false }, 10));
        Assert.Equal(AdFormat.AppOpen, _sdks.Overlay.ShowingAd!.Format);
        Click(_sdks.Overlay.ShowingAd.CloseButton!);
        Assert.True(_test.RunUntil(() => ActiveScene == StackyardGame.MainMenuSceneIndex, 3));
    }

    [Fact]
    public void A_normal_build_shows_ads_under_the_publisher_s_own_units()
    {
        // This world is not a development build, unlike the one in _test, which plays no part
        // here. No consent is required either, so an ad comes without a click.
        using var normal = GameTestWorld.Create(seed: 4);
        var sdks = AdSdkSuite.Install(normal.World, new AdSdkOptions { Seed = 4, ForcedDebugGeography = DebugGeography.ConsentNotRequired });
        StackyardGame.Install(normal.World, sdks);

        Assert.True(normal.RunUntil(() => sdks.Overlay.ShowingAd is { IsClosed: false }, 10));
        // One assertion checks two things: if the ad were of another format the right side would
        // be null and differ from the expected unit id.
        Assert.Equal(ProductInfo.ClsAdmob.AndroidIds.AppOpenAdId, sdks.Overlay.ShowingAd!.Format == AdFormat.AppOpen ? AdsManager.Live!.ClsAdmob.AppOpenAdId : null);
        Assert.NotEmpty(AdsManager.Live!.ClsAdmob.RewardedAdId!);
    }

    private void Click(Button button)
    {
        _test.Click(World.Ui.ScreenRectOf(button.GameObject).Center);
    }
}
