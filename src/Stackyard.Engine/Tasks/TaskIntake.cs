namespace Stackyard.Engine;

/// <summary>
/// The frames at which frame tasks waiting for a .NET task (<see cref="Wait.ForTask"/>) resumed. Such a task
/// finishes on another thread, so which frame first sees it finished is what the threads' timing decides (the
/// virtual clock's hold narrows it, a window's real clock does not). A recorded run notes those frames; its replay
/// resumes the waits at the same frames, waiting for a task that is later this time (up to
/// <see cref="LateTaskTimeout"/>) and holding back one that is sooner.
/// </summary>
public sealed class TaskIntake
{
    /// <summary>Longest a replay waits for a task that the recording saw finished by that frame.</summary>
    public static readonly TimeSpan LateTaskTimeout = TimeSpan.FromSeconds(30);

    private readonly List<long> _resumed = [];
    private IReadOnlyList<long>? _replayed;
    private int _next;

    internal TaskIntake()
    {
    }

    /// <summary>Every resumption's frame so far, in order.</summary>
    public IReadOnlyList<long> Resumptions => _resumed;

    /// <summary>From now on the waits resume at these frames (a recording's <see cref="Resumptions"/>) instead of when they see their task finished.</summary>
    public void Replay(IReadOnlyList<long> frames)
    {
        ArgumentNullException.ThrowIfNull(frames);
        _replayed = frames;
        _next = 0;
    }

    /// <summary>
    /// Whether a replay's wait is over at <paramref name="frame"/>; null when no recording decides (no replay, or past
    /// its last resumption). <paramref name="timeUp"/>: the wait's own time has run out, so it needs no task.
    /// </summary>
    internal bool? Replayed(Task task, long frame, bool timeUp)
    {
        if (_replayed is not { } replayed || _next >= replayed.Count)
        {
            return null;
        }
        var due = replayed[_next];
        if (due > frame)
        {
            return false;
        }
        // At its frame (or past it, once the replay has gone its own way) the wait ends as the recording's did.
        if (!timeUp && !task.IsCompleted && !((IAsyncResult)task).AsyncWaitHandle.WaitOne(due == frame ? LateTaskTimeout : TimeSpan.Zero))
        {
            return false;
        }
        _next++;
        return true;
    }

    internal void Resumed(long frame) => _resumed.Add(frame);
}
