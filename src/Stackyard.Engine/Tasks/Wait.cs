namespace Stackyard.Engine;

/// <summary>What a frame task yields to say when it resumes. Yielding null waits one frame.</summary>
public sealed class Wait
{
    private Wait(WaitKind kind, double seconds = 0, Clock clock = Clock.Scaled, Func<bool>? condition = null, Task? pending = null)
    {
        Kind = kind;
        Seconds = seconds;
        Clock = clock;
        Condition = condition;
        Pending = pending;
    }

    /// <summary>Resumes on the next frame, after that frame's updates.</summary>
    public static Wait NextFrame { get; } = new(WaitKind.NextFrame);

    /// <summary>Resumes after this frame's drawing, before the next frame.</summary>
    public static Wait EndOfFrame { get; } = new(WaitKind.EndOfFrame);

    internal WaitKind Kind { get; }

    internal double Seconds { get; }

    internal Clock Clock { get; }

    internal Func<bool>? Condition { get; }

    internal Task? Pending { get; }

    /// <summary>Waits on the scaled clock, so it stands still while the game is paused.</summary>
    public static Wait ForSeconds(double seconds) => new(WaitKind.Seconds, seconds, Clock.Scaled);

    /// <summary>Waits on the real clock; it runs on while the game is paused.</summary>
    public static Wait ForRealSeconds(double seconds) => new(WaitKind.Seconds, seconds, Clock.Real);

    public static Wait For(double seconds, Clock clock) => new(WaitKind.Seconds, seconds, clock);

    /// <summary>Resumes once <paramref name="condition"/> is true; asked once per frame, after the updates.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Condition, condition: condition);

    /// <summary>
    /// Resumes on the first frame after <paramref name="task"/> has finished (ran to completion, failed or was
    /// cancelled), checked after the updates; the routine then reads its result or fault on the main thread.
    /// </summary>
    public static Wait ForTask(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        return new Wait(WaitKind.DotNetTask, seconds: double.PositiveInfinity, clock: Clock.Real, pending: task);
    }

    /// <summary>
    /// As <see cref="ForTask(Task)"/>, but resumes once <paramref name="timeoutSeconds"/> real seconds have passed even
    /// when the task is still running; the routine sees that in the task. On a world that holds its clock for outside
    /// work, the frame waits for the task at most that long, so the outcome is the one real time would give.
    /// </summary>
    public static Wait ForTask(Task task, double timeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(task);
        return new Wait(WaitKind.DotNetTask, seconds: Math.Max(0, timeoutSeconds), clock: Clock.Real, pending: task);
    }
}
