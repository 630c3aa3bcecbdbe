/*
 * Drives the ad inspector inside a fully installed game with simulated ad SDKs. The constructor
 * builds a development world, installs the SDKs, then the game on top of them, and steps once so
 * that the scene's objects exist. Tests wait for the ad shown at startup, usually close it to
 * reach scene 1, open the inspector by key, press its buttons by name and read its report text.
 * Since the report is refreshed periodically, the world has to run a little before new state is
 * read.
 */
using Stackyard.Engine;
using Stackyard.Engine.Tests.Support;
using Stackyard.Game.Tests.Shared;
using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads;

public sealed class AdInspectorTests : IDisposable
{
    private readonly TestWorld _test;
    private readonly AdSdkSuite _sdks;

    public AdInspectorTests()
    {
        // The inspector exists only in development builds, as the last test confirms, so this flag
        // is needed for the others to find it.
        _test = GameTestWorld.Create(development: true);
        _sdks = AdSdkSuite.Install(_test.World, new AdSdkOptions { Seed = 5, ForcedDebugGeography = DebugGeography.ConsentNotRequired });
        StackyardGame.Install(_test.World, _sdks);
        _test.Step();
    }

    private GameWorld World => _test.World;

    /// <summary>
    /// Looks the inspector up again on each access; using the result fails if the scene holds none.
    /// </summary>
    private AdInspector Inspector => World.FindObjectOfType<AdInspector>()!;

    public void Dispose() => _test.Dispose();

    [Fact]
    public void F10_opens_the_inspector_with_the_framework_s_state_and_events()
    {
        Assert.False(Inspector.IsOpen);
        // The pattern rejects both no ad and an ad view that is already closed. The ad is then
        // left open, because the paused time scale and the scheduled scene change are expected in
        // the report.
        Assert.True(_test.RunUntil(() => _sdks.Overlay.ShowingAd is { IsClosed: false }, 10));
        _test.PressKey(AdInspector.ToggleKey);
        _test.Run(0.3);

        Assert.True(Inspector.IsOpen);
        var text = Inspector.StateText;
        Assert.StartsWith("Profile test", Inspector.stateLines[0].Text, StringComparison.Ordinal);
        Assert.Contains("AdMob started True", text, StringComparison.Ordinal);
        Assert.Contains("Scene change scheduled: to 1", text, StringComparison.Ordinal);
        Assert.Contains("Time scale 0, pause held by ads", text, StringComparison.Ordinal);
        Assert.Contains("AdMob app-open opened", text, StringComparison.Ordinal);
        // Looks for an event line that names its thread, either main or a numbered worker.
        Assert.Matches(@"s  (main|worker \d+)  ", text);

        _test.PressKey(AdInspector.ToggleKey);
        Assert.False(Inspector.IsOpen);
    }

    [Fact]
    public void The_inspector_s_buttons_load_and_show_a_format_on_a_network_and_switch_the_profile()
    {
        Assert.True(_test.RunUntil(() => _sdks.Overlay.ShowingAd is { IsClosed: false }, 10));
        _sdks.Overlay.ShowingAd!.CloseButton!.OnClick.Invoke();
        Assert.True(_test.RunUntil(() => World.Scenes.ActiveScene.BuildIndex == 1, 5));
        _test.PressKey(AdInspector.ToggleKey);

        Click("InspectorProfile");
        // One click goes from the test profile to no-fill, and four more come back to test, so the
        // button cycles through five profiles.
        Assert.Equal(AdsProfile.NoFill, _sdks.Profile);
        Click("InspectorProfile");
        Click("InspectorProfile");
        Click("InspectorProfile");
        Click("InspectorProfile");
        Assert.Equal(AdsProfile.Test, _sdks.Profile);

        Click("InspectorUnityLoadRewarded");
        // Showing has to wait until the load has finished, or there would be no ad to show.
        Assert.True(_test.RunUntil(() => AdsManager.Live!.isUnityRewardedAdReady, 5));
        Click("InspectorUnityShowRewarded");
        Assert.True(_test.RunUntil(() => _sdks.Overlay.ShowingAd is { IsClosed: false, Format: Stackyard.Sdk.Ads.AdFormat.Rewarded }, 5));
    }

