/*
 * Starts the game twice in a real window on one data folder: the first start clicks the consent
 * button and waits for its ad, the second must reach its ad without showing the form. The first
 * session is disposed before the second opens, so only the folder carries the consent over.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Stackyard.Desktop.Tests.Window;

/// <summary>A second start of the game in the window remembers the first start's consent and asks nothing.</summary>
public sealed class AdsSecondStartWindowTests
{
    [SkippableFact]
    public void After_consent_at_the_first_start_the_second_start_goes_straight_to_its_greeting_ad()
    {
        var folder = Directory.CreateTempSubdirectory("stackyard-window-ads-");
        try
        {
            using (var first = new AdsRestartWindowSession(folder))
            {
                // Without the tools to drive a window the test is skipped, not failed.
                Skip.If(first.MissingTools is not null, first.MissingTools);
                var form = first.WaitForState(s => s.TryGetProperty("consentButton", out var b) && b.ValueKind == JsonValueKind.Object, "the consent form");
                first.Click(form.GetProperty("consentButton"));
                first.WaitForState(s => s.GetProperty("adShowing").GetBoolean(), "the greeting ad of the first start");
            }

            using var second = new AdsRestartWindowSession(folder);
            var clock = Stopwatch.StartNew();
            var state = second.WaitForState(s =>
            {
                // Checked on each state the wait looks at, so a form shown only briefly before the
                // ad fails the test too.
                Assert.False(s.TryGetProperty("consentFormShown", out var shown) && shown.GetBoolean(), "The second start showed the consent form.");
                return s.TryGetProperty("adShowing", out var ad) && ad.GetBoolean();
            }, "the greeting ad of the second start");

            Assert.Equal("AppOpen", state.GetProperty("adFormat").GetString());
            Assert.True(clock.Elapsed < WindowSession.Timeout);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
