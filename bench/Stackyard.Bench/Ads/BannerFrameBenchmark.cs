using BenchmarkDotNet.Attributes;
using Stackyard.Engine;
using Stackyard.Sdk.Consent;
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
        _withoutAds = LevelWorld(AdsProfile.Off);
        _withBanner = LevelWorld(AdsProfile.Test);
        if (GameContext.AdSdksOf(_withBanner)?.Overlay.VisibleBanner is null)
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

    /// <summary>The game from its splash into a started level, pressing what a player would; ads are closed as they come.</summary>
    private static GameWorld LevelWorld(AdsProfile profile)
    {
        var world = new GameWorld(new WorldOptions
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "stackyard-banner-bench-" + Guid.NewGuid().ToString("N")),
            RandomSeed = 1,
        });
        GameContext.World = world;
        var sdks = AdSdkSuite.Install(world, new AdSdkOptions
        {
            Profile = profile,
            Seed = 1,
            ForcedDebugGeography = DebugGeography.ConsentNotRequired,
            CloseCountdownSeconds = 1,
        });
        StackyardGame.Install(world, sdks);
        for (var frame = 0; frame < 60 * 120; frame++)
        {
            world.Tick(1.0 / 60);
            if (sdks.Overlay.ShowingAd is { IsClosed: false, CloseButton.GameObject.ActiveInHierarchy: true } ad)
            {
                ad.CloseButton!.OnClick.Invoke();
                continue;
            }
            if (sdks.Overlay.IsShowingAd)
            {
                continue;
            }
            var level = world.FindObjectOfType<GameManager>();
            if (level is null)
            {
                if (world.Scenes.ActiveScene.BuildIndex == StackyardGame.MainMenuSceneIndex && frame % 120 == 0)
                {
                    world.Ui.FindButton("PlayButton")?.OnClick.Invoke();
                }
                continue;
            }
            if (level.gamePanel is { ActiveInHierarchy: false })
            {
                world.Ui.FindButton("PlayButton")?.OnClick.Invoke();
                continue;
            }
            var bannerWanted = profile != AdsProfile.Off;
            if (!bannerWanted || sdks.Overlay.VisibleBanner is not null && world.Find("TopBar")?.GetComponent<AnimationStatePlayer>() is { IsPlaying: false })
            {
                // A few more seconds, so every timer of the way in has run out.
                for (var i = 0; i < 600; i++)
                {
                    world.Tick(1.0 / 60);
                }
                return world;
            }
        }
        throw new InvalidOperationException("The game did not reach a started level.");
    }
}
