/*
 * Setup builds two worlds that differ in who starts the ad SDKs, the ads manager or the setup code
 * itself, and runs both through ten virtual seconds of start-up. Each benchmark then ticks its own
 * world by one frame, so the gap between the two results is what the manager adds. Both worlds
 * share the static GameContext, so the one to be ticked has to be named there first.
 */
using BenchmarkDotNet.Attributes;
using Stackyard.Engine;
using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

/// <summary>
/// One frame of a world with both ad SDKs up and idle, with and without the ads manager: the difference is the
/// manager's own frame cost.
/// </summary>
[MemoryDiagnoser]
public class AdsManagerIdleBenchmark
{
    private GameWorld _withManager = null!;
    private GameWorld _withoutManager = null!;

    [GlobalSetup]
    public void Setup()
    {
        _withoutManager = IdleWorld(withManager: false);
        _withManager = IdleWorld(withManager: true);
    }

    [Benchmark(Baseline = true, Description = "idle frame, SDKs up, no ads manager")]
    public void WithoutManager()
    {
        // Setup leaves the static GameContext at the world with the manager, so without this line
        // the baseline would tick one world while code that asks GameContext got the other.
        GameContext.World = _withoutManager;
        _withoutManager.Tick(1.0 / 60);
    }

    [Benchmark(Description = "idle frame, SDKs up, ads manager started")]
    public void WithManager()
    {
        GameContext.World = _withManager;
        _withManager.Tick(1.0 / 60);
    }

    private static GameWorld IdleWorld(bool withManager)
    {
        // A new folder name for each world keeps the two from reading each other's saved data.
        var world = new GameWorld(new WorldOptions
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "stackyard-ads-bench-" + Guid.NewGuid().ToString("N")),
            RandomSeed = 1,
        });
        GameContext.World = world;
        var sdks = AdSdkSuite.Install(world, new AdSdkOptions { ForcedDebugGeography = DebugGeography.ConsentNotRequired });
        GameContext.AdSdks = sdks;
        AdsAssets.Register(world);
        world.Scenes.Register(new MenuLikeScene());
        world.Scenes.LoadScene(0);
        world.Tick(1.0 / 60);
        if (withManager)
        {
            var manager = AdsManager.Instance!;
            manager.ShowAppOpenAd = false;
            manager.FncInitializeAdNetworks();
        }
        else
        {
            // Starts the two SDKs directly with callbacks that do nothing, so the baseline also
            // carries started SDKs and lacks only the manager.
            sdks.MobileAds.Initialize(_ => { });
            sdks.UnityAds.Initialize("bench", true, new NoListener());
        }
        // Ten seconds of frames: both networks report their start and every timer of the start-up runs out.
        for (var i = 0; i < 600; i++)
        {
            world.Tick(1.0 / 60);
        }
        // A start that did not finish ends the setup with an exception, so the benchmark cannot
        // time a manager that is still starting.
        if (withManager && !AdsManager.isInitialized)
        {
            throw new InvalidOperationException("The ad networks did not start.");
        }
        return world;
    }

    private sealed class MenuLikeScene : ISceneBuilder
    {
        public string Name => "Menu";

        public void Build(GameWorld world)
        {
        }
    }

    private sealed class NoListener : Stackyard.Sdk.Ads.Unity.IUnityInitializationListener
    {
        public void OnInitializationComplete()
        {
        }

        public void OnInitializationFailed(Stackyard.Sdk.Ads.Unity.UnityInitializationError error, string message)
        {
        }
    }
}