    [Fact]
    public void Each_format_s_row_shows_its_own_error_and_refusal_and_not_another_format_s()
    {
        ReachMenuWithInspector();
        // Switched only after the menu is reached, because getting there depends on a startup ad
        // that fills.
        _sdks.Profile = AdsProfile.NoFill;

        Click("InspectorAdmobLoadInterstitialSplash");
        // Waits for the failed load to end, so that the show request finds no ad and leaves a
        // refusal beside the error.
        Assert.True(_test.RunUntil(() => !AdsManager.Live!.IsAdmobInterstitialSplashAdLoading, 5));
        Click("InspectorAdmobShowInterstitialSplash");
        _test.Run(0.5);

        var splash = Row("Splash");
        Assert.Contains("last error: ", splash[2], StringComparison.Ordinal);
        Assert.Contains("AdMob load failed", splash[2], StringComparison.Ordinal);
        Assert.Contains("no ad ready", splash[1], StringComparison.Ordinal);
        // Skips the row's title line and compares the two below it, which must be untouched by the
        // splash format's failure.
        Assert.Equal(["   last refusal: none", "   last error: none"], Row("Interstitial")[1..]);
    }

    [Fact]
    public void The_banner_rows_show_each_network_s_banner_and_its_buttons_move_it_between_networks()
    {
        ReachMenuWithInspector();
        // No button has been pressed yet: the game brings up the first banner itself once it is in
        // the menu.
        Assert.True(_test.RunUntil(() => AdsManager.Live!.IsBannerShowing, 10));
        _test.Run(0.5);
        Assert.Matches(@"^Banner AdMob  loaded True, shown True, \d+x\d+ px, Bottom$", Row("Banner AdMob")[0]);

        Click("InspectorUnityShowBanner");
        Assert.True(_test.RunUntil(() => AdsManager.Live!.BannerNetwork == AdNetworks.Unity && AdsManager.Live.IsBannerShowing, 10));
        _test.Run(0.5);
        Assert.Matches(@"^Banner Unity  loaded True, shown True, \d+x\d+ px, BottomCenter$", Row("Banner Unity")[0]);
        // Moving to the other network also unloads the previous banner instead of only hiding it.
        Assert.StartsWith("Banner AdMob  loaded False, shown False", Row("Banner AdMob")[0], StringComparison.Ordinal);

        Click("InspectorUnityHideBanner");
        _test.Run(0.5);
        // Hiding keeps the banner loaded, whereas destroying it below clears both flags.
        Assert.StartsWith("Banner Unity  loaded True, shown False", Row("Banner Unity")[0], StringComparison.Ordinal);
        Click("InspectorUnityDestroyBanner");
        _test.Run(0.5);
        Assert.StartsWith("Banner Unity  loaded False, shown False", Row("Banner Unity")[0], StringComparison.Ordinal);
        Click("InspectorAdmobLoadBanner");
        Assert.True(_test.RunUntil(() => AdsManager.Live!.isAdmobBannerLoaded, 10));
    }

    [Fact]
    public void A_normal_build_has_no_inspector()
    {
        using var normal = GameTestWorld.Create();
        StackyardGame.Install(normal.World, GameTestWorld.AdSdks(normal.World));
        normal.Step();

        // Finding the ads manager proves that the ad layer was installed, so the missing inspector
        // is due to the build kind and not to a failed setup.
        Assert.NotNull(normal.World.FindObjectOfType<AdsManager>());
        Assert.Null(normal.World.FindObjectOfType<AdInspector>());
    }

    /// <summary>
    /// Expects a freshly installed game with the startup ad still to come, and leaves the inspector
    /// open in scene 1. The key toggles, so pressing it again would close the inspector.
    /// </summary>
    private void ReachMenuWithInspector()
    {
        Assert.True(_test.RunUntil(() => _sdks.Overlay.ShowingAd is { IsClosed: false }, 10));
        _sdks.Overlay.ShowingAd!.CloseButton!.OnClick.Invoke();
        Assert.True(_test.RunUntil(() => World.Scenes.ActiveScene.BuildIndex == 1, 5));
        _test.PressKey(AdInspector.ToggleKey);
    }

    /// <summary>The report's line that starts with <paramref name="header"/> and the two under it.</summary>
    private string[] Row(string header)
    {
        // Runs one refresh period so that the text reflects what was clicked before.
        _test.Run(AdInspector.RefreshSeconds);
        var lines = Inspector.StateText.Split('\n');
        // The added space makes the header match as a whole word, so "Splash" cannot match a
        // longer word that begins the same way.
        var at = Array.FindIndex(lines, l => l.StartsWith(header + " ", StringComparison.Ordinal));
        Assert.True(at >= 0, $"No row \"{header}\" in:\n{Inspector.StateText}");
        // Clamped to the end of the report, so a header among the last two lines gives fewer than
        // three entries.
        return lines[at..Math.Min(lines.Length, at + 3)];
    }

    private void Click(string name)
    {
        var button = World.Ui.FindButton(name);
        Assert.NotNull(button);
        // Clicks at the button's place on screen, so the press takes the pointer's path through
        // the UI instead of calling the listener directly.
        _test.Click(World.Ui.ScreenRectOf(button.GameObject).Center);
    }
}
