/*
 * Times each tick of a FrameLoopWorld separately and sorts the samples to read percentiles, while
 * allocation is averaged over the same frames.
 */
using System.Diagnostics;

/// <summary>Median CPU time and allocated bytes per frame of the engine loop in steady state.</summary>
public static class FrameLoopHarness
{
    public static void Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20_000;
        var loop = new FrameLoopWorld();
        // Created before the byte counter is first read, so the buffer does not count as the
        // loop's allocation.
        var samples = new double[frames];
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            loop.World.Tick(1.0 / 60);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(samples);
        Console.WriteLine($"frame loop ({FrameLoopWorld.Components} components, {FrameLoopWorld.WaitingTasks} waiting tasks, {frames} frames)");
        // With the default 20,000 frames these are the sorted samples at index 10,000 and 19,000.
        Console.WriteLine($"  median {samples[frames / 2]:F1} us/frame, p95 {samples[frames * 95 / 100]:F1} us/frame");
        Console.WriteLine($"  allocated {(double)allocated / frames:F2} bytes/frame");
    }
}
