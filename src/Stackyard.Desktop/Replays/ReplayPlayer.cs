using Stackyard.Engine;

namespace Stackyard.Desktop.Replays;

/// <summary>
/// Plays a recording into the world: before each frame the inputs recorded for it, each frame as long as it was,
/// and after each frame its digest against the recording's. Quits the game after the last recorded frame.
/// </summary>
internal sealed class ReplayPlayer
{
    private readonly GameWorld _world;
    private readonly ReplayRecording _recording;
    private readonly List<StateDigest> _digests = [];
    private int _next;

    public ReplayPlayer(GameWorld world, ReplayRecording recording)
    {
        _world = world;
        _recording = recording;
        Digester = new StateDigester(world);
        world.TaskIntake.Replay(recording.TaskFrames);
    }

    public StateDigester Digester { get; }

    /// <summary>Feeds the frame's inputs; the frame's length.</summary>
    public double BeforeTick()
    {
        var frame = _world.Time.FrameCount;
        var inputs = _recording.Inputs;
        while (_next < inputs.Count && inputs[_next].Frame <= frame)
        {
            inputs[_next++].Apply(_world);
        }
        return _recording.FrameSeconds is { } seconds && frame < seconds.Count ? seconds[(int)frame] : Hosting.HostSettings.VirtualFrameSeconds;
    }

    public void AfterTick()
    {
        _digests.Add(Digester.Take());
        if (_digests.Count >= _recording.Frames)
        {
            _world.Device.Quit();
        }
    }

    /// <summary>What the replay says at its end: whether it met the _recording, or where and how it left it.</summary>
    public string Verdict(string endState)
    {
        if (ReplayRecording.FirstDifference(_recording.Digests, _digests) is { } difference)
        {
            return $"Replay diverged from the recording at frame {difference.Frame} (what differed: {difference.Differences}).";
        }
        if (_digests.Count < _recording.Frames)
        {
            return $"Replay stopped after {_digests.Count} of the recording's {_recording.Frames} frames.";
        }
        return endState == _recording.EndState
            ? "Replay matches the recording."
            : $"Replay ended in another state than the recording ({_recording.EndState} recorded): the stored settings differ.";
    }

    public bool Matches(string endState) =>
        _digests.Count >= _recording.Frames && endState == _recording.EndState && ReplayRecording.FirstDifference(_recording.Digests, _digests) is null;
}
