/*
 * Compares one tick of a plain world with one tick of a world that has the ad SDKs installed; the
 * difference is their cost per frame. Setup builds both worlds with the same options and brings
 * them to a steady state. The two benchmarks then only tick.
 */
using BenchmarkDotNet.Attributes;
using Stackyard.Engine;
using Stackyard.Sdk.Ads.Mobile;
using Stackyard.Sdk.Ads.Unity;
using Stackyard.Sdk.Simulation;

/// <summary>What the simulated ad SDKs add to an idle frame: both networks started, an ad held, nothing due.</summary>
[MemoryDiagnoser]
public class SdkIdleFrameBenchmark
{
    private GameWorld _bare = null!;
    private GameWorld _withSdks = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bare = NewWorld();
        _withSdks = NewWorld();
        var sdks = AdSdkSuite.Install(_withSdks, new AdSdkOptions { Seed = 1 });
        sdks.MobileAds.RaiseAdEventsOnMainThread = true;
        // The ad is requested from the completion callback, so loading starts only once
        // initialisation has reported back.
        sdks.MobileAds.Initialize(_ => sdks.MobileAds.LoadInterstitialAd("unit", new AdRequest(), (_, _) => { }));
        sdks.UnityAds.Initialize("1234567", testMode: true, new QuietListener());
        // 300 ticks of 1/60 s make 5 simulated seconds, which keeps start-up work out of the
        // measurement. Both worlds get the same count.
        for (var i = 0; i < 300; i++)
        {
            _bare.Tick(1.0 / 60);
            _withSdks.Tick(1.0 / 60);
        }
    }

    [Benchmark(Baseline = true, Description = "idle frame, no SDKs")]
    public void Bare() => _bare.Tick(1.0 / 60);

    [Benchmark(Description = "idle frame, both ad networks and consent up")]
    public void WithSdks() => _withSdks.Tick(1.0 / 60);

    private static GameWorld NewWorld() =>
        new(new WorldOptions { DataFolder = Path.Combine(Path.GetTempPath(), "stackyard-bench-sdk"), RandomSeed = 1 });

    private sealed class QuietListener : IUnityInitializationListener
    {
        public void OnInitializationComplete()
        {
        }

        public void OnInitializationFailed(UnityInitializationError error, string message)
        {
        }
    }
}
