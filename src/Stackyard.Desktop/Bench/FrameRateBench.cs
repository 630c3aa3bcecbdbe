using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Stackyard.Desktop.Rendering;
using Stackyard.Engine;

namespace Stackyard.Desktop.Bench;

/// <summary>
/// The window benchmark behind <c>--fps-report</c>: plays into the level with a scripted pointer (consent form and
/// ads answered on the way, menu, start panel, a few tray holders dragged onto the board), then measures the program's
/// frames and a bare Raylib loop drawing the very same frame in turn, in blocks of <see cref="BlockSeconds"/>, so the
/// shared machine's load drift meets both alike; prints both, the ratio of their frame costs with its verdict, and
/// the spread of the ratio block by block.
/// </summary>
internal sealed class FrameRateBench
{
    /// <summary>Real seconds the script may take to get into the level (a first start's consent form and ads included).</summary>
    public const double ReachLevelSeconds = 60;

    /// <summary>The most the program's frame may cost against the bare loop's.</summary>
    public const double Aim = 1.1;

    /// <summary>Seconds of one side's frames before the other side's turn.</summary>
    public const double BlockSeconds = 0.25;

    private const double WarmUpSeconds = 1.5;
    private const double TrayReadySeconds = 0.6;
    private const double DropSettleSeconds = 0.5;
    private const double PressRetrySeconds = 5.0;
    private const int HoldersToPlace = 3;
    private const int DragSteps = 12;
    private const int BurstEveryFrames = 20;
    private const int ConfettiEveryFrames = 30;
    private const int ConfettiFlakes = 30;

    private readonly GameWorld _world;
    private readonly double _seconds;
    private readonly Dictionary<string, object?> _state = new(StringComparer.Ordinal);
    private readonly IEnumerator<bool> _script;
    private readonly List<double> _blockRatios = [];
    private readonly RaylibRenderer? _renderer;
    private bool _measuring;
    private int _frames;
    private long _gameTicks;
    private long _tickTicks;
    private long _drawTicks;
    private long _lastDrawTicks;
    private int _placedAtStart;
    private ParticleLayer? _particles;
    private long _allocated;
    private long _allocatedAfterLast;
    private long _frameEndedAt;
    private long _blockTicks;
    private int _blockFrames;
    private FrameMeasurement _bare;
    private string _snapshotSummary = "";

    /// <param name="renderer">What the bare loop draws with; without one (a test) nothing is measured against it.</param>
    public FrameRateBench(GameWorld world, double seconds, RaylibRenderer? renderer = null)
    {
        _world = world;
        _renderer = renderer;
        _seconds = seconds;
        _script = Script().GetEnumerator();
    }

    /// <summary>The pointer the script holds this frame (engine pixels, bottom-left origin), in place of the window's.</summary>
    public (Vector2 Position, bool Held) Pointer { get; private set; } = (new Vector2(-1, -1), false);

    /// <summary>True once the program's own frames have been measured; the host then calls <see cref="Finish"/>.</summary>
    public bool Measured { get; private set; }

    /// <summary>Why the script could not get into the level to measure it, or null; the run then ends without figures.</summary>
    public string? Failure { get; private set; }

    /// <summary>Whether the measured frames cost at most <see cref="Aim"/> times the bare loop's; false until finished.</summary>
    public bool MetAim { get; private set; }

    /// <summary>
    /// Called after every frame with the Stopwatch ticks of its world tick and the renderer's drawing total. While
    /// measuring, each block of the program's frames is followed by a block of the bare loop's, drawn here between two
    /// of the program's frames; only the program's own frames are timed and counted as its.
    /// </summary>
    public void AfterFrame(long tickTicks, long drawTicksTotal)
    {
        var now = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        if (!_measuring)
        {
            if (!_script.MoveNext() && Failure is null)
            {
                _measuring = true;
                _placedAtStart = Read("placedHolders") is int placed ? placed : 0;
                _particles = _world.FindObjectOfType<ParticleLayer>();
                _lastDrawTicks = drawTicksTotal;
                // The bare loop's first block warms up its own drawing, unmeasured.
                RunBareBlock(WarmUpSeconds, measured: false);
                StartFrame();
            }
            return;
        }
        _frames++;
        _blockFrames++;
        var frameTicks = now - _frameEndedAt;
        _gameTicks += frameTicks;
        _blockTicks += frameTicks;
        _allocated += allocated - _allocatedAfterLast;
        _tickTicks += tickTicks;
        _drawTicks += drawTicksTotal - _lastDrawTicks;
        _lastDrawTicks = drawTicksTotal;
        PlayEffects();
        if (_blockTicks >= BlockSeconds * Stopwatch.Frequency)
        {
            var ours = new FrameMeasurement(_blockFrames, (double)_blockTicks / Stopwatch.Frequency);
            var bare = RunBareBlock(BlockSeconds, measured: true);
            if (bare.Frames > 0)
            {
                _blockRatios.Add(ours.MillisecondsPerFrame / bare.MillisecondsPerFrame);
            }
            _blockTicks = 0;
            _blockFrames = 0;
            Measured = (double)_gameTicks / Stopwatch.Frequency >= _seconds;
        }
        StartFrame();
    }

