using System.Diagnostics;
using System.Globalization;
using Stackyard.Engine;
using VelmorAdScripts;

/// <summary>
/// `main-thread-queue [PRODUCERS] [JOBS]`: producer threads (default 8) post jobs (default 100,000 each) to the
/// world's main-thread queue and, in a second run, through the ads manager's hand-over, while the main thread runs
/// frames; prints whether any job was lost, ran out of its producer's order or ran on another thread than the main
/// one (each job checks its thread), and the cost per job; exit code 1 when any was.
/// </summary>
public static class MainThreadQueueHarness
{
    public static void Run(string[] args)
    {
        var producers = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 8;
        var jobs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100_000;
        var folder = Path.Combine(Path.GetTempPath(), "stackyard-queue-" + Guid.NewGuid().ToString("N"));
        var world = new GameWorld(new WorldOptions { DataFolder = folder, RandomSeed = 1 });
        GameContext.World = world;
        AdsAssets.Register(world);
        world.Scenes.Register(new EmptyScene());
        world.Scenes.LoadScene(0);
        world.Tick(1.0 / 60);
        var manager = AdsManager.Instance!;
        var passed = Measure("engine main-thread queue", world, producers, jobs, world.MainThread.Post);
        passed &= Measure("ads manager hand-over", world, producers, jobs, job => manager.ExecuteInUpdate(job));
        Environment.ExitCode = passed ? 0 : 1;
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static bool Measure(string name, GameWorld world, int producers, int jobs, Action<Action> post)
    {
        var next = new int[producers];
        var outOfOrder = 0;
        var ran = 0;
        var offMain = 0;
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new Thread[producers];
        using var start = new ManualResetEventSlim();
        for (var p = 0; p < producers; p++)
        {
            var producer = p;
            threads[p] = new Thread(() =>
            {
                start.Wait();
                for (var i = 0; i < jobs; i++)
                {
                    var index = i;
                    post(() =>
                    {
                        // Counted atomically, so a job run on another thread is counted right and shows as such.
                        if (Environment.CurrentManagedThreadId != mainThread)
                        {
                            Interlocked.Increment(ref offMain);
                        }
                        if (Volatile.Read(ref next[producer]) != index)
                        {
                            Interlocked.Increment(ref outOfOrder);
                        }
                        Volatile.Write(ref next[producer], index + 1);
                        Interlocked.Increment(ref ran);
                    });
                }
            });
            threads[p].Start();
        }
        var clock = Stopwatch.StartNew();
        start.Set();
        var frames = 0;
        var total = producers * jobs;
        while (Volatile.Read(ref ran) < total && clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            world.Tick(1.0 / 60);
            frames++;
        }
        clock.Stop();
        foreach (var thread in threads)
        {
            thread.Join();
        }
        var passed = ran == total && outOfOrder == 0 && offMain == 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {producers} producers x {jobs:N0} jobs: {ran:N0} ran, {total - ran:N0} lost, {outOfOrder} out of producer order, "
            + $"{offMain} off the main thread; {clock.Elapsed.TotalMilliseconds * 1e6 / total:0} ns per job (post and run) over {frames} frames: "
            + $"{(passed ? "passed" : "FAILED")}"));
        return passed;
    }

    private sealed class EmptyScene : ISceneBuilder
    {
        public string Name => "Empty";

        public void Build(GameWorld world)
        {
        }
    }
}
