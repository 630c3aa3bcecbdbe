using Stackyard.Engine;
using Stackyard.Engine.Tests.Support;
using Stackyard.Game.Tests.Shared;
using Stackyard.Sdk.Ads;
using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Firebase;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;
using VelmorScripts;

namespace Stackyard.Game.Tests.Services;

/// <summary>
/// The whole game's start-up against a remote configuration that answers at once, late or never, a player who
/// answers the consent form at once or late, on a first start, a later one, and one whose saved settings say "ads
/// off". The world holds its clock for the service a little, as a virtual-clock run does, and the service answers
/// when the world's clock says so, whatever the wall clock does: one that has not answered when the hold ends
/// answers once the game's clock has moved on past its delay.
/// </summary>
public sealed class StartUpTimingTests
{
    /// <summary>Seconds of game time after which the splash must have moved on, beside the player's own time on the form.</summary>
    private const double SplashBound = 10;

    private const double Never = double.PositiveInfinity;

    private static readonly TimeSpan Hold = TimeSpan.FromSeconds(1);

    public static TheoryData<double, double, Start> Cases()
    {
        var cases = new TheoryData<double, double, Start>();
        foreach (var fetch in new[] { 0, 3, 20, Never })
        {
            foreach (var consent in new[] { 0, 30 })
            {
                cases.Add(fetch, consent, Start.First);
            }
            cases.Add(fetch, 0, Start.Later);
            cases.Add(fetch, 0, Start.AdsOffSaved);
        }
        return cases;
    }

    public enum Start
    {
        First,
        Later,
        AdsOffSaved,
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_first_network_starts_whenever_consent_allows_and_the_splash_leaves_within_its_bound(double fetchSeconds, double consentSeconds, Start start)
    {
        var folder = Directory.CreateTempSubdirectory("stackyard-startup-").FullName;
        try
        {
            Prepare(folder, start);
            using var run = new StartUpRun(folder, fetchSeconds);
            var playerSeconds = run.Play(consentSeconds);

            var consentAllows = start != Start.AdsOffSaved || fetchSeconds == 0;
            Assert.Equal(StackyardGame.MainMenuSceneIndex, run.ActiveScene);
            Assert.True(run.LeftSplashAt <= SplashBound + playerSeconds, $"The splash left at {run.LeftSplashAt:0.0} s.");
            Assert.DoesNotContain(run.Test.Log.Lines, l => l.Message.StartsWith("Failed to gather consent", StringComparison.Ordinal));
            Assert.Equal(consentAllows, AdsManager._isAdmobAdsInitialized);
            Assert.Equal(consentAllows, run.AdsSeen.Contains(AdFormat.AppOpen));
            Assert.Equal(start == Start.First && consentAllows, run.FormsAnswered == 1);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A later start remembers the consent; "ads off saved" is what an earlier run fetched from its operator.</summary>
    private static void Prepare(string folder, Start start)
    {
        if (start == Start.First)
        {
            return;
        }
        File.WriteAllText(Path.Combine(folder, "SdkConsent"), """{"Version":1,"Status":"Obtained","AnsweredUtc":null}""");
        if (start == Start.AdsOffSaved)
        {
            using var earlier = new ServicesWorld(folder, """{"IsAdsOn": false}""");
            earlier.SettleFetch();
            File.Delete(Path.Combine(folder, "remote-config.json"));
        }
    }

    /// <summary>One start of the game on the service over HTTP, played as a player would until the main menu.</summary>
    private sealed class StartUpRun : IDisposable
    {
        private readonly FakeServiceTransport _transport = new();
        private readonly RemoteServices _services;
        private readonly AdSdkSuite _sdks;

        public StartUpRun(string folder, double fetchSeconds)
        {
            Test = GameTestWorld.Create(seed: 5, development: true, dataFolder: folder, holdClockForTasks: Hold);
            var time = Test.World.Time;
            _transport.Config = async ct =>
            {
                // Read off the main thread, as a clock on the wall would be; the service only looks.
                var due = time.RealTime + fetchSeconds;
                while (time.RealTime < due)
                {
                    await Task.Delay(1, ct);
                }
                return FakeServiceTransport.Json("""{"values": {"IsAdsOn": true}}""");
            };
            _services = new RemoteServices(new RemoteServicesOptions
            {
                DataFolder = folder,
                ServicesAddress = FakeServiceTransport.Address,
                Transport = _transport,
            }, Test.World.Log);
            _sdks = AdSdkSuite.Install(Test.World, new AdSdkOptions { Seed = 5, ForcedDebugGeography = DebugGeography.ConsentRequired });
            StackyardGame.Install(Test.World, _sdks, _services);
        }

        public TestWorld Test { get; }

        public int ActiveScene => Test.World.Scenes.ActiveScene.BuildIndex;

        public double LeftSplashAt { get; private set; } = double.NaN;

        public HashSet<AdFormat> AdsSeen { get; } = [];

        public int FormsAnswered { get; private set; }

        /// <summary>Plays until the menu has been up a while; returns the seconds the player took over the consent form.</summary>
        public double Play(double consentSeconds)
        {
            var formAt = double.NaN;
            var playerSeconds = 0.0;
            for (var frame = 0; frame < 60 * 90 && (double.IsNaN(LeftSplashAt) || Now < LeftSplashAt + 3); frame++)
            {
                if (_sdks.Overlay.ShowingForm is { IsAnswered: false } form)
                {
                    formAt = double.IsNaN(formAt) ? Now : formAt;
                    if (Now >= formAt + consentSeconds)
                    {
                        playerSeconds = Now - formAt;
                        Click(form.ConsentButton!);
                        FormsAnswered++;
                        continue;
                    }
                }
                else if (_sdks.Overlay.ShowingAd is { IsClosed: false, CloseButton: { } close } ad && close.GameObject.ActiveInHierarchy)
                {
                    AdsSeen.Add(ad.Format);
                    Click(close);
                    continue;
                }
                Test.Step();
                if (double.IsNaN(LeftSplashAt) && ActiveScene != StackyardGame.SplashSceneIndex)
                {
                    LeftSplashAt = Now;
                }
            }
            return playerSeconds;
        }

        public void Dispose()
        {
            Assert.True(_services.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10)));
            Test.Dispose();
            _transport.Dispose();
        }

        private double Now => Test.World.Time.RealTime;

        private void Click(Button button) => Test.Click(Test.World.Ui.ScreenRectOf(button.GameObject).Center);
    }
}
