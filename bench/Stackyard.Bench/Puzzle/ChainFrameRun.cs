using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Stackyard.Engine;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

/// <summary>
/// Frames of the level scene while a check chain runs on a full board: every free cell gets a dealt holder, then one
/// whose top colour a neighbour shares starts its one-holder pass as a drop would, and each frame is timed until the
/// chain hands the drag back to the tray (the chain ended) or the frame cap cuts it off. Every board is a fresh load
/// of the level in one world, as the game reloads it level after level; untimed boards first let the JIT finish its
/// tiers and the world's pools grow. The sample buffer is allocated up front so that only the game's allocations
/// count. The level is one whose slider a full board cannot fill, so no chain ends in a win.
/// </summary>
public sealed class ChainFrameRun : IDisposable
{
    public const int FrameCap = 60 * 60;

    private const int ChainLevel = 50;

    private static readonly double MicrosecondsPerTick = 1e6 / Stopwatch.Frequency;

    private readonly BoardSize _board;
    private readonly LevelWorld _level;
    private readonly double[] _samples;
    private int _count;
    private long _bytes;
    private int _allocatingFrames;
    private long _laterBytes;
    private int _laterFrames;
    private int _ended;
    private int _cut;
    private int _boards;
    private int _played;

    public ChainFrameRun(BoardSize board, int boards, int seed = 1)
        : this(new LevelWorld(seed, ChainLevel, board), board, boards)
    {
    }

    private ChainFrameRun(LevelWorld level, BoardSize board, int boards)
    {
        _board = board;
        _samples = new double[boards * FrameCap];
        _level = level;
    }

    /// <summary>The chain level reached as a player reaches it, with the ads of <paramref name="profile"/>.</summary>
    public static ChainFrameRun Played(AdsProfile profile, int boards, int seed = 1) =>
        new(LevelWorld.Played(seed, ChainLevel, profile), BoardSize.Standard, boards);

    public BoardSize Board => _board;

    public double P95 => Percentile(95);

    /// <summary>Measured boards that began with a banner on screen.</summary>
    public int BoardsWithBanner { get; private set; }

    public double BytesPerFrame => (double)_bytes / Math.Max(1, _count);

    public double Median => Percentile(50);

    public double Mean { get; private set; }

    /// <summary>Plays untimed boards with pauses between them, so the background JIT promotes the hot methods.</summary>
    public void WarmUp(int boards)
    {
        for (var i = 0; i < boards; i++)
        {
            PlayBoard(record: false);
            Thread.Sleep(150);
        }
    }

    public void Measure(int boards)
    {
        for (var i = 0; i < boards; i++)
        {
            PlayBoard(record: true);
        }
        Finish();
    }

    /// <summary>One timed board; <see cref="Finish"/> after the last.</summary>
    public void MeasureBoard() => PlayBoard(record: true);

    public void Finish()
    {
        Array.Sort(_samples, 0, _count);
        var total = 0.0;
        for (var i = 0; i < _count; i++)
        {
            total += _samples[i];
        }
        Mean = total / Math.Max(1, _count);
    }

    public void Print(TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level frame, {_board} board full, mid-chain: {_boards} boards ({_ended} chains ended, {_cut} cut off at {FrameCap} frames), {_count} frames"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  median {Median:F2} us, mean {Mean:F2} us, p95 {P95:F2} us, p99 {Percentile(99):F2} us, max {Percentile(100):F1} us"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  allocated {BytesPerFrame:F1} bytes/frame ({_allocatingFrames} of {_count} frames allocated anything), "
            + $"{(double)_laterBytes / Math.Max(1, _laterFrames):F1} bytes/frame after each chain's first second"));
    }

    private double Percentile(int percent) => _count == 0 ? 0 : _samples[Math.Min(_count - 1, (int)((long)_count * percent / 100))];

    public void Dispose() => _level.Dispose();

    private void PlayBoard(bool record)
    {
        var world = _level.World;
        // Runs of one process may take turns, each with its own world.
        GameContext.World = world;
        if (_played++ > 0)
        {
            world.Scenes.LoadScene(StackyardGame.LevelSceneIndex);
            world.Tick(LevelWorld.Frame);
        }
        if (_level.Sdks is not null)
        {
            // The next level as a player starts it, from its start panel.
            _level.PlayIntoLevel(settleFrames: 60);
        }
        else
        {
            for (var i = 0; i < 60; i++)
            {
                world.Tick(LevelWorld.Frame);
            }
        }
        FillBoard(world);
        for (var i = 0; i < 3; i++)
        {
            world.Tick(LevelWorld.Frame);
        }
        var checker = world.FindObjectOfType<TilesHolderChecker>() ?? throw new InvalidOperationException("The level has no checker.");
        checker.CheckOneTilesHolder(FirstWithMatchingNeighbour(world));
        if (record && _level.IsBannerShowing)
        {
            BoardsWithBanner++;
        }
        var frames = 0;
        while (checker.IsChainRunning && frames < FrameCap)
        {
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            world.Tick(LevelWorld.Frame);
            // In the stopwatch's own ticks: a TimeSpan counts in steps of 0.1 us, a quarter of a frame here.
            var elapsed = (Stopwatch.GetTimestamp() - start) * MicrosecondsPerTick;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            frames++;
            if (!record)
            {
                continue;
            }
            _samples[_count++] = elapsed;
            _bytes += bytes;
            _allocatingFrames += bytes > 0 ? 1 : 0;
            // Each board is a new scene whose objects' lists first grow to the game's needs.
            if (frames > 60)
            {
                _laterBytes += bytes;
                _laterFrames++;
            }
        }
        if (!record)
        {
            return;
        }
        _boards++;
        if (checker.IsChainRunning)
        {
            _cut++;
        }
        else
        {
            _ended++;
        }
    }

    /// <summary>Puts a dealt holder on every free cell, as a drop does.</summary>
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

    /// <summary>A placed holder that a neighbour will give to, so the chain has work to do.</summary>
    private static TilesHolder FirstWithMatchingNeighbour(GameWorld world)
    {
        TilesHolder? fallback = null;
        foreach (var holder in world.FindObjectsOfType<TilesHolder>())
        {
            if (!holder.Enabled || holder.tiles.Count == 0)
            {
                continue;
            }
            fallback ??= holder;
            foreach (var collider in holder.colliders)
            {
                if (collider.GameObject.GetComponent<TilesHolder>() is { tiles.Count: > 0 } neighbour
                    && neighbour.tiles[^1].colorId == holder.tiles[^1].colorId)
                {
                    return holder;
                }
            }
        }
        return fallback ?? throw new InvalidOperationException("The board has no placed holder.");
    }
}