    /// <summary>Prints both sides' figures, the ratio of their frame costs with its verdict, and its spread block by block.</summary>
    public void Finish(RaylibRenderer renderer)
    {
        var ours = new FrameMeasurement(_frames, (double)_gameTicks / Stopwatch.Frequency);
        var perFrame = 1000.0 / Stopwatch.Frequency / Math.Max(1, _frames);
        var drawMs = _drawTicks * perFrame;
        var tickMs = _tickTicks * perFrame;
        Print($"ours {ours.FramesPerSecond:0.0} fps, {ours.MillisecondsPerFrame:0.000} ms a frame over {ours.Seconds:0.0} s "
            + $"(world logic {tickMs - drawMs:0.000} ms, drawing {drawMs:0.000} ms, host {ours.MillisecondsPerFrame - tickMs:0.000} ms); "
            + $"level {Read("level")}, {_placedAtStart} holders placed, {Read("trayHolders")} in the tray, "
            + $"{_particles?.Count ?? 0} particles at the end; {(double)_allocated / Math.Max(1, _frames):0} bytes allocated a frame");
        if (_bare.Frames == 0)
        {
            Print("no main camera while measuring; the bare loop did not run");
            return;
        }
        Print($"bare {_bare.FramesPerSecond:0.0} fps, {_bare.MillisecondsPerFrame:0.000} ms a frame over {_bare.Seconds:0.0} s "
            + $"({_snapshotSummary}), in turns of {BlockSeconds:0.00} s with ours");
        var ratio = ours.MillisecondsPerFrame / _bare.MillisecondsPerFrame;
        MetAim = ratio <= Aim;
        _blockRatios.Sort();
        Print($"frame cost ours / bare {ratio:0.00} (aim: at most {Aim:0.0}): {(MetAim ? "met" : "MISSED")}; "
            + $"block by block min {_blockRatios[0]:0.00} / median {_blockRatios[_blockRatios.Count / 2]:0.00} / max {_blockRatios[^1]:0.00} over {_blockRatios.Count} turns");
    }

    private void StartFrame()
    {
        _allocatedAfterLast = GC.GetAllocatedBytesForCurrentThread();
        _frameEndedAt = Stopwatch.GetTimestamp();
    }

    /// <summary>The bare loop draws the frame as it stands now, for a block of seconds.</summary>
    private FrameMeasurement RunBareBlock(double seconds, bool measured)
    {
        if (_renderer is null || FrameSnapshot.Capture(_world, _renderer) is not { } snapshot)
        {
            return default;
        }
        _snapshotSummary = $"{snapshot.Scene.MeshCount} meshes, {snapshot.Scene.Shadows.Count} shadows, "
            + $"{snapshot.Scene.Labels.Count + snapshot.Scene.OnTopLabels.Count} labels, {snapshot.UiItems.Count} UI items";
        var block = BareFrameLoop.Run(snapshot, _renderer, 0, seconds);
        if (measured)
        {
            _bare = new FrameMeasurement(_bare.Frames + block.Frames, _bare.Seconds + block.Seconds);
        }
        return block;
    }

    /// <summary>
    /// Clears' bursts and confetti go off at a steady rate while measuring, so their cost is in the figures and the
    /// frame the bare loop redraws holds about as many particles as the measured frames did.
    /// </summary>
    private void PlayEffects()
    {
        if (_particles is null)
        {
            return;
        }
        if (_frames % BurstEveryFrames == 1)
        {
            _particles.Burst(new Vector3(0, 1.5f, 0), TilePalette.Colors[_frames / BurstEveryFrames % TilePalette.Colors.Length], 44, 3.4f, 0.2f, 1.0f);
        }
        if (_frames % ConfettiEveryFrames == 1)
        {
            _particles.Confetti(TilePalette.Colors, ConfettiFlakes, 3.2f);
        }
    }

