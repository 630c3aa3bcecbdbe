using System.Globalization;
using Stackyard.Engine;

namespace Stackyard.Desktop.Replays;

/// <summary>
/// A run's replay side, for the hosts: records the run (--record, and always in a development build, for F11), or
/// plays a recording into it (--replay). At the end it writes the recording, says whether a replay met its recording,
/// and prints "End state: HEX" as the run's last line.
/// </summary>
internal sealed class ReplaySession
{
    private readonly GameWorld _world;
    private readonly LaunchOptions _options;
    private readonly ReplayRecorder? _recorder;
    private readonly ReplayPlayer? _player;
    private ReplayRecording? _recorded;
    private string? _replayedEndState;

    private ReplaySession(GameWorld world, LaunchOptions options, ReplayRecorder? recorder, ReplayPlayer? player)
    {
        _world = world;
        _options = options;
        _recorder = recorder;
        _player = player;
    }

    /// <summary>Whether the inputs come from a recording, not from the window or a bot.</summary>
    public bool FeedsInput => _player is not null;

    /// <summary>The session the options ask for, or null (a release build's run, neither recorded nor replayed).</summary>
    public static ReplaySession? Start(GameWorld world, LaunchOptions options, IReadOnlyList<StartFile>? startFiles)
    {
        options.WallClock?.Follow(world);
        if (options.Replay is { } recording)
        {
            return new ReplaySession(world, options, null, new ReplayPlayer(world, recording));
        }
        if (startFiles is null)
        {
            return null;
        }
        var startedAt = options.WallClock?.StartedAt ?? world.WallClock.GetUtcNow();
        return new ReplaySession(world, options, new ReplayRecorder(world, options, startFiles, startedAt), null);
    }

    /// <summary>Right before a world frame: feeds a replay's inputs; the frame's length (a replay's own, else the host's).</summary>
    public double BeforeTick(double delta)
    {
        if (_player is not null)
        {
            return _player.BeforeTick();
        }
        _recorder?.BeforeTick(delta);
        return delta;
    }

    public void AfterTick()
    {
        _recorder?.AfterTick();
        _player?.AfterTick();
    }

    public void Focused(bool focused) => _recorder?.Focused(focused);

    /// <summary>
    /// The host's last frame has run and the world's quit hooks have not: the end state is taken now, as an F11 save
    /// takes it mid-run, so a replay's state and its recording's are taken at the same point of a run.
    /// </summary>
    public void BeforeWorldEnds()
    {
        _recorded = _recorder?.Recording();
        _replayedEndState = _player?.Digester.EndState();
    }

    /// <summary>
    /// F11: the run so far as a replay file in the data folder. It holds the whole run from its start, which is what
    /// makes its last minute repeatable; the log line gives its path.
    /// </summary>
    public void SaveSoFar(string dataFolder)
    {
        if (_recorder is null)
        {
            return;
        }
        var path = Path.Combine(dataFolder, string.Create(CultureInfo.InvariantCulture, $"replay-{DateTime.Now:yyyyMMdd-HHmmss}{ReplayFile.Extension}"));
        if (ReplayFile.TryWrite(path, _recorder.Recording(), _world.Log))
        {
            _world.Log.Info($"Replay of this run so far (its last 60 seconds and all before) saved to {path} (F11); play it with --replay {path}");
        }
    }

    /// <summary>After the host's last frame: writes the recording, prints the verdict and the end state; the run's exit code.</summary>
    public int Finish(TextWriter output, int exitCode)
    {
        if (_player is not null)
        {
            var endState = _replayedEndState ?? _player.Digester.EndState();
            output.WriteLine(_player.Verdict(endState));
            var matches = _player.Matches(endState);
            if (!matches && _options.ReplayFolder is { } folder)
            {
                output.WriteLine($"The replay's data folder, with its log, is kept in {folder}.");
            }
            output.WriteLine("End state: " + endState);
            return exitCode != 0 ? exitCode : matches ? 0 : ReplayDivergedExitCode;
        }
        var recording = _recorded ?? _recorder!.Recording();
        if (_options.RecordFile is { } path)
        {
            if (ReplayFile.TryWrite(path, recording, _world.Log))
            {
                output.WriteLine($"Recorded {recording.Frames} frames to {path}.");
            }
            else
            {
                output.WriteLine($"--record {path}: the replay file could not be written (see the log).");
                exitCode = exitCode != 0 ? exitCode : 1;
            }
        }
        if (_options.RecordFile is not null || _options.Replay is not null)
        {
            output.WriteLine("End state: " + recording.EndState);
        }
        return exitCode;
    }

    /// <summary>The exit code of a replay that did not end as its recording did.</summary>
    public const int ReplayDivergedExitCode = 5;
}
