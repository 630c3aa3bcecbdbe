using BenchmarkDotNet.Attributes;
using Stackyard.Engine;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

/// <summary>
/// One frame of a level being played, without ads and with the level's banner on screen (its top bar moved out of
/// the way, every trigger of the scenes in place): the banner's own frame cost.
/// </summary>
[MemoryDiagnoser]
public class BannerFrameBenchmark
{
    private GameWorld _withoutAds = null!;
    private GameWorld _withBanner = null!;

    [GlobalSetup]
    public void Setup()
    {
        _withoutAds = LevelWorld.Played(1, 1, AdsProfile.Off).World;
        var withBanner = LevelWorld.Played(1, 1, AdsProfile.Test);
        _withBanner = withBanner.World;
        if (!withBanner.IsBannerShowing)
        {
            throw new InvalidOperationException("The level's banner is not on screen.");
        }
    }

    [Benchmark(Baseline = true, Description = "level frame, ads off")]
    public void WithoutAds()
    {
        GameContext.World = _withoutAds;
        _withoutAds.Tick(1.0 / 60);
    }

    [Benchmark(Description = "level frame, banner showing")]
    public void WithBanner()
    {
        GameContext.World = _withBanner;
        _withBanner.Tick(1.0 / 60);
    }
}
