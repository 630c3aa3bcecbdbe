using System.Diagnostics;
using System.Numerics;
using Stackyard.Engine;

/// <summary>
/// CPU time and allocated bytes of one level-scene frame while the look's effects run: stack badges and shadows on a
/// board with placed holders, chip bursts and confetti in the particle pool, a "+N" in flight to the bar. The frames
/// that start an effect are left out of the byte count (a clear makes its caption once); every other frame counts.
/// </summary>
public static class EffectsFrameHarness
{
    private const int EffectEveryFrames = 30;

    public static void Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3000;
        using var level = new LevelWorld(7, 1);
        var world = level.World;
        world.FindObjectOfType<GameManager>()!.StartGame();
        for (var i = 0; i < 120; i++)
        {
            world.Tick(LevelWorld.Frame);
        }
        var particles = world.FindObjectOfType<ParticleLayer>()!;
        var clears = world.FindObjectOfType<ClearEffects>()!;
        var holder = world.FindObjectsOfType<TilesHolder>().First(h => h.Enabled && h.tiles.Count > 0);
        var samples = new List<double>(frames);
        long bytes = 0;
        long counted = 0;
        var peak = 0;
        for (var frame = 0; frame < frames; frame++)
        {
            var starts = frame % EffectEveryFrames == 0;
            if (starts)
            {
                particles.Burst(new Vector3(0, 1.5f, 0), TilePalette.Colors[frame / EffectEveryFrames % TilePalette.Colors.Length], 44, 3.4f, 0.2f, 1f);
                particles.Confetti(TilePalette.Colors, 30, 3.2f);
                clears.Play(holder, 10);
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            world.Tick(LevelWorld.Frame);
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            if (!starts)
            {
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                counted++;
            }
            peak = Math.Max(peak, particles.Count);
        }
        samples.Sort();
        Console.WriteLine($"level frame with effects running ({frames} frames, up to {peak} particles of {ParticleLayer.Capacity})");
        Console.WriteLine($"  median {samples[samples.Count / 2]:F1} us/frame, p95 {samples[samples.Count * 95 / 100]:F1} us/frame");
        Console.WriteLine($"  allocated on frames that start no effect: {(double)bytes / Math.Max(1, counted):F1} bytes/frame");
    }
}
