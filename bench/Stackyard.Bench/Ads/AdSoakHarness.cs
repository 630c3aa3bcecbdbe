using System.Diagnostics;
using System.Globalization;
using Stackyard.Engine;
using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

/// <summary>
/// `ads-soak [REQUESTS_PER_FORMAT] [SEED]`: the long chaos soak of the ad layer in the real game on a virtual clock
/// (default 500 requests of each full-screen format), printing its figures; exit code 1 when a rule was broken.
/// </summary>
public static class AdSoakHarness
{
    public static void Run(string[] args)
    {
        var perFormat = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 500;
        var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var folder = Path.Combine(Path.GetTempPath(), "stackyard-ads-soak-" + Guid.NewGuid().ToString("N"));
        var world = new GameWorld(new WorldOptions { DataFolder = folder, RandomSeed = seed, IsDevelopmentBuild = true });
        GameContext.World = world;
        var sdks = AdSdkSuite.Install(world, new AdSdkOptions
        {
            Profile = AdsProfile.Chaos,
            Seed = seed,
            ForcedDebugGeography = DebugGeography.ConsentRequired,
        });
        StackyardGame.Install(world, sdks);
        var soak = new AdSoakRun(world, sdks, seed, perFormat);
        var clock = Stopwatch.StartNew();
        long frames = 0;
        while (!soak.Finished && frames < 60L * 60 * 60 * 10)
        {
            soak.BeforeFrame();
            world.Tick(1.0 / 60);
            frames++;
        }
        Console.WriteLine(soak.Summary());
        if (args.Length > 2 && AdsManager.Live is { } manager)
        {
            // A third argument prints the manager's final state, as the inspector shows it.
            Console.WriteLine(AdInspectorReport.Of(manager));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ad soak: {frames} frames, {frames / 60.0 / 60:0.0} virtual minutes in {clock.Elapsed.TotalSeconds:0.0} s of wall time"));
        world.NotifyQuit();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
        Environment.ExitCode = soak.Finished && soak.Violations.Count == 0 && soak.UnhandledErrors == 0 && sdks.CallbackFaults == 0 ? 0 : 1;
    }
}
