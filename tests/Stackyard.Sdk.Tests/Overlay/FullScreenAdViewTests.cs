/*
 * Drives full-screen test ads through a simulated app and checks what the player sees and which
 * callbacks the game gets. Each test builds its own SdkRig, starts the network, loads an ad with
 * LoadProbe and attaches AdEvents before Show, so that the log holds the ad's events from the
 * first one on. Time passes as the rig runs or steps, and the view is taken from the overlay once
 * an event shows that the ad is up. Buttons are pressed through the rig, and the order of the
 * logged names is what most checks rest on.
 */
using System.Numerics;
using Stackyard.Engine;
using Stackyard.Sdk.Ads;
using Stackyard.Sdk.Ads.Mobile;
using Stackyard.Sdk.Overlay;
using Stackyard.Sdk.Tests.Support;

namespace Stackyard.Sdk.Tests.Overlay;

public sealed class FullScreenAdViewTests
{
    [Fact]
    public void An_interstitial_names_its_network_and_format_counts_down_and_then_offers_its_close_button()
    {
        using var rig = new SdkRig();
        rig.StartMobile();
        var ad = LoadProbe.Loaded<InterstitialAd>(rig, AdFormat.Interstitial);
        var events = AdEvents.Record(rig, ad);

        ad.Show();
        Assert.True(rig.RunUntil(() => events.Has("paid")));
        var view = Assert.IsType<FullScreenAdView>(rig.Sdks.Overlay.ShowingAd);

        Assert.Equal(["opened", "impression", "paid"], events.Names);
        Assert.Contains(Texts(view), t => t == "AdMob");
        Assert.Contains(Texts(view), t => t == "Interstitial ad");
        Assert.Contains(Texts(view), t => t == "Test ad");
        // The button already exists during the countdown but is inactive, so it has to be tested
        // for activity and not for null.
        Assert.False(view.CloseButton!.GameObject.ActiveInHierarchy);
        Assert.Contains(Texts(view), t => t.StartsWith("Close in ", StringComparison.Ordinal));
        Assert.False(ad.CanShowAd());

        // "Learn more" opens the advertiser's page over the ad, which stands still until the player comes back.
        rig.Press(view.LearnMoreButton);
        var page = Assert.IsType<ClickThroughView>(rig.Sdks.Overlay.ShowingClickThrough);
        Assert.Contains(page.GameObject.GetComponentsInChildren<UiText>(), t => t.Text == "Test ad click-through");
        // The remaining time is noted while the advertiser's page is open. Five seconds of running
        // must leave it exactly equal, which shows that the countdown is held and not merely slow.
        var left = view.SecondsUntilClose;
        rig.Run(5);
        Assert.Equal(left, view.SecondsUntilClose);
        rig.Press(page.BackButton);
        Assert.Null(rig.Sdks.Overlay.ShowingClickThrough);
        // The countdown goes on after the return, and these five seconds must use up what is left
        // of it, or the close button could not end the ad.
        rig.Run(5);
        rig.Press(view.CloseButton);
        Assert.True(rig.RunUntil(() => events.Has("closed")));

        Assert.Equal(["opened", "impression", "paid", "clicked", "closed"], events.Names);
        Assert.Null(rig.Sdks.Overlay.ShowingAd);
        // The overlay lets go of the ad by the time "closed" is logged, but the view object is
        // expected to be gone only after one more frame.
        rig.Step();
        Assert.False(view.Exists);
    }

    [Fact]
    public void An_app_open_ad_offers_continue_to_app_at_once()
    {
        using var rig = new SdkRig();
        rig.StartMobile();
        var ad = LoadProbe.Loaded<AppOpenAd>(rig, AdFormat.AppOpen);
        var events = AdEvents.Record(rig, ad);

        ad.Show();
        Assert.True(rig.RunUntil(() => events.Has("opened")));
        var view = rig.Sdks.Overlay.ShowingAd!;

        // Nothing runs between "opened" and this check, so a countdown before the button became
        // usable would make the test fail.
        Assert.Equal("Continue to app", view.CloseButton!.GetComponentInChildren<UiText>()!.Text);
        rig.Press(view.CloseButton);
        Assert.True(rig.RunUntil(() => events.Has("closed")));
    }

    [Fact]
    public void A_rewarded_ad_asks_before_giving_up_the_reward_and_stands_still_while_it_asks()
    {
        using var rig = new SdkRig(rewardedSeconds: 15);
        var (events, view) = ShowRewarded(rig);
        // Three of the fifteen seconds are watched first, so closing now comes before the reward
        // is earned and has to bring up the question.
        rig.Run(3);

        rig.Press(view.CloseButton);
        Assert.True(view.IsAskingToGiveUp);
        Assert.Contains(Texts(view), t => t == "Give up the reward?");
        // Progress is compared for equality across five seconds with the question open, then must
        // grow within one second of choosing to keep watching. Together the two checks tell a
        // paused ad from one that has stopped for good.
        var progress = view.Progress;
        rig.Run(5);
        Assert.Equal(progress, view.Progress);

        rig.Press(view.KeepWatchingButton);
        Assert.False(view.IsAskingToGiveUp);
        rig.Run(1);
        Assert.True(view.Progress > progress);

        rig.Press(view.CloseButton);
        rig.Press(view.GiveUpButton);
        Assert.True(rig.RunUntil(() => events.Has("closed")));
        Assert.False(events.Has("reward"));
    }

