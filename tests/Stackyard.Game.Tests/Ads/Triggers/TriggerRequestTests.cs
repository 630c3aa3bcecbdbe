/*
 * Checks the conversation between a trigger placed in the scene and the ads manager: what a press
 * asks for, and which callback list hears the answer. Tests place triggers through the fixture,
 * attach counters to their event lists, then tap the button, perform the action by script or hand
 * over a result directly. Simulated time is stepped by hand, so an assert with no step before it
 * demands an answer within the same call. Several tests end by checking that the manager's Dlg
 * delegates are null, because a receiver left there could be called by a later ad.
 */
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads.Triggers;

/// <summary>What the triggers ask of the manager, and how each outcome reaches the scene.</summary>
public sealed class TriggerRequestTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so no ads world, delegate or
    /// flag set on the manager carries over from one case to the next.
    /// </summary>
    private readonly TriggerFixture _fixture = new();

    private AdsManager Manager => _fixture.Manager;

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Each row gives a result and the expected counts in the order finished, skipped, failed:
    /// Skipped expects (0, 1, 0). The result goes straight into RewardCallbackHandler, so no ad has
    /// to be loaded or shown.
    /// </summary>
    [Theory]
    [InlineData(AdShowResults.Finished, 1, 0, 0)]
    [InlineData(AdShowResults.Skipped, 0, 1, 0)]
    [InlineData(AdShowResults.Failed, 0, 0, 1)]
    public void An_outcome_fires_only_its_own_list_on_both_kinds_of_trigger(AdShowResults result, int finished, int skipped, int failed)
    {
        // No ad has been loaded at this point, and with hiding left on the button could switch
        // itself off when placed.
        var typed = _fixture.Place<RewardedAdHandler>(t => t._autoHideRewardedAdIfNotLoaded = false);
        var generic = _fixture.Place<AdHandler>(t => t.SoAdType = _fixture.Ads.Types.RewardedAd);
        // Counters must be attached before the result is delivered, since they start at zero and
        // count only later firings. Receive keeps each handler beside its own three counters, so
        // one loop tests both triggers alike.
        var lists = new (Func<int> Finished, Func<int> Skipped, Func<int> Failed, Action<AdShowResults> Receive)[]
        {
            (TriggerFixture.Count(typed.RewardAdCallbackResultFinished), TriggerFixture.Count(typed.RewardAdCallbackResultSkipped),
                TriggerFixture.Count(typed.RewardAdCallbackResultFailed), typed.RewardCallbackHandler),
            (TriggerFixture.Count(generic.RewardAdCallbackResultFinished), TriggerFixture.Count(generic.RewardAdCallbackResultSkipped),
                TriggerFixture.Count(generic.RewardAdCallbackResultFailed), generic.RewardCallbackHandler),
        };

        foreach (var list in lists)
        {
            list.Receive(result);
            Assert.Equal((finished, skipped, failed), (list.Finished(), list.Skipped(), list.Failed()));
        }
    }

    [Fact]
    public void A_reward_watched_to_the_end_reaches_a_trigger_disabled_meanwhile_but_not_a_destroyed_one()
    {
        var kept = _fixture.Place<RewardedAdHandler>(t => t._autoHideRewardedAdIfNotLoaded = false);
        var keptFinished = TriggerFixture.Count(kept.RewardAdCallbackResultFinished);
        // Disabling is not destroying: the player has earned the reward, so the list must still
        // fire while the object is inactive.
        kept.GameObject.SetActive(false);
        kept.RewardCallbackHandler(AdShowResults.Finished);
        Assert.Equal(1, keptFinished());

        var gone = _fixture.Place<RewardedAdHandler>(t => t._autoHideRewardedAdIfNotLoaded = false);
        var goneFinished = TriggerFixture.Count(gone.RewardAdCallbackResultFinished);
        _fixture.World.Destroy(gone.GameObject);
        // The frame stepped after Destroy makes the result arrive later than the destruction, as
        // an ad's late callback would.
        _fixture.Ads.Test.Step();
        gone.RewardCallbackHandler(AdShowResults.Finished);
        Assert.Equal(0, goneFinished());
    }

    [Fact]
    public void A_second_rewarded_trigger_while_the_first_ad_plays_is_told_no_ad_and_the_first_keeps_its_reward()
    {
        Manager.FncLoadRewardedAd([AdNetworks.Admob]);
        // The ad must be ready before the triggers are placed. They keep automatic hiding on, so
        // without an ad they could start out hidden.
        Assert.True(_fixture.Ads.RunUntil(() => Manager.FncCheckRewardedAdAvailable([AdNetworks.Admob]), 5));
        var first = _fixture.Place<RewardedAdHandler>(t => t.IncludedAdNetworks = [AdNetworks.Admob]);
        var second = _fixture.Place<RewardedAdHandler>(t => t.IncludedAdNetworks = [AdNetworks.Admob]);
        var firstFinished = TriggerFixture.Count(first.RewardAdCallbackResultFinished);
        var secondFinished = TriggerFixture.Count(second.RewardAdCallbackResultFinished);
        var secondFailed = TriggerFixture.Count(second.RewardAdCallbackResultFailed);

        TriggerFixture.Tap(first);
        // Waiting until the ad is on screen puts the second tap in the middle of the first ad,
        // unlike the next test, where both taps share a frame.
        Assert.True(_fixture.Ads.RunUntil(() => _fixture.Ads.ShowingAd is not null, 5));
        TriggerFixture.Tap(second);
        // No frame has run since the tap, so the refusal has to come from within the press itself.
        Assert.Equal(1, secondFailed());
        _fixture.Ads.CloseNextAd();
        _fixture.Ads.Test.Run(1);

        // The pair guards against the second press taking over the reward: if its handler replaced
        // the first one, closing the ad would give (0, 1).
        Assert.Equal((1, 0), (firstFinished(), secondFinished()));
    }

    [Fact]
    public void Two_rewarded_triggers_tapped_in_one_frame_each_hear_an_answer_the_second_a_refusal_at_once()
    {
        Manager.FncLoadRewardedAd([AdNetworks.Admob]);
        Assert.True(_fixture.Ads.RunUntil(() => Manager.FncCheckRewardedAdAvailable([AdNetworks.Admob]), 5));
        var first = _fixture.Place<RewardedAdHandler>(t => t.IncludedAdNetworks = [AdNetworks.Admob]);
        var second = _fixture.Place<RewardedAdHandler>(t => t.IncludedAdNetworks = [AdNetworks.Admob]);
        var firstFinished = TriggerFixture.Count(first.RewardAdCallbackResultFinished);
        var secondFailed = TriggerFixture.Count(second.RewardAdCallbackResultFailed);

        TriggerFixture.Tap(first);
        // No frame runs between the taps, so the second request must be refused because the first
        // is under way, even if its ad is not on screen yet.
        TriggerFixture.Tap(second);
        Assert.Equal(1, secondFailed());
        _fixture.Ads.CloseNextAd();
        _fixture.Ads.Test.Run(1);

        Assert.Equal(1, firstFinished());
        // The type name appears twice because the fixture names each object after its trigger's
        // type. The count of one shows that only the second press was turned away.
        Assert.Equal(1, _fixture.Ads.Logged("RewardedAdHandler on RewardedAdHandler: another ad is under way; no second ad for this press."));
        Assert.EndsWith("another ad is under way", Manager.LastRefusalOf(_fixture.Ads.Types.RewardedAd), StringComparison.Ordinal);
    }

    [Fact]
    public void An_app_open_trigger_with_a_scene_change_and_no_ad_carries_on_within_its_wait()
    {
        _fixture.Ads.Sdks!.Profile = AdsProfile.NoFill;
        // The no-fill profile is set after the networks have started, so this makes sure that no
        // app-open ad is already waiting, which would bypass the wait under test.
        Assert.False(Manager.IsAdmobAppOpenAdAvailable);
        var trigger = _fixture.Place<AppOpenAdHandler>(t =>
        {
            t.LoadSceneAfterAdDisplay = true;
            t.TargetSceneId = 2;
            // One second of delay times two attempts gives the two-second wait. With one more for
            // the scene change that makes three, which leaves half a second of slack under the 3.5
            // allowed.
            t.AdReloadDelay = 1;
            t.Attempts = 2;
        });

        TriggerFixture.Tap(trigger);

        // The wait of two seconds, then the scene change's own second.
        Assert.True(_fixture.Ads.RunUntil(() => _fixture.Ads.ActiveScene == 2, 3.5), "The app-open trigger is still waiting for an ad.");
        Assert.Null(Manager.dlgLoadAndShowAppOpenAd);
    }

    [Fact]
    public void A_refused_request_answers_at_once_and_leaves_no_receiver_for_a_later_ad()
    {
        // With ads off, both requests are refused. The interstitial still fires its close list, so
        // whatever the scene hangs on that event goes ahead without an ad.
        Manager._allowAds = false;
        var rewarded = _fixture.Place<RewardedAdHandler>(t => t._autoHideRewardedAdIfNotLoaded = false);
        var interstitial = _fixture.Place<InterstitialAdHandler>();
        var failed = TriggerFixture.Count(rewarded.RewardAdCallbackResultFailed);
        var closed = TriggerFixture.Count(interstitial.InterstitialRewardAdCloseCallback);

        TriggerFixture.Tap(rewarded);
        TriggerFixture.Tap(interstitial);

        // Both answers are checked before any frame runs: a refused press must not leave the
        // player waiting through the retry time.
        Assert.Equal((1, 1), (failed(), closed()));
        Assert.Null(Manager.DlgRewardPlayer);
        Assert.Null(Manager.DlgInterstitialRewardPlayer);
    }

    [Fact]
    public void An_interstitial_that_never_comes_carries_on_once_and_withdraws_its_request()
    {
        _fixture.Ads.Sdks!.Profile = AdsProfile.NoFill;
        var trigger = _fixture.Place<InterstitialAdHandler>(t =>
        {
            t.AdReloadDelay = 1;
            t.Attempts = 2;
        });
        var closed = TriggerFixture.Count(trigger.InterstitialRewardAdCloseCallback);

        TriggerFixture.Tap(trigger);
        // The wait is one second times two attempts. At 1.5 seconds it is still running, so
        // nothing may have fired; at 3 seconds it is over, and the close list must have fired
        // exactly once.
        _fixture.Ads.Test.Run(1.5);
        Assert.Equal(0, closed());
        _fixture.Ads.Test.Run(1.5);
        Assert.Equal(1, closed());

        // Ads become available only after the trigger has given up. Had its request stayed with
        // the manager, the interstitial loaded here could appear unasked and fire the close list a
        // second time.
        _fixture.Ads.Sdks.Profile = AdsProfile.Test;
        Manager.FncLoadInterstitialAd(null);
        _fixture.Ads.Test.Run(5);
        Assert.Null(_fixture.Ads.ShowingAd);
        Assert.Equal(1, closed());
        Assert.Null(Manager.DlgInterstitialRewardPlayer);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_ad_asked_for_by_a_trigger_that_has_gone_never_pops_up_later(bool rewarded)
    {
        _fixture.Ads.Sdks!.Profile = AdsProfile.NoFill;
        AdTrigger trigger = rewarded
            ? _fixture.Place<RewardedAdHandler>(t => t._autoHideRewardedAdIfNotLoaded = false)
            : _fixture.Place<InterstitialAdHandler>();
        TriggerFixture.Tap(trigger);
        // One second lets the request get under way with no ad to fill it, so that the trigger is
        // destroyed after asking and before any ad has come.
        _fixture.Ads.Test.Run(1);
        _fixture.World.Destroy(trigger.GameObject);
        _fixture.Ads.Test.Step();

        _fixture.Ads.Sdks.Profile = AdsProfile.Test;
        // Both kinds are loaded in both cases, so a request left behind by either trigger would
        // have an ad to show during the five seconds that follow.
        Manager.FncLoadRewardedAd(null);
        Manager.FncLoadInterstitialAd(null);
        _fixture.Ads.Test.Run(5);

        Assert.Null(_fixture.Ads.ShowingAd);
        Assert.Null(Manager.DlgRewardPlayer);
        Assert.Null(Manager.DlgInterstitialRewardPlayer);
    }

    [Fact]
    public void The_close_of_an_interstitial_after_its_trigger_was_destroyed_fires_nothing()
    {
        var trigger = _fixture.Place<InterstitialAdHandler>(t => t.IncludedAdNetworks = [AdNetworks.Admob]);
        var closed = TriggerFixture.Count(trigger.InterstitialRewardAdCloseCallback);
        TriggerFixture.Tap(trigger);
        Assert.True(_fixture.Ads.RunUntil(() => _fixture.Ads.ShowingAd is not null, 10));
        // The trigger goes while its ad is on screen, so the close comes back to a destroyed
        // object. The list must stay silent, and the manager must still clear its delegate.
        _fixture.World.Destroy(trigger.GameObject);

        _fixture.Ads.CloseNextAd();
        _fixture.Ads.Test.Run(1);

        Assert.Equal(0, closed());
        Assert.Null(Manager.DlgInterstitialRewardPlayer);
    }

    /// <summary>
    /// Loading displays nothing, so it must not announce a scene change even with
    /// LoadSceneAfterAdDisplay set. The rewarded trigger must not announce one when showing either,
    /// whereas a shown interstitial does, as the next test checks.
    /// </summary>
    [Theory]
    [InlineData("app open", FullscreenAdActions.Load)]
    [InlineData("interstitial", FullscreenAdActions.Load)]
    [InlineData("rewarded", FullscreenAdActions.Show)]
    [InlineData("rewarded", FullscreenAdActions.Load)]
    public void A_trigger_whose_ad_changes_no_scene_announces_no_scene_change(string kind, FullscreenAdActions action)
    {
        // Taking the base type lets one setup serve all three triggers. ViaScript leaves the
        // action to the FncPerformAction call below, so placing the trigger does not start it.
        void Configure(SceneChangingAd t)
        {
            t.ActionType = ActionTypes.ViaScript;
            t.FullscreenAdAction = action;
            t.LoadSceneAfterAdDisplay = true;
            t.TargetSceneId = 2;
        }
        SceneChangingAd trigger = kind switch
        {
            "app open" => _fixture.Place<AppOpenAdHandler>(Configure),
            "interstitial" => _fixture.Place<InterstitialAdHandler>(Configure),
            _ => _fixture.Place<RewardedAdHandler>(t =>
            {
                Configure(t);
                t._autoHideRewardedAdIfNotLoaded = false;
            }),
        };

        trigger.FncPerformAction();

        Assert.False(Manager._isLoadSceneAfterAdDisplay);
    }

    [Fact]
    public void A_shown_interstitial_with_a_scene_change_loads_the_scene_after_the_ad()
    {
        var trigger = _fixture.Place<InterstitialAdHandler>(t =>
        {
            t.LoadSceneAfterAdDisplay = true;
            t.TargetSceneId = 2;
        });
        TriggerFixture.Tap(trigger);
        // The flag must be up as soon as the tap returns, before the ad closes, since the scene
        // change that follows the close depends on having been announced.
        Assert.True(Manager._isLoadSceneAfterAdDisplay);

        _fixture.Ads.CloseNextAd();

        Assert.True(_fixture.Ads.RunUntil(() => _fixture.Ads.ActiveScene == 2, 5));
    }

    [Fact]
    public void A_scene_change_through_an_interstitial_still_happens_with_ads_off()
    {
        Manager._allowAds = false;
        var trigger = _fixture.Place<InterstitialAdHandler>(t =>
        {
            t.LoadSceneAfterAdDisplay = true;
            t.TargetSceneId = 2;
        });

        TriggerFixture.Tap(trigger);

        Assert.True(_fixture.Ads.RunUntil(() => _fixture.Ads.ActiveScene == 2, 3));
    }

    [Fact]
    public void A_rewarded_button_hidden_for_want_of_an_ad_comes_back_once_one_is_ready()
    {
        var trigger = _fixture.Place<RewardedAdHandler>(t => t.IncludedAdNetworks = [AdNetworks.Unity]);
        // The button is already hidden when Place returns. The test asks for no load itself, so
        // the button has to come back without outside help.
        Assert.False(trigger.GameObject.ActiveSelf);

        Assert.True(_fixture.Ads.RunUntil(() => trigger.GameObject.ActiveSelf, 10));
        Assert.True(Manager.FncCheckRewardedAdAvailable([AdNetworks.Unity]));
    }

    /// <summary>
    /// Only a BannerAdHandler with Load asks for a banner. The general AdHandler with the same
    /// action and the banner ad type does not, nor does either trigger with None.
    /// </summary>
    [Theory]
    [InlineData(BannerActions.Load, false, false)]
    [InlineData(BannerActions.Load, true, true)]
    [InlineData(BannerActions.None, true, false)]
    [InlineData(BannerActions.None, false, false)]
    public void A_banner_load_is_asked_only_by_the_banner_trigger(BannerActions action, bool typed, bool requested)
    {
        if (typed)
        {
            // OnEnable makes the trigger act when Place activates the object, so these values must
            // be set in the configure step, which runs before activation.
            _fixture.Place<BannerAdHandler>(t => (t.ActionType, t.BannerAction) = (ActionTypes.OnEnable, action));
        }
        else
        {
            _fixture.Place<AdHandler>(t => (t.ActionType, t.BannerAction, t.SoAdType) = (ActionTypes.OnEnable, action, _fixture.Ads.Types.BannerAd));
        }

        Assert.Equal(requested ? 1 : 0, _fixture.Ads.Logged("FncLoadBanner()"));
        Assert.Equal(requested, Manager.isBannerHideCalled);
    }

    [Theory]
    [InlineData("unknown network")]
    [InlineData("no list")]
    [InlineData("no ad type")]
    public void A_trigger_set_up_wrongly_asks_for_nothing_and_says_why(string fault)
    {
        // Each case breaks one setting and keeps the others valid. The unknown network stands
        // beside a valid one, so a single bad entry must stop the whole request instead of being
        // skipped.
        var trigger = _fixture.Place<AdHandler>(t =>
        {
            t.ActionType = ActionTypes.ViaScript;
            t.SoAdType = fault == "no ad type" ? null : _fixture.Ads.Types.InterstitialAd;
            t.IncludedAdNetworks = fault switch
            {
                "unknown network" => [AdNetworks.Admob, (AdNetworks)7],
                "no list" => null!,
                _ => [AdNetworks.Admob],
            };
        });
        // Errors are counted after placement, so the final check sees only what the action logs:
        // exactly one more error, not one for each retry.
        var errors = _fixture.Ads.Test.Log.CountLevel(Stackyard.Engine.LogLevel.Error);

        trigger.FncPerformAction();
        _fixture.Ads.Test.Run(1);

        Assert.Equal(0, _fixture.Ads.Logged("FncShowInterstitialAd()"));
        Assert.Null(Manager.DlgInterstitialRewardPlayer);
        Assert.Equal(errors + 1, _fixture.Ads.Test.Log.CountLevel(Stackyard.Engine.LogLevel.Error));
    }
}
