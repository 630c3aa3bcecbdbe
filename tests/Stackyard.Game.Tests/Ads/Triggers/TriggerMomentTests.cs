/*
 * Places a trigger through TriggerFixture, brings about a tap, a script call, an enabling or a
 * disabling, and counts how often the trigger's event list fired. The counting listener is
 * attached inside the configure callback, while the object is still inactive, so an action taken
 * during the very first enabling is counted too. The theories go through Enter, which turns an
 * Entry into the engine operation; the delay tests run the clock instead. xUnit builds a new
 * instance for each case, so no ads world is shared between cases.
 */
using Stackyard.Engine;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads.Triggers;

/// <summary>Each trigger acts at its one moment, after its delay on the real clock, and not when disabled.</summary>
public sealed class TriggerMomentTests : IDisposable
{
    private readonly TriggerFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    public enum Entry
    {
        Tap,
        Enable,
        Disable,
        Script,
    }

    /// <summary>
    /// A moment paired with its own entry expects 1 and with a foreign one 0; None has no entry of
    /// its own, so both its rows expect 0.
    /// </summary>
    [Theory]
    [InlineData(ActionTypes.Click, Entry.Tap, 1)]
    [InlineData(ActionTypes.Click, Entry.Script, 0)]
    [InlineData(ActionTypes.OnEnable, Entry.Enable, 1)]
    [InlineData(ActionTypes.OnEnable, Entry.Tap, 0)]
    [InlineData(ActionTypes.OnDisable, Entry.Disable, 1)]
    [InlineData(ActionTypes.OnDisable, Entry.Enable, 0)]
    [InlineData(ActionTypes.ViaScript, Entry.Script, 1)]
    [InlineData(ActionTypes.ViaScript, Entry.Tap, 0)]
    [InlineData(ActionTypes.None, Entry.Tap, 0)]
    [InlineData(ActionTypes.None, Entry.Script, 0)]
    public void A_trigger_acts_only_at_its_moment(ActionTypes moment, Entry entry, int expected)
    {
        Func<int>? fired = null;
        var trigger = _fixture.Place<BannerAdHandler>(t =>
        {
            t.ActionType = moment;
            t.BannerAction = BannerActions.Hide;
            fired = TriggerFixture.Count(t.EventFunctions);
        });
        // Place has already enabled the object, so an OnEnable trigger stands at 1 before Enter
        // runs.
        var atEnable = fired!();

        Enter(trigger, entry);
        _fixture.Ads.Test.Step();

        // For Entry.Enable the activation inside Place is the moment under test, so its count is
        // kept: 1 - 0 = 1. For other entries it is taken off, so an OnEnable trigger that is then
        // tapped gives 1 - 1 = 0.
        Assert.Equal(expected, fired() - (entry == Entry.Enable ? 0 : atEnable));
    }

    [Theory]
    [InlineData(Entry.Tap)]
    [InlineData(Entry.Script)]
    public void A_disabled_trigger_ignores_its_moment(Entry entry)
    {
        Func<int>? fired = null;
        var trigger = _fixture.Place<BannerAdHandler>(t =>
        {
            // The moment matches the entry in both cases, so only the disabling can keep the count
            // at zero.
            t.ActionType = entry == Entry.Tap ? ActionTypes.Click : ActionTypes.ViaScript;
            fired = TriggerFixture.Count(t.EventFunctions);
        });
        // Only the component is switched off; the object and its button stay active, so the tap
        // still raises OnClick.
        trigger.Enabled = false;

        Enter(trigger, entry);

        Assert.Equal(0, fired!());
    }

