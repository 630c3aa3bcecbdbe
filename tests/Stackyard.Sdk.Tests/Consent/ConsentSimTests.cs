using Stackyard.Engine;
using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Simulation;
using Stackyard.Sdk.Tests.Support;

namespace Stackyard.Sdk.Tests.Consent;

public sealed class ConsentSimTests
{
    [Theory]
    [InlineData(true, ConsentStatus.Obtained)]
    [InlineData(false, ConsentStatus.Required)]
    public void The_form_records_the_players_answer_which_a_later_run_keeps_until_the_privacy_options_change_it(bool consent, ConsentStatus expected)
    {
        var folder = Directory.CreateTempSubdirectory("stackyard-consent-").FullName;
        try
        {
            using (var rig = new SdkRig(dataFolder: folder))
            {
                var update = ConsentProbe.Update(rig);
                Assert.Null(update.Error);
                Assert.False(update.OnMainThread);
                Assert.Equal(ConsentStatus.Required, rig.Consent.ConsentStatus);

                var form = ConsentProbe.ShowForm(rig);
                Assert.True(rig.RunUntil(() => rig.Sdks.Overlay.IsShowingForm));
                var view = rig.Sdks.Overlay.ShowingForm!;
                rig.Press(consent ? view.ConsentButton : view.DoNotConsentButton);
                Assert.True(rig.RunUntil(() => form.Answered));

                Assert.Null(form.Error);
                Assert.False(form.OnMainThread);
                Assert.Equal(expected, rig.Consent.ConsentStatus);
                Assert.Equal(consent, rig.Consent.CanRequestAds);
            }
            Assert.True(File.Exists(Path.Combine(folder, "SdkConsent")));
            var settings = Path.Combine(folder, KeyValueStore.FileName);
            Assert.False(File.Exists(settings) && File.ReadAllText(settings).Contains("Consent", StringComparison.OrdinalIgnoreCase));

            // Consent or refusal, a later run asks nothing; the privacy options form is where the answer changes.
            using var later = new SdkRig(dataFolder: folder);
            Assert.Equal(consent, later.Consent.CanRequestAds);
            ConsentProbe.Update(later);
            var again = ConsentProbe.ShowForm(later);
            Assert.True(later.RunUntil(() => again.Answered));
            Assert.Null(again.Error);
            Assert.False(later.Sdks.Overlay.IsShowingForm);
            Assert.Equal(expected, later.Consent.ConsentStatus);

            var changed = new ConsentProbe(later);
            later.Consent.ShowPrivacyOptionsForm(changed.Answer);
            Assert.True(later.RunUntil(() => later.Sdks.Overlay.IsShowingForm));
            var options = later.Sdks.Overlay.ShowingForm!;
            later.Press(consent ? options.DoNotConsentButton : options.ConsentButton);
            Assert.True(later.RunUntil(() => changed.Answered));
            Assert.Null(changed.Error);
            Assert.Equal(!consent, later.Consent.CanRequestAds);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(DebugGeography.ConsentNotRequired, ConsentStatus.NotRequired, PrivacyOptionsRequirementStatus.NotRequired)]
    [InlineData(DebugGeography.ConsentRequired, ConsentStatus.Required, PrivacyOptionsRequirementStatus.Required)]
    public void The_development_geography_decides_whether_consent_is_required(
        DebugGeography geography, ConsentStatus status, PrivacyOptionsRequirementStatus privacyOptions)
    {
        using var rig = new SdkRig(geography: geography);

        // The request asks for no debug geography, yet the one given to the rig decides the
        // result.
        ConsentProbe.Update(rig, new ConsentRequestParameters
        {
            ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = DebugGeography.Disabled },
        });

        Assert.Equal(status, rig.Consent.ConsentStatus);
        Assert.Equal(privacyOptions, rig.Consent.PrivacyOptionsRequirementStatus);
    }

    [Fact]
    public void A_player_under_the_age_of_consent_is_never_asked()
    {
        using var rig = new SdkRig();

        ConsentProbe.Update(rig, new ConsentRequestParameters { TagForUnderAgeOfConsent = true });
        var form = ConsentProbe.ShowForm(rig);

        Assert.True(rig.RunUntil(() => form.Answered));
        Assert.Equal(ConsentStatus.NotRequired, rig.Consent.ConsentStatus);
        Assert.False(rig.Sdks.Overlay.IsShowingForm);
    }

    [Theory]
    [InlineData(true, ConsentStatus.NotRequired)]
    [InlineData(false, ConsentStatus.Required)]
    public void A_requested_debug_geography_counts_only_on_a_listed_test_device(bool listed, ConsentStatus expected)
    {
        using var rig = new SdkRig();
        // The device's own hashed id has to be in the list for the requested geography to count;
        // "SIMULATOR" does not stand in for it. The unlisted case therefore ends at Required.
        var devices = listed ? new List<string> { "SIMULATOR", rig.Consent.DeviceHashedId } : ["SIMULATOR", "0123456789ABCDEF"];

        ConsentProbe.Update(rig, new ConsentRequestParameters
        {
            ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = DebugGeography.ConsentNotRequired, TestDeviceHashedIds = devices },
        });

