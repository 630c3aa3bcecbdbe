/*
 * Drives the banner calls of AdsManager through BannerFixture and compares three views of the
 * result: the manager's flags, the strips on the overlay, and the Told list of what the panels
 * heard. Loads finish over later frames, so a test makes a call, runs frames or waits for a
 * condition, and only then checks. Most checks use the last entry of Told, since one show or hide
 * may notify more than once. The panel tests go one step further and read the animator state of a
 * real panel.
 */
using System.Numerics;
using Stackyard.Engine;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads.Banners;

/// <summary>One banner for the run: requests, hiding and destroying, the full-page step aside, and what the panels hear.</summary>
public sealed class BannerFlowTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no banner, flag or recorded notice carries
    /// over from one test to another.
    /// </summary>
    private readonly BannerFixture _banners = new();

    private AdsManager Manager => _banners.Manager;

    public void Dispose() => _banners.Dispose();

    [Fact]
    public void A_hide_asked_while_the_banner_loads_hides_it_as_it_arrives_and_the_panels_never_hear_on()
    {
        _banners.Show(BannerTypes.Standard, BannerPositions.Top);
        // No frame runs between the show and the hide, so the load is still pending here. It is
        // not cancelled: the loaded flag still turns true below, and only the showing is
        // suppressed.
        Manager.FncHideBanner();
        Assert.True(_banners.Ads.RunUntil(() => Manager.isAdmobBannerLoaded, 10));
        _banners.Ads.Test.Step(3);

        Assert.Null(_banners.Visible);
        Assert.False(Manager.IsBannerShowing);
        Assert.DoesNotContain(_banners.Told, told => told.On);

        // The remembered hide must not outlive the next show, or the banner that is already loaded
        // would stay out of sight.
        _banners.Show(BannerTypes.Standard, BannerPositions.Top);
        _banners.WaitForVisible();
        Assert.Equal((BannerPositions.Top, true), _banners.Told[^1]);
    }

    [Fact]
    public void The_same_type_shows_the_loaded_banner_again_and_another_type_loads_a_new_one()
    {
        _banners.Show(BannerTypes.Standard, BannerPositions.Bottom);
        _banners.WaitForVisible();
        // Kept so that object identity can tell a banner shown again from one newly loaded.
        var first = Manager.admobBannerAd;
        Manager.FncHideBanner();
        _banners.Ads.Test.Step(2);
        Assert.Null(_banners.Visible);

        _banners.Show(BannerTypes.Standard, BannerPositions.Top);
        var strip = _banners.WaitForVisible();
        Assert.Same(first, Manager.admobBannerAd);
        Assert.Equal(0, strip.TopLeftPixels.Y);

        _banners.Show(BannerTypes.IabMediumRectangle, BannerPositions.Top);
        // The medium rectangle is 250 dp high, which is 500 pixels at two pixels per dp, while the
        // standard strip is 100. The height therefore shows that the new banner has replaced the
        // old one, which may stay visible until then.
        Assert.True(_banners.Ads.RunUntil(() => _banners.Visible is { SizePixels.Y: 500 }, 10));
        Assert.NotSame(first, Manager.admobBannerAd);
        Assert.Single(_banners.Strips);
    }

    [Fact]
    public void Back_from_a_click_through_the_banner_is_still_there_and_the_panels_hear_so()
    {
        _banners.Show(BannerTypes.Standard, BannerPositions.Bottom);
        var strip = _banners.WaitForVisible();
        // The click is invoked on the strip itself, and the click-through page appears some frames
        // later, hence the wait before its back button is used.
        strip.Strip!.OnClick.Invoke();
        Assert.True(_banners.Ads.RunUntil(() => _banners.Ads.Sdks!.Overlay.ShowingClickThrough is not null, 2));

        _banners.Ads.Sdks!.Overlay.ShowingClickThrough!.BackButton!.OnClick.Invoke();
        _banners.Ads.Test.Step(3);

        Assert.Null(_banners.Ads.Sdks.Overlay.ShowingClickThrough);
        Assert.Same(strip, _banners.Visible);
        Assert.Equal((BannerPositions.Bottom, true), _banners.Told[^1]);
        Assert.Equal(1, _banners.Ads.Logged("AdmobBannerAd:  Banner view was clicked."));
        Assert.Equal(1, _banners.Ads.Logged("AdmobBannerAd:  Banner view full screen content closed."));
    }

    [Fact]
    public void A_banner_hidden_for_a_full_page_ad_comes_back_once_and_never_after_a_destroy()
    {
        _banners.Show(BannerTypes.Standard, BannerPositions.Custom, 100, 50);
        _banners.WaitForVisible();

        // ShowLoadingUi and HideLoadingUi stand at either end of a full-page ad, so calling them
        // directly tests the step aside without loading such an ad.
        Manager.ShowLoadingUi();
        _banners.Ads.Test.Step(2);
        Assert.Null(_banners.Visible);
        Manager.HideLoadingUi();
        var back = _banners.WaitForVisible();
        // The custom point is given in dp: (100, 50) at two pixels per dp is (200, 100). The
        // banner must return to its own point and not to a default place.
        Assert.Equal(new Vector2(200, 100), back.TopLeftPixels);
        Assert.False(Manager._wasBannerAdBeingShow);

        Manager.FncDestroyBanner();
        _banners.Ads.Test.Step(2);
        Assert.Empty(_banners.Strips);
        Assert.False(Manager.isAdmobBannerLoaded || Manager.isBannerAdReady || Manager.isBannerAdLoading);

        // After a destroy there is nothing to bring back. The second HideLoadingUi has no matching
        // show, and the run that follows gives any wrongly started load time to appear.
        Manager.ShowLoadingUi();
        Manager.HideLoadingUi();
        Manager.HideLoadingUi();
        _banners.Ads.Test.Run(3);
        Assert.Null(Manager.admobBannerAd);
        Assert.Empty(_banners.Strips);
        Assert.Equal((BannerPositions.Custom, false), _banners.Told[^1]);
    }

    [Fact]
    public void A_hide_asked_by_the_game_during_a_full_page_ad_is_not_undone_when_the_ad_ends()
    {
        _banners.Show(BannerTypes.Standard, BannerPositions.Top);
        _banners.WaitForVisible();
        Manager.ShowLoadingUi();
        // The banner is already off screen at this point, so the call has no visible effect. What
        // it must do is cancel the return that HideLoadingUi would otherwise carry out.
        Manager.FncHideBanner();
        Manager.HideLoadingUi();
        _banners.Ads.Test.Run(2);

        Assert.Null(_banners.Visible);
        Assert.False(Manager.IsBannerShowing);
    }

    [Fact]
    public void Banner_events_raised_on_the_sdk_thread_reach_the_panels_on_the_main_thread()
    {
        // Ad events now leave the SDK away from the main thread, yet they end in a change to an
        // animator, which belongs to the world. A fault count of zero shows that no callback threw
        // on the way.
        _banners.Ads.Sdks!.MobileAds.RaiseAdEventsOnMainThread = false;
        var panel = PanelMakingRoom(out var animator);

        _banners.Show(BannerTypes.Standard, BannerPositions.Top);
        _banners.WaitForVisible();

        Assert.Equal(AffectedByBanner.TopBannerShow, animator.CurrentState);
        Assert.Equal(0, _banners.Ads.Sdks.CallbackFaults);
        Assert.True(panel.Exists);
    }

    [Fact]
    public void A_panel_enabled_makes_room_only_for_a_banner_that_is_on_screen()
    {
        _banners.Show(BannerTypes.Standard, BannerPositions.Top);
        Manager.FncHideBanner();
        // The banner is loaded but hidden, so a panel that looked only at the loaded flag would
        // make room for nothing.
        Assert.True(_banners.Ads.RunUntil(() => Manager.isAdmobBannerLoaded, 10));
        PanelMakingRoom(out var animator);
        Assert.Equal(AffectedByBanner.TopBannerHide, animator.CurrentState);

        _banners.Show(BannerTypes.Standard, BannerPositions.Top);
        _banners.WaitForVisible();
        Assert.Equal(AffectedByBanner.TopBannerShow, animator.CurrentState);

        var second = PanelMakingRoom(out var late);
        Assert.Equal(AffectedByBanner.TopBannerShow, late.CurrentState);
        // Opened under a banner already there, it is in its place at once rather than sliding there.
        Assert.False(late.IsPlaying);
        Assert.Equal(late.States.Single(state => state.Name == AffectedByBanner.TopBannerShow).AnchoredPosition, second.GetComponent<UiRect>()!.AnchoredPosition);
        Manager.FncDestroyBanner();
        // Read without stepping a frame, so the panels must be told within the destroy call
        // itself.
        Assert.Equal(AffectedByBanner.TopBannerHide, late.CurrentState);
        Assert.True(second.Exists);
    }

    [Fact]
    public void The_second_network_serves_at_once_follows_the_requested_position_and_hides_and_destroys()
    {
        // Only a load is asked for, and no show follows, yet the strip comes on screen. Bottom is
        // checked as 1920 less the strip's height because TopLeftPixels counts down from the top
        // edge.
        Manager.FncLoadBanner([AdNetworks.Unity], BannerTypes.Standard, 250, 250, BannerPositions.Bottom, 0, 0);
        var strip = _banners.WaitForVisible();
        Assert.Equal("Unity Ads", strip.Network);
        Assert.Equal(1920 - strip.SizePixels.Y, strip.TopLeftPixels.Y);
        Assert.Equal((BannerPositions.Bottom, true), _banners.Told[^1]);

        Manager.FncHideBanner();
        _banners.Ads.Test.Step(2);
        Assert.Null(_banners.Visible);
        Assert.Equal((BannerPositions.Bottom, false), _banners.Told[^1]);

        _banners.Show(BannerTypes.Standard, BannerPositions.Top, network: AdNetworks.Unity);
        Assert.Equal(0, _banners.WaitForVisible().TopLeftPixels.Y);

        Manager.FncDestroyBanner();
        _banners.Ads.Test.Step(2);
        Assert.Empty(_banners.Strips);
        Assert.False(Manager.isUnityBannerAdReady);
    }

    [Fact]
    public void A_failed_load_tells_the_panels_off_and_is_retried_within_the_budget()
    {
        // The profile changes only after the fixture has started both networks, so the failures
        // come from the banner loads and not from the start.
        _banners.Ads.Sdks!.Profile = AdsProfile.NoFill;
        _banners.Show(BannerTypes.Standard, BannerPositions.Top);

        // Long enough for the retries to run out; in a shorter run the missing fourth attempt
        // would prove nothing. In all, the panels hear off four times.
        _banners.Ads.Test.Run(30);

        Assert.Equal(1, _banners.Ads.Logged("Request Admob Banner Attempt: 3"));
        Assert.Equal(0, _banners.Ads.Logged("Request Admob Banner Attempt: 4"));
        Assert.Equal(4, _banners.Told.Count(told => told == (BannerPositions.Top, false)));
        Assert.False(Manager.isBannerAdLoading);
    }

    /// <summary>
    /// Builds a panel on its own canvas and returns it with the animator that MakeRoomForBanner
    /// attached. Callers read the animator straight away, so the panel has to take its first state
    /// while it is being made, without waiting for a frame.
    /// </summary>
    private GameObject PanelMakingRoom(out AnimationStatePlayer animator)
    {
        var canvas = UiFactory.Canvas(_banners.World, "Panels");
        var panel = UiFactory.Rect(canvas.Transform, "TopBar").GameObject;
        var affected = AdPlacements.MakeRoomForBanner(panel);
        animator = affected.myAnimator!;
        return panel;
    }
}
