using System.Text.Json;

namespace Stackyard.Desktop.Tests.Window;

/// <summary>
/// The ad layer in the real window: the first start's consent form and greeting ad, then the development inspector
/// showing an interstitial and a rewarded ad, with the pause reported during each ad and its end after the close.
/// </summary>
public sealed class AdsWindowTests(AdsWindowSession session) : IClassFixture<AdsWindowSession>
{
    [SkippableFact]
    public void Consent_then_the_greeting_ad_then_the_menu_and_the_inspector_s_ads_pause_the_game_until_closed()
    {
        Skip.If(session.MissingTools is not null, session.MissingTools);
        var form = session.WaitForState(s => s.TryGetProperty("consentButton", out var b) && b.ValueKind == JsonValueKind.Object, "the consent form");
        Assert.Equal(0, form.GetProperty("sceneIndex").GetInt32());
        session.Click(form.GetProperty("consentButton"));

        var greeting = WaitForClosableAd("the app-open ad");
        Assert.Equal("AppOpen", greeting.GetProperty("adFormat").GetString());
        AssertPausedByAds(greeting);
        session.Click(greeting.GetProperty("adCloseButton"));
        var menu = session.WaitForState(s => s.GetProperty("sceneIndex").GetInt32() == 1 && !s.GetProperty("adShowing").GetBoolean(), "the main menu");
        Assert.False(menu.GetProperty("consentFormShown").GetBoolean());

        PressKey("F10");
        var inspector = session.WaitForState(s => s.GetProperty("adInspectorOpen").GetBoolean(), "the ad inspector");
        session.Click(inspector.GetProperty("inspectorAdmobLoadInterstitial"));
        var loaded = session.WaitForState(s => s.GetProperty("admobInterstitialReady").GetBoolean(), "an interstitial to load");
        session.Click(loaded.GetProperty("inspectorAdmobShowInterstitial"));
        var interstitial = WaitForClosableAd("the interstitial's close button");
        Assert.Equal("Interstitial", interstitial.GetProperty("adFormat").GetString());
        AssertPausedByAds(interstitial);
        session.Click(interstitial.GetProperty("adCloseButton"));
        AssertRunningAgain("the interstitial");

        var open = session.WaitForState(s => s.GetProperty("adInspectorOpen").GetBoolean(), "the ad inspector after the ad");
        session.Click(open.GetProperty("inspectorUnityLoadRewarded"));
        var ready = session.WaitForState(s => s.GetProperty("unityRewardedReady").GetBoolean(), "a rewarded ad to load");
        session.Click(ready.GetProperty("inspectorUnityShowRewarded"));
        var rewarded = WaitForClosableAd("the rewarded ad to be watched to its end");
        Assert.Equal("Rewarded", rewarded.GetProperty("adFormat").GetString());
        Assert.True(rewarded.GetProperty("adRewardEarned").GetBoolean());
        AssertPausedByAds(rewarded);
        session.Click(rewarded.GetProperty("adCloseButton"));
        AssertRunningAgain("the rewarded ad");
        var log = Path.Combine(session.DataFolder, "stackyard.log");
        session.WaitForState(_ => File.ReadAllText(log).Contains("Ad inspector: rewarded result Finished", StringComparison.Ordinal), "the reward in the log");
    }

    /// <summary>
    /// The ad on screen with its close button, once the game has heard it open: the overlay draws the ad in the frame
    /// it is shown, while the network's "opened" answer reaches the game's main thread some frames later, later still
    /// on a loaded machine. An ad that the game never hears open while it is up fails the wait.
    /// </summary>
    private JsonElement WaitForClosableAd(string what) =>
        session.WaitForState(
            s => s.GetProperty("adShowing").GetBoolean() && s.GetProperty("adCloseButton").ValueKind == JsonValueKind.Object
                && s.GetProperty("fullpageAdOn").GetBoolean(),
            $"{what}, heard open by the game");

    private static void AssertPausedByAds(JsonElement state)
    {
        Assert.Equal(0, state.GetProperty("timeScale").GetDouble());
        Assert.Equal("ads", state.GetProperty("adsPauseHolder").GetString());
    }

    private void AssertRunningAgain(string ad)
    {
        var after = session.WaitForState(s => !s.GetProperty("adShowing").GetBoolean() && s.GetProperty("timeScale").GetDouble() == 1,
            $"the game to run again after {ad}");
        Assert.Equal("none", after.GetProperty("adsPauseHolder").GetString());
        Assert.False(after.GetProperty("adLoadingPanelOn").GetBoolean());
    }

    private void PressKey(string key)
    {
        session.Tool("xdotool", "keydown", "--window", session.WindowId, key);
        Thread.Sleep(200);
        session.Tool("xdotool", "keyup", "--window", session.WindowId, key);
    }
}