    private static void Print(string line) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fps-report: {line}"));

    private IEnumerable<bool> Script()
    {
        var startedAt = _world.Time.RealTime;
        for (var i = 0; i < HoldersToPlace; i++)
        {
            // An ad or panel may come up between two drags as well as on the way in.
            foreach (var step in ReachLevel(startedAt))
            {
                yield return step;
            }
            if (Failure is not null)
            {
                yield break;
            }
            if (i == 0)
            {
                foreach (var step in WaitSeconds(TrayReadySeconds))
                {
                    yield return step;
                }
            }
            if (Read("trayHolderPositions") is not List<ScreenPoint> { Count: > 0 } tray
                || Read("freeCellPositions") is not List<ScreenPoint> { Count: > 0 } cells)
            {
                break;
            }
            var holder = tray[0];
            foreach (var step in Drag(holder, TopCellNear(holder, cells)))
            {
                yield return step;
            }
            foreach (var step in WaitSeconds(DropSettleSeconds))
            {
                yield return step;
            }
        }
        foreach (var step in WaitSeconds(WarmUpSeconds))
        {
            yield return step;
        }
    }

    /// <summary>
    /// Presses its way into a playable level as a player would, pressing again what still asks for a press some
    /// seconds later (a press can fall on a scene still coming in); gives up with <see cref="Failure"/> once the time
    /// limit is spent.
    /// </summary>
    private IEnumerable<bool> ReachLevel(double startedAt)
    {
        while (!LevelApproach.IsInLevel(Snapshot()))
        {
            if (_world.Time.RealTime - startedAt > ReachLevelSeconds)
            {
                Failure = $"could not get into the level within {ReachLevelSeconds:0} s ({LevelApproach.Describe(_state)})";
                yield break;
            }
            if (LevelApproach.NextPress(_state) is not { } point)
            {
                yield return true;
                continue;
            }
            foreach (var step in Click(point))
            {
                yield return step;
            }
            // The game may take a while to show that it took the press (a menu's interstitial loads first).
            var pressedAt = _world.Time.RealTime;
            while (_world.Time.RealTime - pressedAt < PressRetrySeconds && LevelApproach.NextPress(Snapshot()) == point)
            {
                yield return true;
            }
        }
    }

    /// <summary>The free cell highest on screen in the holder's column.</summary>
    private static ScreenPoint TopCellNear(ScreenPoint holder, List<ScreenPoint> cells)
    {
        var best = cells[0];
        foreach (var cell in cells)
        {
            var closer = Math.Abs(cell.X - holder.X) < Math.Abs(best.X - holder.X) - 10;
            var sameColumn = Math.Abs(Math.Abs(cell.X - holder.X) - Math.Abs(best.X - holder.X)) <= 10;
            if (closer || (sameColumn && cell.Y < best.Y))
            {
                best = cell;
            }
        }
        return best;
    }

    private IEnumerable<bool> Click(ScreenPoint point)
    {
        foreach (var held in new[] { false, false, true, true, true, false, false })
        {
            Pointer = (ToEngine(point), held);
            yield return true;
        }
    }

    private IEnumerable<bool> Drag(ScreenPoint from, ScreenPoint to)
    {
        var start = ToEngine(from);
        var end = ToEngine(to);
        foreach (var held in new[] { false, false, true, true, true })
        {
            Pointer = (start, held);
            yield return true;
        }
        for (var i = 1; i <= DragSteps; i++)
        {
            Pointer = (Vector2.Lerp(start, end, (float)i / DragSteps), true);
            yield return true;
        }
        foreach (var held in new[] { true, true, true, true, true, false, false })
        {
            Pointer = (end, held);
            yield return true;
        }
    }

    private IEnumerable<bool> WaitSeconds(double seconds)
    {
        var until = _world.Time.RealTime + seconds;
        while (_world.Time.RealTime < until)
        {
            yield return true;
        }
    }

    private Vector2 ToEngine(ScreenPoint point) => new(point.X, _world.Device.ScreenHeight - point.Y);

    private object? Read(string key) => Snapshot().GetValueOrDefault(key);

    private Dictionary<string, object?> Snapshot()
    {
        _state.Clear();
        _world.StateReporters.Collect(_state, _world.Log);
        return _state;
    }
}
