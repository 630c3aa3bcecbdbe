/*
 * Checks the consent handler from the first request to its outcome: form shown, answer given,
 * caller told, popup and privacy button updated. Each test builds a ConsentFixture, passes its
 * Recorder as the callback and reads Completions, where a null message means success. Completions
 * can arrive on a worker thread, while the popup and the button are updated on the main thread, so
 * tests step the world before they look at those two. Profiles and geography decide how the
 * simulated consent module answers.
 */
using Stackyard.Engine;
using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads;

public sealed class AdsConsentHandlerTests
{
    [Fact]
    public void Starts_with_the_popup_hidden_and_the_privacy_button_off()
    {
        using var fixture = new ConsentFixture();

        Assert.False(fixture.PopupShown);
        Assert.False(fixture.PrivacyButton.Interactable);
        Assert.Equal(["SIMULATOR", AdsConsentHandler.TestDeviceHashedId], fixture.Handler.TestDeviceIDs);
    }

    [Fact]
    public void First_start_shows_the_form_and_consent_completes_without_error_on_a_worker_thread()
    {
        using var fixture = new ConsentFixture(development: true);

        fixture.Handler.GatherConsent(fixture.Recorder());
        Assert.True(fixture.WaitForForm());
        // The privacy button is already usable while the first form is still open.
        Assert.True(fixture.PrivacyButton.Interactable);
        fixture.Answer(consent: true);

        Assert.True(fixture.WaitForCompletions(1));
        var (message, onMainThread) = Assert.Single(fixture.Completions);
        Assert.Null(message);
        // The callback runs off the main thread, so a caller must not touch engine objects in it
        // directly.
        Assert.False(onMainThread);
        Assert.True(fixture.Handler.CanRequestAds);
        Assert.False(fixture.PopupShown);
        Assert.Equal(1, fixture.Test.Log.Count("Gathering consent."));
        // Gives the main thread frames to apply the result to the button; checking at once could
        // read the old state.
        fixture.Test.Step(2);
        Assert.True(fixture.PrivacyButton.Interactable, "A player who consented may change the choice.");
        // Counts exceptions thrown out of SDK callbacks, which would otherwise go unnoticed here.
        Assert.Equal(0, fixture.Sdks.CallbackFaults);
    }