    [Fact]
    public void A_banner_trigger_knows_it_is_going_from_its_disabling_until_its_next_enable_or_action()
    {
        var trigger = _fixture.Place<BannerAdHandler>(t => (t.ActionType, t.BannerAction) = (ActionTypes.ViaScript, BannerActions.Hide));
        Assert.False(trigger.IsGoDisabling);

        trigger.GameObject.SetActive(false);
        Assert.True(trigger.IsGoDisabling);
        trigger.GameObject.SetActive(true);
        Assert.False(trigger.IsGoDisabling);

        trigger.Enabled = false;
        Assert.True(trigger.IsGoDisabling);
        // The flag is read only after the enabling and the action together; the object route above
        // covers enabling alone.
        trigger.Enabled = true;
        trigger.FncPerformAction();
        Assert.False(trigger.IsGoDisabling);
    }

    [Fact]
    public void A_delay_counts_real_seconds_even_while_the_game_is_paused()
    {
        Func<int>? fired = null;
        var trigger = _fixture.Place<BannerAdHandler>(t =>
        {
            t.ActionDelay = 2;
            t.BannerAction = BannerActions.Hide;
            fired = TriggerFixture.Count(t.EventFunctions);
        });
        // Game time now stands still, so a delay counted in scaled time would never end.
        _fixture.World.Time.TimeScale = 0;

        TriggerFixture.Tap(trigger);
        // 1.9 s falls just short of the 2 s delay, and the next 0.2 s brings it to 2.1 s.
        _fixture.Ads.Test.Run(1.9);
        Assert.Equal(0, fired!());
        _fixture.Ads.Test.Run(0.2);
        Assert.Equal(1, fired());
    }

    [Fact]
    public void A_delayed_action_of_a_trigger_that_acts_when_disabled_still_runs_after_its_object_is_deactivated()
    {
        Func<int>? fired = null;
        var trigger = _fixture.Place<BannerAdHandler>(t =>
        {
            t.ActionType = ActionTypes.OnDisable;
            t.ActionDelay = 1;
            t.BannerAction = BannerActions.Hide;
            fired = TriggerFixture.Count(t.EventFunctions);
        });

        // The call that starts the delay also deactivates the object, so the wait must not depend
        // on the object staying active.
        trigger.GameObject.SetActive(false);
        _fixture.Ads.Test.Run(1.2);

        Assert.Equal(1, fired!());
    }

    [Fact]
    public void A_delayed_action_is_dropped_with_its_destroyed_trigger()
    {
        Func<int>? fired = null;
        var trigger = _fixture.Place<BannerAdHandler>(t =>
        {
            t.ActionDelay = 1;
            fired = TriggerFixture.Count(t.EventFunctions);
        });
        TriggerFixture.Tap(trigger);
        _fixture.World.Destroy(trigger.GameObject);
        _fixture.Ads.Test.Run(1.5);

        Assert.Equal(0, fired!());
    }

    [Fact]
    public void An_interstitial_trigger_marks_the_full_page_ad_at_the_tap_and_asks_for_it_after_its_delay()
    {
        var trigger = _fixture.Place<InterstitialAdHandler>(t => t.ActionDelay = 3);
        Assert.False(_fixture.Manager._isFullpageAdDisplayedRecently);

        TriggerFixture.Tap(trigger);
        _fixture.Ads.Test.Step();
        // One frame into the 3 s delay the mark is already set, while the log shows that the ad
        // itself has not been asked for.
        Assert.True(_fixture.Manager._isFullpageAdDisplayedRecently);
        Assert.Equal(0, _fixture.Ads.Logged("FncShowInterstitialAd()"));

        _fixture.Ads.Test.Run(3.2);
        Assert.Equal(1, _fixture.Ads.Logged("FncShowInterstitialAd()"));
    }

    private static void Enter(AdTrigger trigger, Entry entry)
    {
        switch (entry)
        {
            case Entry.Tap:
                TriggerFixture.Tap(trigger);
                break;
            // Nothing to do: Place has already enabled the object by the time Enter is called.
            case Entry.Enable:
                break;
            case Entry.Disable:
                trigger.GameObject.SetActive(false);
                break;
            case Entry.Script:
                trigger.FncPerformAction();
                break;
        }
    }
}
