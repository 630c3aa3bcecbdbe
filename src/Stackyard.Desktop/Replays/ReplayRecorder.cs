using Stackyard.Engine;

namespace Stackyard.Desktop.Replays;

/// <summary>
/// Records a run as it goes: every input pushed into the world with its frame, the screen, focus and pause the
/// host fed it, each frame's length on the real clock, and the state digest after each frame. The host calls
/// <see cref="BeforeTick"/> right before each world frame and <see cref="AfterTick"/> right after it.
/// </summary>
internal sealed class ReplayRecorder
{
    private readonly GameWorld _world;
    private readonly LaunchOptions _options;
    private readonly IReadOnlyList<StartFile> _startFiles;
    private readonly DateTimeOffset _startedAt;
    private readonly List<ReplayInput> _inputs = [];
    private readonly List<double>? _frameSeconds;
    private readonly List<StateDigest> _digests = [];
    private (int Width, int Height, float Dpi)? _screen;
    private bool _paused;

    public ReplayRecorder(GameWorld world, LaunchOptions options, IReadOnlyList<StartFile> startFiles, DateTimeOffset startedAt)
    {
        _world = world;
        _options = options;
        _startFiles = startFiles;
        _startedAt = startedAt;
        _frameSeconds = options.VirtualClock ? null : [];
        Digester = new StateDigester(world);
        world.Input.Pushed += input => _inputs.Add(ReplayInput.Of(world.Time.FrameCount, input));
    }

    public StateDigester Digester { get; }

    /// <summary>The window gained or lost the focus (the host tells the world and this in one step).</summary>
    public void Focused(bool focused) => _inputs.Add(new ReplayInput(_world.Time.FrameCount, ReplayInputKind.Focus, On: focused));

    public void BeforeTick(double delta)
    {
        var device = _world.Device;
        var screen = (device.ScreenWidth, device.ScreenHeight, device.ScreenDpi);
        if (screen != _screen)
        {
            _screen = screen;
            _inputs.Add(new ReplayInput(_world.Time.FrameCount, ReplayInputKind.Screen, screen.ScreenWidth, screen.ScreenHeight) { Density = screen.ScreenDpi });
        }
        if (_world.IsApplicationPaused != _paused)
        {
            _paused = _world.IsApplicationPaused;
            _inputs.Add(new ReplayInput(_world.Time.FrameCount, ReplayInputKind.Paused, On: _paused));
        }
        _frameSeconds?.Add(delta);
    }

    public void AfterTick() => _digests.Add(Digester.Take());

    /// <summary>The run so far, ending at the last frame played.</summary>
    public ReplayRecording Recording() => new()
    {
        Seed = _world.Options.RandomSeed,
        Ads = _options.Ads,
        Development = _options.Development,
        ConsentGeography = _options.ConsentGeography,
        StartedAt = _startedAt,
        StartFiles = _startFiles,
        FrameSeconds = _frameSeconds is null ? null : [.. _frameSeconds],
        Inputs = [.. _inputs.Where(input => input.Frame < _digests.Count)],
        TaskFrames = [.. _world.TaskIntake.Resumptions.Where(frame => frame < _digests.Count)],
        Digests = [.. _digests],
        EndState = Digester.EndState(),
    };
}
