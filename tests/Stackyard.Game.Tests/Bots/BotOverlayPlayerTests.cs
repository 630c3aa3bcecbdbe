/*
 * Lets BotOverlayPlayer deal with a consent form and with full-screen ads from the simulated SDKs,
 * and checks the result through the SDKs' callbacks and the player's own counters. Drive is the
 * common loop: the player acts first, then the world steps, until a condition holds or the frames
 * run out.
 */
using Stackyard.Game.Tests.Ads;
using Stackyard.Sdk.Ads.Mobile;
using Stackyard.Sdk.Consent;

namespace Stackyard.Game.Tests.Bots;

public sealed class BotOverlayPlayerTests
{
    [Fact]
    public void Consents_after_a_human_delay()
    {
        using var fixture = new ConsentFixture();
        var player = new BotOverlayPlayer(fixture.World);
        fixture.Sdks.Consent.RequestConsentInfoUpdate(new ConsentRequestParameters(),
            _ => fixture.Sdks.Consent.LoadAndShowConsentFormIfRequired(_ => { }));
        Assert.True(fixture.WaitForForm());

        // The clock is read only once the form is up, so the time measured is the player's own
        // wait and not the loading.
        var started = fixture.World.Time.RealTime;
        Assert.True(Drive(fixture, player, () => fixture.Sdks.Consent.CanRequestAds));

        Assert.True(fixture.World.Time.RealTime - started >= BotOverlayPlayer.HumanDelaySeconds);
        Assert.Equal(1, player.FormsAnswered);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closes_an_ad_once_it_may_and_watches_a_rewarded_ad_to_its_reward(bool rewarded)
    {
        using var fixture = new ConsentFixture();
        var player = new BotOverlayPlayer(fixture.World);
        var mobile = fixture.Sdks.MobileAds;
        mobile.RaiseAdEventsOnMainThread = true;
        var closed = false;
        var earned = false;
        mobile.Initialize(_ =>
        {
            if (rewarded)
            {
                mobile.LoadRewardedAd("unit", new AdRequest(), (ad, _) =>
                {
                    // The handler is attached before Show, so the close cannot be missed.
                    ad!.Closed += () => closed = true;
                    ad.Show(_ => earned = true);
                });
            }
            else
            {
                mobile.LoadInterstitialAd("unit", new AdRequest(), (ad, _) =>
                {
                    ad!.Closed += () => closed = true;
                    ad.Show();
                });
            }
        });

        Assert.True(Drive(fixture, player, () => closed, seconds: 30));

        // Only the reward callback sets earned, so a rewarded ad closed too early would leave it
        // false and fail here.
        Assert.Equal(rewarded, earned);
        Assert.Equal(1, player.AdsSeen);
        Assert.Equal(0, fixture.Sdks.CallbackFaults);
    }

    private static bool Drive(ConsentFixture fixture, BotOverlayPlayer player, Func<bool> done, double seconds = 10)
    {
        // Counts 60 frames to the second, so the default of 10 s allows 600 frames.
        for (var frame = 0; frame < seconds * 60; frame++)
        {
            if (done())
            {
                return true;
            }
            player.BeforeFrame();
            fixture.Test.Step();
        }
        // Checked once more, since the last step may have met the condition.
        return done();
    }
}
