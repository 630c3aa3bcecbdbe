using System.Diagnostics;
using System.Globalization;
using Stackyard.Engine;
using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Firebase;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

/// <summary>
/// `level-soak [LEVELS] [SEEDS] [state]`: for each seed (default 1,2,3) the bot plays LEVELS levels (default 200)
/// through the game's ad placements under the chaos profile, on a virtual clock that waits for the embedded
/// services as the program's does, then the same levels with ads off, and prints both runs' figures (with the levels
/// that saw an ad of each network) and whether the level progress was the same; exit code 1 when a check failed on
/// any seed, the first network never starting although consent was given among them.
/// </summary>
public static class LevelSoakHarness
{
    public static void Run(string[] args)
    {
        var levels = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        var seeds = args.Length > 1 ? args[1].Split(',').Select(seed => int.Parse(seed, CultureInfo.InvariantCulture)).ToList() : [1, 2, 3];
        var printState = args.Length > 2;
        var passed = true;
        foreach (var seed in seeds)
        {
            Console.WriteLine($"seed {seed}:");
            passed &= RunSeed(levels, seed, printState);
        }
        Console.WriteLine(passed ? "level soak: every check held" : "level soak: a check failed");
        Environment.ExitCode = passed ? 0 : 1;
    }

    private static bool RunSeed(int levels, int seed, bool printState)
    {
        var (chaos, chaosLevels) = Soak(AdsProfile.Chaos, levels, seed, printState);
        var (off, offLevels) = Soak(AdsProfile.Off, levels, seed, printState: false);
        var same = chaosLevels.SequenceEqual(offLevels);
        var firstDifference = chaosLevels.Zip(offLevels).Select((pair, i) => (pair, i)).FirstOrDefault(x => x.pair.First != x.pair.Second);
        Console.WriteLine(same
            ? $"level progress: the same in both runs ({chaosLevels.Count} levels)"
            : $"level progress: differs ({chaosLevels.Count} with chaos, {offLevels.Count} with ads off; first at level index {firstDifference.i}: "
                + $"{firstDifference.pair.First} with chaos, {firstDifference.pair.Second} with ads off)");
        return same && chaos.Violations.Count == 0 && chaos.UnhandledErrors == 0 && chaos.Session.Stalled is null
            && chaosLevels.Count == levels && off.Session.Stalled is null;
    }

    private static (LevelSoakRun Soak, List<(int, BotOutcome, int)> Levels) Soak(AdsProfile profile, int levels, int seed, bool printState)
    {
        var folder = Path.Combine(Path.GetTempPath(), "stackyard-level-soak-" + Guid.NewGuid().ToString("N"));
        var world = new GameWorld(new WorldOptions
        {
            DataFolder = folder,
            RandomSeed = seed,
            IsDevelopmentBuild = true,
            HoldClockForTasks = TimeSpan.FromSeconds(20),
        });
        GameContext.World = world;
        var services = new RemoteServices(new RemoteServicesOptions { DataFolder = world.Storage.DataFolder }, world.Log);
        var sdks = AdSdkSuite.Install(world, new AdSdkOptions
        {
            Profile = profile,
            Seed = seed,
            ForcedDebugGeography = DebugGeography.ConsentRequired,
        });
        StackyardGame.Install(world, sdks, services);
        var soak = new LevelSoakRun(world, sdks, levels, seed);
        var clock = Stopwatch.StartNew();
        long frames = 0;
        while (!soak.Finished && frames < 60L * 60 * 60 * 24)
        {
            soak.BeforeFrame();
            world.Tick(1.0 / 60);
            frames++;
        }
        Console.WriteLine($"{AdsProfiles.NameOf(profile)}: {soak.Summary()}");
        if (printState && AdsManager.Live is { } manager)
        {
            // A third argument prints the manager's final state, as the inspector shows it.
            Console.WriteLine(AdInspectorReport.Of(manager));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{AdsProfiles.NameOf(profile)}: {frames} frames, {frames / 60.0 / 60:0.0} virtual minutes in {clock.Elapsed.TotalSeconds:0.0} s of wall time"));
        world.End();
        services.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
        return (soak, soak.Session.Results.Select(r => (r.Level, r.Outcome, r.Drops)).ToList());
    }
}
