using System.Diagnostics;
using Stackyard.Engine;
using Stackyard.Game.Tests.Ads;
using Stackyard.Game.Tests.Shared;
using Stackyard.Sdk.Firebase;
using VelmorAdScripts;
using VelmorScripts;

namespace Stackyard.Game.Tests.Services;

/// <summary>
/// One run of the game's remote-services layer: a test world with the ad framework's assets, a splash scene holding
/// the ads manager and the service bootstrap as the game places them, and the embedded remote services on the
/// world's data folder (or none). The services answer on worker threads, so <see cref="Settle"/> steps frames until
/// a condition holds, within a real-time limit.
/// </summary>
public sealed class ServicesWorld : IDisposable
{
    public ServicesWorld(string folder, string? remoteConfig = null, bool development = true, bool withServices = true,
        Func<RemoteServicesOptions, RemoteServicesOptions>? options = null, Action<GameWorld>? splash = null,
        Action<FirebaseManager>? bootstrap = null)
    {
        Directory.CreateDirectory(folder);
        var configFile = Path.Combine(folder, "remote-config.json");
        if (remoteConfig is null)
        {
            File.Delete(configFile);
        }
        else
        {
            File.WriteAllText(configFile, remoteConfig);
        }
        Test = GameTestWorld.Create(development: development, dataFolder: folder);
        if (withServices)
        {
            var chosen = new RemoteServicesOptions { DataFolder = folder, AnalyticsFlushInterval = TimeSpan.FromMilliseconds(20) };
            Services = new RemoteServices(options?.Invoke(chosen) ?? chosen, World.Log);
            GameContext.RemoteServices = Services;
        }
        AdsAssets.Register(World);
        World.Scenes.Register(new AdsTestScene("Splash", world =>
        {
            _ = AdsManager.Instance;
            splash?.Invoke(world);
            SplashScene.BuildServiceBootstrap(world);
            bootstrap?.Invoke(world.FindObjectOfType<FirebaseManager>()!);
        }));
        World.Scenes.Register(new AdsTestScene("Menu"));
        World.Scenes.LoadScene(0);
        Test.Step();
    }

    public TestWorld Test { get; }

    public GameWorld World => Test.World;

    public RemoteServices? Services { get; }

    public AdsManager Manager => AdsManager.Live!;

    public FirebaseManager Bootstrap => World.FindObjectOfType<FirebaseManager>()!;

    public SO_Firebase.ClsDB Record => SO_Firebase.Instance!.DB;

    /// <summary>How often the ads manager was asked to start its networks (development builds log each time).</summary>
    public int NetworkStarts => Test.Log.Count("InitializeAdNetworks()");

    public int Logged(string line) => Test.Log.Count(line);

    public IReadOnlyList<string> Warnings => [.. Test.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message)];

    public bool Settle(Func<bool> condition, double realSeconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < realSeconds)
        {
            if (condition())
            {
                return true;
            }
            Test.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Runs until remote configuration has handed over to the ad networks.</summary>
    public void SettleFetch() =>
        Assert.True(Settle(() => Logged("After Initializing Ad Networks") + Logged("Fetch failed for unknown reason") > 0), "The fetch did not end.");

    public void Dispose()
    {
        if (Services is not null)
        {
            Assert.True(Services.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10)), "The services did not stop.");
        }
        Test.Dispose();
    }
}
