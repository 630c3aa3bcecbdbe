namespace Stackyard.Engine;

/// <summary>
/// The two clocks of the world, advanced once at the start of every frame. A change of <see cref="TimeScale"/>
/// applies from the next frame.
/// </summary>
public sealed class FrameTime
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of this frame.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public double ScaledTime { get; private set; }

    /// <summary>Real seconds since the world started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames run so far; the frame being run has this number.</summary>
    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Frames per second the host should aim for (the desktop window honours it).</summary>
    public int TargetFrameRate { get; set; } = 60;

    public double Now(Clock clock) => clock == Clock.Scaled ? ScaledTime : RealTime;

    public float Delta(Clock clock) => clock == Clock.Scaled ? DeltaTime : RealDeltaTime;

    internal void Advance(double realDelta)
    {
        realDelta = Math.Max(0, realDelta);
        FrameCount++;
        RealDeltaTime = (float)realDelta;
        DeltaTime = (float)(realDelta * _timeScale);
        RealTime += realDelta;
        ScaledTime += realDelta * _timeScale;
    }
}