    [Fact]
    public void A_rewarded_ad_watched_to_its_end_rewards_once_before_it_closes_without_asking()
    {
        using var rig = new SdkRig(rewardedSeconds: 15);
        var (events, view) = ShowRewarded(rig);

        // The reward is due at 15 seconds: it must be missing after 14.5 and arrive within one
        // more second, which leaves half a second of room on either side.
        rig.Run(14.5);
        Assert.False(events.Has("reward"));
        Assert.True(rig.RunUntil(() => events.Has("reward"), maxSeconds: 1));
        Assert.Contains(Texts(view), t => t == "Reward earned");
        // The give-up button is not pressed here, so "closed" can come only if an earned reward
        // lets the ad close without the question.
        rig.Press(view.CloseButton);
        Assert.True(rig.RunUntil(() => events.Has("closed")));

        // The result is dropped; the call is there for its check that the reward was logged once.
        events.Single("reward");
        Assert.True(events.Names.ToList().IndexOf("reward") < events.Names.ToList().IndexOf("closed"));
    }

    [Fact]
    public void An_ad_shown_twice_or_over_another_ad_fails_to_show_and_a_destroyed_ad_raises_nothing()
    {
        using var rig = new SdkRig();
        rig.StartMobile();
        var first = LoadProbe.Loaded<InterstitialAd>(rig, AdFormat.Interstitial);
        var second = LoadProbe.Loaded<InterstitialAd>(rig, AdFormat.Interstitial);
        var destroyed = LoadProbe.Loaded<InterstitialAd>(rig, AdFormat.Interstitial);
        var firstEvents = AdEvents.Record(rig, first);
        var secondEvents = AdEvents.Record(rig, second);
        var destroyedEvents = AdEvents.Record(rig, destroyed);

        // The order matters. The second call on the first ad meets an ad already used, the second
        // ad meets the first one still on screen, and the third ad is destroyed before it is asked
        // to show.
        first.Show();
        first.Show();
        second.Show();
        destroyed.Destroy();
        destroyed.Show();
        rig.Run(1);

        // Contains is used here because the first ad really opens, so its log holds its normal
        // events beside the failure. The other two logs are compared whole.
        Assert.Contains("failed AdAlreadyUsed", firstEvents.Names);
        Assert.Contains("opened", firstEvents.Names);
        Assert.Equal(["failed AnotherAdShowing"], secondEvents.Names);
        Assert.Empty(destroyedEvents.Names);
        Assert.False(destroyed.CanShowAd());
    }

    [Fact]
    public void The_ad_draws_above_every_game_layer_and_takes_the_touch_meant_for_the_game_beneath()
    {
        using var rig = new SdkRig();
        rig.StartMobile();
        // The game canvas sits one layer below the overlay, the highest place under it, and its
        // large button would count a press if the ad let the touch through.
        var gameCanvas = UiFactory.Canvas(rig.World, "Highest Game Panel", SdkCanvasLayers.Overlay - 1);
        var gamePresses = 0;
        var underneath = UiFactory.Button(gameCanvas.Transform, "Game Button", new Vector2(1080, 1920), Vector2.Zero, Color.White);
        underneath.OnClick.AddListener(() => gamePresses++);
        var ad = LoadProbe.Loaded<InterstitialAd>(rig, AdFormat.Interstitial);
        var events = AdEvents.Record(rig, ad);

        ad.Show();
        Assert.True(rig.RunUntil(() => events.Has("opened")));
        rig.Test.Click(new Vector2(rig.World.Device.ScreenWidth / 2f, rig.World.Device.ScreenHeight / 3f));

        Assert.Equal(0, gamePresses);
    }

    [Fact]
    public void A_consent_dialog_stays_above_an_ad_that_opens_after_it()
    {
        using var rig = new SdkRig();
        rig.StartMobile();
        // The form has to be on screen before the ad is shown, because the case under test is an
        // ad opening later than the dialog.
        ConsentProbe.Update(rig);
        ConsentProbe.ShowForm(rig);
        Assert.True(rig.RunUntil(() => rig.Sdks.Overlay.IsShowingForm));
        var ad = LoadProbe.Loaded<InterstitialAd>(rig, AdFormat.Interstitial);
        var events = AdEvents.Record(rig, ad);

        ad.Show();
        Assert.True(rig.RunUntil(() => events.Has("opened")));
        // The consent button is pressed while the ad is open; CanRequestAds turning true shows
        // that the form still took the press.
        rig.Press(rig.Sdks.Overlay.ShowingForm!.ConsentButton);

        Assert.True(rig.RunUntil(() => rig.Consent.CanRequestAds));
    }

    /// <summary>Starts the network, loads a rewarded ad and shows it; the reward callback is logged as "reward".</summary>
    private static (CallbackLog Events, FullScreenAdView View) ShowRewarded(SdkRig rig)
    {
        rig.StartMobile();
        var ad = LoadProbe.Loaded<RewardedAd>(rig, AdFormat.Rewarded);
        var events = AdEvents.Record(rig, ad);
        // Writing the reward into the same log as the ad's events lets a test compare its position
        // with that of "closed".
        ad.Show(_ => events.Add("reward"));
        Assert.True(rig.RunUntil(() => events.Has("opened")));
        return (events, rig.Sdks.Overlay.ShowingAd!);
    }

    /// <summary>
    /// Texts that are inactive in the hierarchy are left out, so a label that is present but hidden
    /// cannot satisfy a check on what the player reads.
    /// </summary>
    private static List<string> Texts(Component view) =>
        [.. view.GameObject.GetComponentsInChildren<UiText>().Where(t => t.GameObject.ActiveInHierarchy).Select(t => t.Text)];
}
