namespace Stackyard.Engine;

/// <summary>What a frame task yields to say when it resumes. Yielding null waits one frame.</summary>
public sealed class Wait
{
    private Wait(WaitKind kind, double seconds = 0, Clock clock = Clock.Scaled, Func<bool>? condition = null)
    {
        Kind = kind;
        Seconds = seconds;
        Clock = clock;
        Condition = condition;
    }

    /// <summary>Resumes on the next frame, after that frame's updates.</summary>
    public static Wait NextFrame { get; } = new(WaitKind.NextFrame);

    /// <summary>Resumes after this frame's drawing, before the next frame.</summary>
    public static Wait EndOfFrame { get; } = new(WaitKind.EndOfFrame);

    internal WaitKind Kind { get; }

    internal double Seconds { get; }

    internal Clock Clock { get; }

    internal Func<bool>? Condition { get; }

    /// <summary>Waits on the scaled clock, so it stands still while the game is paused.</summary>
    public static Wait ForSeconds(double seconds) => new(WaitKind.Seconds, seconds, Clock.Scaled);

    /// <summary>Waits on the real clock; it runs on while the game is paused.</summary>
    public static Wait ForRealSeconds(double seconds) => new(WaitKind.Seconds, seconds, Clock.Real);

    public static Wait For(double seconds, Clock clock) => new(WaitKind.Seconds, seconds, clock);

    /// <summary>Resumes once <paramref name="condition"/> is true; asked once per frame, after the updates.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Condition, condition: condition);
}
