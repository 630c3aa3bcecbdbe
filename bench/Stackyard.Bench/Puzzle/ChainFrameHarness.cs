using System.Diagnostics;
using System.Numerics;
using Stackyard.Engine;

/// <summary>
/// CPU time and allocated bytes of one level-scene frame while a check chain runs on a full board: every cell gets
/// a placed holder, then an all-holders pass starts and frames are timed until the chain rests.
/// </summary>
public static class ChainFrameHarness
{
    public static void Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20;
        var samples = new List<double>();
        long steadyBytes = 0;
        long steadyFrames = 0;
        for (var round = 1; round <= rounds; round++)
        {
            using var level = new LevelWorld(round, 1);
            var world = level.World;
            for (var i = 0; i < 60; i++)
            {
                world.Tick(LevelWorld.Frame);
            }
            FillBoard(world);
            for (var i = 0; i < 3; i++)
            {
                world.Tick(LevelWorld.Frame);
            }
            var checker = world.FindObjectOfType<TilesHolderChecker>()!;
            checker.CheckAllTilesHolder();
            var frame = 0;
            while ((checker.IsChainRunning || frame < 600) && frame < 60 * 60)
            {
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                world.Tick(LevelWorld.Frame);
                samples.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
                if (frame >= 60)
                {
                    steadyBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
                    steadyFrames++;
                }
                frame++;
            }
        }
        samples.Sort();
        Console.WriteLine($"level frame on a full board while a chain runs ({samples.Count} frames over {rounds} boards)");
        Console.WriteLine($"  median {samples[samples.Count / 2]:F1} us/frame, p95 {samples[samples.Count * 95 / 100]:F1} us/frame");
        Console.WriteLine($"  allocated after the first second: {(double)steadyBytes / Math.Max(1, steadyFrames):F1} bytes/frame");
    }

    /// <summary>Puts a dealt holder on every free cell, as the pre-placed layouts do.</summary>
    private static void FillBoard(GameWorld world)
    {
        var template = world.Assets.Require<Template>(GameAssets.TilesHolderTemplate);
        foreach (var cell in world.FindGameObjectsWithTag(TilesHolder.GroundTileTag))
        {
            var holder = world.Instantiate(template, cell.Transform.Position + new Vector3(0, TilesHolder.TileStep, 0), Quaternion.Identity);
            var tiles = holder.RequireComponent<TilesHolder>();
            tiles.Enabled = true;
            tiles.groundTile = cell.Transform;
            holder.Layer = TileController.PlacedLayer;
            cell.Tag = GameObject.UntaggedTag;
        }
    }
}