    [Fact]
    public void Consent_from_an_earlier_run_completes_without_a_form()
    {
        // Both fixtures share this folder, which stands for the same device across two runs of the
        // game.
        var folder = Directory.CreateTempSubdirectory("stackyard-consent-").FullName;
        try
        {
            // The block disposes the first game before the second opens the same folder.
            using (var first = new ConsentFixture(dataFolder: folder))
            {
                // The callback is optional; without a recorder the test waits on IsGathering
                // instead.
                first.Handler.GatherConsent(null);
                Assert.True(first.WaitForForm());
                first.Answer(consent: true);
                Assert.True(first.Test.RunUntil(() => !first.Handler.IsGathering));
            }

            using var second = new ConsentFixture(dataFolder: folder);
            // The stored consent counts before anything is gathered, so ads need not wait for the
            // new request.
            Assert.True(second.Handler.CanRequestAds);
            second.Handler.GatherConsent(second.Recorder());

            Assert.True(second.WaitForCompletions(1));
            Assert.Null(second.Completions[0].Message);
            Assert.False(second.Sdks.Overlay.IsShowingForm);
        }
        finally
        {
            // The second fixture is disposed when the try block ends, before this runs, so the
            // folder is no longer in use when it is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Where_consent_is_not_required_it_completes_without_a_form_and_the_privacy_button_stays_off()
    {
        using var fixture = new ConsentFixture(geography: DebugGeography.ConsentNotRequired);

        fixture.Handler.GatherConsent(fixture.Recorder());

        Assert.True(fixture.WaitForCompletions(1));
        Assert.Null(fixture.Completions[0].Message);
        Assert.False(fixture.Sdks.Overlay.IsShowingForm);
        fixture.Test.Step(2);
        Assert.False(fixture.PrivacyButton.Interactable);
    }

    [Fact]
    public void An_update_error_reaches_the_caller_and_the_popup_and_shows_no_form()
    {
        using var fixture = new ConsentFixture();
        // With no network the consent update fails, which is the error this test follows.
        fixture.World.Device.NetworkReachable = false;

        fixture.Handler.GatherConsent(fixture.Recorder());

        Assert.True(fixture.WaitForCompletions(1));
        var message = fixture.Completions[0].Message;
        Assert.False(string.IsNullOrEmpty(message));
        // The caller hears of the error first; the popup needs a frame on the main thread to show
        // the same text.
        fixture.Test.Step(2);
        Assert.True(fixture.PopupShown);
        Assert.Equal(message, fixture.ErrorText.Text);
        Assert.False(fixture.Sdks.Overlay.IsShowingForm);
        Assert.False(fixture.Handler.CanRequestAds);

        fixture.Handler.Close();
        Assert.False(fixture.PopupShown);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_message_leaves_the_popup_hidden(string? message)
    {
        using var fixture = new ConsentFixture();

        // Null and the empty string both mean there is no error, so neither may open an empty
        // popup.
        fixture.Handler.UpdateErrorPopup(message);
        fixture.Test.Step();

        Assert.False(fixture.PopupShown);
    }

    [Fact]
    public void A_player_who_does_not_consent_is_reported_so_the_caller_moves_on_without_an_error_popup()
    {
        using var fixture = new ConsentFixture();

        fixture.Handler.GatherConsent(fixture.Recorder());
        Assert.True(fixture.WaitForForm());
        fixture.Answer(consent: false);

        Assert.True(fixture.WaitForCompletions(1));
        // A refusal reaches the caller as a message too, so that it can go on without consent, but
        // it is not an error and must not open the popup.
        Assert.Equal(AdsConsentHandler.ConsentNotGivenMessage, fixture.Completions[0].Message);
        Assert.False(fixture.Handler.CanRequestAds);
        fixture.Test.Step(2);
        Assert.False(fixture.PopupShown);
        // Stays on so that the player can change the refusal later.
        Assert.True(fixture.PrivacyButton.Interactable);
    }

    [Fact]
    public void Overlapping_requests_share_one_form_and_all_hear_its_outcome()
    {
        using var fixture = new ConsentFixture();

        // Two requests come before the form is up and two while it is open, one of them for the
        // privacy options. They must join the gathering under way instead of opening forms of
        // their own.
        fixture.Handler.GatherConsent(fixture.Recorder());
        fixture.Handler.GatherConsent(fixture.Recorder());
        Assert.True(fixture.WaitForForm());
        fixture.Handler.GatherConsent(fixture.Recorder());
        fixture.Handler.ShowPrivacyOptionsForm(fixture.Recorder());
        // Leaves time for a second form to appear before the count.
        fixture.Test.Run(1);
        Assert.Single(fixture.World.FindObjectsOfType<Stackyard.Sdk.Overlay.ConsentFormView>());
        fixture.Answer(consent: true);

        // One answer completes the four requests, so no caller is left waiting.
        Assert.True(fixture.WaitForCompletions(4));
        Assert.All(fixture.Completions, c => Assert.Null(c.Message));
        Assert.False(fixture.PopupShown);
        Assert.False(fixture.Sdks.Overlay.IsShowingForm);
    }

    [Fact]
    public void A_player_who_consented_changes_the_choice_in_the_privacy_options_form()
    {
        using var fixture = new ConsentFixture(development: true);
        fixture.Handler.GatherConsent(null);
        Assert.True(fixture.WaitForForm());
        fixture.Answer(consent: true);
        // Waits for both conditions, because a privacy request made during the gathering would
        // join it, as in the overlap test, and open no form of its own.
        Assert.True(fixture.Test.RunUntil(() => fixture.Handler.CanRequestAds && !fixture.Handler.IsGathering));

        fixture.Handler.ShowPrivacyOptionsForm(fixture.Recorder());
        Assert.True(fixture.WaitForForm());
        Assert.Equal(ConsentFormKind.PrivacyOptions, fixture.Sdks.Overlay.ShowingForm!.Kind);
        fixture.Answer(consent: false);

        Assert.True(fixture.WaitForCompletions(1));
        // Unlike a refusal while gathering, a refusal here gives no message: the form did its job,
        // and the new choice shows in CanRequestAds.
        Assert.Null(fixture.Completions[0].Message);
        Assert.False(fixture.Handler.CanRequestAds);
        Assert.Equal(1, fixture.Test.Log.Count("Showing privacy options form."));
    }

    [Fact]
    public void An_update_that_never_answers_ends_the_gathering_with_an_error_after_the_timeout()
    {
        using var fixture = new ConsentFixture(AdsProfile.Off);

        fixture.Handler.GatherConsent(fixture.Recorder());
        // Stops half a second short of the timeout to show that it does not end early; the next
        // run goes half a second past it.
        fixture.Test.Run(AdsConsentHandler.ConsentInfoTimeoutSeconds - 0.5);
        Assert.Empty(fixture.Completions);
        fixture.Test.Run(1);

        var (message, _) = Assert.Single(fixture.Completions);
        Assert.Contains("did not arrive", message, StringComparison.Ordinal);
        fixture.Test.Step();
        Assert.True(fixture.PopupShown);
        // The gathering must count as over, or later requests would join one that never ends.
        Assert.False(fixture.Handler.IsGathering);
    }

    [Fact]
    public void A_late_update_after_the_timeout_is_ignored()
    {
        using var fixture = new ConsentFixture(AdsProfile.Off);
        fixture.Handler.GatherConsent(fixture.Recorder());
        fixture.Test.Run(AdsConsentHandler.ConsentInfoTimeoutSeconds + 0.5);
        // The first request has timed out by now and made its one completion; from here on the
        // module answers.
        fixture.Sdks.Profile = AdsProfile.Test;

        fixture.Handler.GatherConsent(fixture.Recorder());
        Assert.True(fixture.WaitForForm());
        fixture.Answer(consent: true);

        Assert.True(fixture.WaitForCompletions(2));
        fixture.Test.Run(1);
        // A late answer to the first request would show up as a third completion, so the extra
        // second of running must add none.
        Assert.Equal(2, fixture.Completions.Count);
        Assert.Null(fixture.Completions[1].Message);
    }

    [Fact]
    public void A_module_call_that_throws_is_logged_the_frameworks_way_and_still_answers_the_caller()
    {
        // Whether the module throws depends on the seed, so the test searches for one that makes
        // it throw and checks just that run.
        for (var seed = 1; seed < 400; seed++)
        {
            using var fixture = new ConsentFixture(AdsProfile.Chaos, seed: seed, development: true);
            fixture.Handler.GatherConsent(fixture.Recorder());
            // Read straight after the call, without a step, so it finds a fault thrown inside
            // GatherConsent itself. The completion must be there just as early.
            if (fixture.Test.Log.Count("Exception in GatherConsent()") == 0)
            {
                continue;
            }
            var (message, _) = Assert.Single(fixture.Completions);
            Assert.Contains("simulated fault", message, StringComparison.Ordinal);
            Assert.False(fixture.Handler.IsGathering);
            return;
        }
        // Keeps the test from passing without having checked anything if no seed leads to the
        // fault.
        Assert.Fail("No seed below 400 made the consent module throw.");
    }

    [Fact]
    public void Reset_forgets_consent_and_the_next_gathering_asks_again()
    {
        using var fixture = new ConsentFixture();
        fixture.Handler.GatherConsent(null);
        Assert.True(fixture.WaitForForm());
        fixture.Answer(consent: true);
        // Consent must be in place first, or the checks after the reset would hold without it.
        Assert.True(fixture.Test.RunUntil(() => fixture.Handler.CanRequestAds && !fixture.Handler.IsGathering));

        fixture.Handler.ResetConsentInformation();
        // The step lets the privacy button follow the reset.
        fixture.Test.Step();

        Assert.False(fixture.Handler.CanRequestAds);
        Assert.False(fixture.PrivacyButton.Interactable);
        fixture.Handler.GatherConsent(null);
        Assert.True(fixture.WaitForForm());
    }
}
