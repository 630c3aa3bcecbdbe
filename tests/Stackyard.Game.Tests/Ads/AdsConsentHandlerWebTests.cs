/*
 * Puts AdsConsentHandler_Web into the world of ConsentFixture and follows it from the consent
 * request to the start of the ad network. Each test builds its own fixture, adds the component to
 * a new object and lets frames run, because the form and the SDK's answers arrive over later
 * frames. The outcome is read from the simulated SDKs, not from the component.
 */
using Stackyard.Engine;
using Stackyard.Sdk.Consent;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads;

public sealed class AdsConsentHandlerWebTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Starts_the_first_network_only_once_the_player_consents(bool consent, bool started)
    {
        using var fixture = new ConsentFixture();
        fixture.World.CreateObject("Web Consent").AddComponent<AdsConsentHandler_Web>();

        Assert.True(fixture.WaitForForm());
        fixture.Answer(consent);
        // A fixed run, not a wait for a condition, because the refused row must show that nothing
        // starts in that time.
        fixture.Test.Run(3);

        Assert.Equal(started, fixture.Sdks.MobileAds.IsInitialized);
        Assert.Equal(0, fixture.Sdks.CallbackFaults);
    }

    [Fact]
    public void Where_consent_is_not_required_it_starts_the_network_without_a_form()
    {
        using var fixture = new ConsentFixture(geography: DebugGeography.ConsentNotRequired);
        fixture.World.CreateObject("Web Consent").AddComponent<AdsConsentHandler_Web>();

        Assert.True(fixture.Test.RunUntil(() => fixture.Sdks.MobileAds.IsInitialized, 5));
        Assert.False(fixture.Sdks.Overlay.IsShowingForm);
    }

    [Fact]
    public void An_update_error_is_logged_and_nothing_starts()
    {
        using var fixture = new ConsentFixture();
        // The connection is cut before the component exists, so its first request already meets
        // the failure.
        fixture.World.Device.NetworkReachable = false;
        fixture.World.CreateObject("Web Consent").AddComponent<AdsConsentHandler_Web>();

        fixture.Test.Run(3);

        Assert.Equal(1, fixture.Test.Log.CountLevel(LogLevel.Error));
        Assert.False(fixture.Sdks.Overlay.IsShowingForm);
        Assert.False(fixture.Sdks.MobileAds.IsInitialized);
    }

    [Fact]
    public void Reset_makes_the_next_start_ask_again()
    {
        using var fixture = new ConsentFixture();
        var web = fixture.World.CreateObject("Web Consent").AddComponent<AdsConsentHandler_Web>();
        Assert.True(fixture.WaitForForm());
        fixture.Answer(consent: true);
        // Consent has to be granted first; otherwise an Unknown status at the end could simply
        // mean that nobody had answered.
        Assert.True(fixture.Test.RunUntil(() => fixture.Sdks.Consent.CanRequestAds));

        web.ResetConsentForm();

        Assert.Equal(ConsentStatus.Unknown, fixture.Sdks.Consent.ConsentStatus);
    }
}
