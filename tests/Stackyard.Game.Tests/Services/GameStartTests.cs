using Stackyard.Engine.Tests.Support;
using Stackyard.Game.Tests.Shared;
using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Firebase;
using Stackyard.Sdk.Simulation;
using Stackyard.Engine;
using VelmorAdScripts;
using VelmorScripts;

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
        // "More games" has no web address to go to, so neither scene offers it.
        Assert.Null(_test.World.Ui.FindButton("MoreGamesButton"));
        Click("PrivacyPolicyButton");
        _test.World.Scenes.LoadScene(StackyardGame.LevelSceneIndex);
        _test.Step(2);
        Assert.Null(_test.World.Ui.FindButton("MoreGamesButton"));
        Click("PrivacyPolicyButton");
        Assert.Equal(["https://velmor.example/remote-privacy", "https://velmor.example/remote-privacy"], _browser.Opened);
        Assert.False(Notice().IsShown);
    }

    [Fact]
    public void More_games_shows_once_the_record_has_its_address_and_the_privacy_button_moves_aside_for_it()
    {
        Assert.True(RunUntil(() => ActiveScene == StackyardGame.MainMenuSceneIndex));
        var privacy = _test.World.Ui.FindButton("PrivacyPolicyButton")!;
        var alone = _test.World.Ui.ScreenRectOf(privacy.GameObject).Center;
        SO_Firebase.Instance!.DB.MoreGames = "https://velmor.example/games";
        _test.Step();
        var more = _test.World.Ui.FindButton("MoreGamesButton");
        Assert.NotNull(more);
        var beside = _test.World.Ui.ScreenRectOf(privacy.GameObject);
        Assert.True(beside.Center.X < alone.X && !beside.Contains(_test.World.Ui.ScreenRectOf(more.GameObject).Center));
        Click("MoreGamesButton");
        Assert.Equal(["https://velmor.example/games"], _browser.Opened);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_browser_that_cannot_be_opened_is_said_in_the_game_for_a_few_seconds(bool failsLater)
    {
        Assert.True(RunUntil(() => ActiveScene == StackyardGame.MainMenuSceneIndex));
        _browser.Fails = !failsLater;
        Click("PrivacyPolicyButton");
        if (failsLater)
        {
            Assert.False(Notice().IsShown);
            // The opener's end is heard on another thread, as the process watcher hears it.
            var address = new Uri(_browser.Opened[^1]);
            var watcher = new Thread(() => _test.World.Device.ReportLinkFailure(address));
            watcher.Start();
            watcher.Join();
            _test.Step();
        }
        Assert.True(Notice().IsShown);
        Assert.Contains(_test.World.FindObjectsOfType<UiText>(), t => t.Text == "Visit velmor.example/remote-privacy");
        Assert.True(_test.RunUntil(() => !Notice().IsShown, LinkFailureNotice.ShownSeconds + 0.5));
        Assert.True(_test.World.Time.RealTime > LinkFailureNotice.ShownSeconds);
    }

    private LinkFailureNotice Notice() => _test.World.FindObjectOfType<LinkFailureNotice>()!;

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