        Assert.Equal(expected, rig.Consent.ConsentStatus);
        Assert.Equal(!listed, rig.Test.Log.Lines.Any(l => l.Message.Contains(rig.Consent.DeviceHashedId, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_player_who_consented_changes_the_choice_in_the_privacy_options_form()
    {
        using var rig = new SdkRig();
        GiveConsent(rig);

        var options = new ConsentProbe(rig);
        rig.Consent.ShowPrivacyOptionsForm(options.Answer);
        Assert.True(rig.RunUntil(() => rig.Sdks.Overlay.IsShowingForm));
        var view = rig.Sdks.Overlay.ShowingForm!;
        Assert.Equal(ConsentFormKind.PrivacyOptions, view.Kind);
        rig.Press(view.DoNotConsentButton);
        Assert.True(rig.RunUntil(() => options.Answered));

        Assert.Null(options.Error);
        // A refusal ends at Required, the same status as for a player who has not answered yet,
        // and the earlier permission to request ads is withdrawn.
        Assert.Equal(ConsentStatus.Required, rig.Consent.ConsentStatus);
        Assert.False(rig.Consent.CanRequestAds);
    }

    [Fact]
    public void One_form_at_a_time_and_none_before_an_information_update()
    {
        using var rig = new SdkRig();
        // No update has run yet, so this call is refused with InvalidOperation; the update below
        // clears the way for the first form.
        var early = ConsentProbe.ShowForm(rig);
        Assert.True(rig.RunUntil(() => early.Answered));
        ConsentProbe.Update(rig);

        var first = ConsentProbe.ShowForm(rig);
        var second = ConsentProbe.ShowForm(rig);
        var options = new ConsentProbe(rig);
        rig.Consent.ShowPrivacyOptionsForm(options.Answer);
        // No button is pressed, so the first form stays open and its call unanswered, while the
        // other two are refused.
        rig.Run(1);

        Assert.Equal(ConsentFormError.InvalidOperation, early.Error?.ErrorCode);
        Assert.False(first.Answered);
        Assert.Equal(ConsentFormError.InvalidOperation, second.Error?.ErrorCode);
        Assert.Equal(ConsentFormError.InvalidOperation, options.Error?.ErrorCode);
        Assert.Single(rig.World.FindObjectsOfType<Stackyard.Sdk.Overlay.ConsentFormView>());
    }

    [Fact]
    public void Reset_forgets_the_answer_until_the_next_update()
    {
        using var rig = new SdkRig();
        GiveConsent(rig);

        rig.Consent.Reset();

        Assert.Equal(ConsentStatus.Unknown, rig.Consent.ConsentStatus);
        Assert.Equal(PrivacyOptionsRequirementStatus.Unknown, rig.Consent.PrivacyOptionsRequirementStatus);
        // The answer is gone: the next update gives Required and not the status from before the
        // reset.
        ConsentProbe.Update(rig);
        Assert.Equal(ConsentStatus.Required, rig.Consent.ConsentStatus);
    }

    /// <summary>
    /// Covers malformed JSON, an unknown status name, a status that is not accepted from a stored
    /// record, a version that is not accepted, an unreadable time and a number in place of text.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"Version\":1,\"Status\":\"Granted\"}")]
    [InlineData("{\"Version\":1,\"Status\":\"NotRequired\"}")]
    [InlineData("{\"Version\":7,\"Status\":\"Obtained\"}")]
    [InlineData("{\"Version\":1,\"Status\":\"Obtained\",\"AnsweredUtc\":\"yesterday\"}")]
    [InlineData("{\"Version\":1,\"Status\":2}")]
    public void A_corrupt_or_hostile_record_is_kept_aside_with_one_warning_and_the_module_starts_from_unknown(string content)
    {
        var folder = Directory.CreateTempSubdirectory("stackyard-consent-").FullName;
        try
        {
            // Written before the rig exists, because the record has already been judged by the
            // time the rig is up.
            File.WriteAllText(Path.Combine(folder, "SdkConsent"), content);

            using var rig = new SdkRig(dataFolder: folder);

            Assert.Equal(ConsentStatus.Unknown, rig.Consent.ConsentStatus);
            Assert.False(rig.Consent.CanRequestAds);
            Assert.Equal(1, rig.Test.Log.CountLevel(LogLevel.Warning));
            Assert.False(File.Exists(Path.Combine(folder, "SdkConsent")));
            // Single demands exactly one set-aside file, and its text must equal the bad input
            // unchanged.
            Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(folder, "SdkConsent.corrupt-*"))));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Off_profile_answers_no_consent_call()
    {
        using var rig = new SdkRig(AdsProfile.Off);
        var update = new ConsentProbe(rig);

        rig.Consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), update.Answer);
        var form = ConsentProbe.ShowForm(rig);
        rig.Run(30);

        Assert.False(update.Answered);
        Assert.False(form.Answered);
    }

    [Fact]
    public void An_update_while_offline_fails_with_a_message()
    {
        using var rig = new SdkRig();
        rig.World.Device.NetworkReachable = false;

        var update = ConsentProbe.Update(rig);

        Assert.Equal(ConsentFormError.NetworkError, update.Error?.ErrorCode);
        Assert.Equal(ConsentStatus.Unknown, rig.Consent.ConsentStatus);
    }

    /// <summary>
    /// Brings a rig to the consented state: update, form, consent button. It waits for the form
    /// before pressing, since there is no button to press until then, and for CanRequestAds before
    /// returning, so that callers start from an answer that has taken effect.
    /// </summary>
    private static void GiveConsent(SdkRig rig)
    {
        ConsentProbe.Update(rig);
        ConsentProbe.ShowForm(rig);
        Assert.True(rig.RunUntil(() => rig.Sdks.Overlay.IsShowingForm));
        rig.Press(rig.Sdks.Overlay.ShowingForm!.ConsentButton);
        Assert.True(rig.RunUntil(() => rig.Consent.CanRequestAds));
    }
}
