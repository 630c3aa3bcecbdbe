/*
 * Composes the whole game on a development world with simulated ad SDKs and remote services that
 * read a configuration file in the world's data folder. The constructor writes that file, creates
 * the services, installs the game and steps one frame, so a test starts with the splash under way.
 * The tests step frames until the main menu is active and then judge by the clock, the log, the
 * recorded browser calls or the analytics file. Dispose stops the services before it disposes the
 * world.
 */
using Stackyard.Engine.Tests.Support;
using Stackyard.Game.Tests.Shared;
using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Firebase;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Services;

/// <summary>The whole game as the program composes it, with the embedded remote services.</summary>
public sealed class GameStartTests : IDisposable
{
    private readonly TestWorld _test = GameTestWorld.Create(development: true);
    private readonly RemoteServices _services;
    private readonly AdSdkSuite _sdks;
    private readonly RecordingBrowser _browser = new();

    public GameStartTests()
    {
        // The file is in place before the services exist, so the first fetch already finds ads
        // switched off, one web address and one script address.
        File.WriteAllText(Path.Combine(_test.DataFolder, "remote-config.json"),
            """{"IsAdsOn": false, "PrivacyPolicy": "https://velmor.example/remote-privacy", "MoreGames": "javascript:void(0)"}""");
        _test.World.Device.UrlOpener = _browser;
        _services = new RemoteServices(new RemoteServicesOptions { DataFolder = _test.DataFolder }, _test.World.Log);
        _sdks = AdSdkSuite.Install(_test.World, new AdSdkOptions { Seed = 3, ForcedDebugGeography = DebugGeography.ConsentNotRequired });
        StackyardGame.Install(_test.World, _sdks, _services);
        _test.Step();
    }

    private int ActiveScene => _test.World.Scenes.ActiveScene.BuildIndex;

    public void Dispose()
    {
        // The services write to the world's log, so they must have stopped, within ten seconds,
        // before the world goes away.
        Assert.True(_services.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10)));
        _test.Dispose();
    }

    /// <summary>
    /// Limits the wait by real time because the services answer on their own threads; the short
    /// sleep gives them a chance to run between frames. The last check catches a condition that
    /// became true in the final step.
    /// </summary>
    private bool RunUntil(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (condition())
            {
                return true;
            }
            _test.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    [Fact]
    public void With_ads_switched_off_remotely_no_network_starts_and_the_splash_moves_on_soon_on_every_visit()
    {
        Assert.True(RunUntil(() => ActiveScene == StackyardGame.MainMenuSceneIndex));
        Assert.False(AdsManager.Live!.IsAdsAllowedInFirebase);
        Assert.False(AdsManager.isInitialized);
        Assert.Null(_sdks.Overlay.ShowingAd);
        // Reaching the menu before the fallback time shows that the splash did not simply wait out
        // its limit.
        Assert.True(_test.World.Time.RealTime < SplashScene.FallbackSplashSeconds);

        var left = _test.World.Time.RealTime;
        _test.World.Scenes.LoadScene(StackyardGame.SplashSceneIndex);
        // These frames let the load take effect. While the menu was still the active scene, the
        // wait below would succeed at once and prove nothing.
        _test.Step(2);
        Assert.True(_test.RunUntil(() => ActiveScene == StackyardGame.MainMenuSceneIndex, 5));
        Assert.True(_test.World.Time.RealTime - left < 5);
        // The second visit to the splash must leave one bootstrap, and its status line must not be
        // logged again.
        Assert.Single(_test.World.FindObjectsOfType<VelmorScripts.FirebaseManager>());
        Assert.Equal(1, _test.Log.Count("Firebase status available"));
    }

    [Fact]
    public void The_link_buttons_of_the_menu_and_the_level_open_only_the_web_addresses_the_record_holds()
    {
        Assert.True(RunUntil(() => ActiveScene == StackyardGame.MainMenuSceneIndex));
        Click("PrivacyPolicyButton");
        Click("MoreGamesButton");
        _test.World.Scenes.LoadScene(StackyardGame.LevelSceneIndex);
        _test.Step(2);
        Click("PrivacyPolicyButton");
        // The two entries are the privacy clicks in the menu and in the level; the script address
        // behind the more-games button adds only a log line.
        Assert.Equal(["https://velmor.example/remote-privacy", "https://velmor.example/remote-privacy"], _browser.Opened);
        Assert.Single(_test.Log.Lines, l => l.Message.StartsWith("The more-games link", StringComparison.Ordinal));
    }

    [Fact]
    public void The_menu_reports_being_shown_through_the_services()
    {
        Assert.True(RunUntil(() => ActiveScene == StackyardGame.MainMenuSceneIndex));
        var events = Path.Combine(_test.DataFolder, "analytics.jsonl");
        // The event reaches the file some time after the menu appears, so this polls; the
        // existence check comes first because reading a missing file throws.
        Assert.True(RunUntil(() => File.Exists(events) && File.ReadAllText(events).Contains("\"vev_menu_shown\"", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Clicks the centre of the button's screen rectangle, then steps a frame so the click is
    /// handled before the caller goes on.
    /// </summary>
    private void Click(string buttonName)
    {
        var button = _test.World.Find(buttonName)!;
        _test.Click(_test.World.Ui.ScreenRectOf(button).Center);
        _test.Step();
    }
}
