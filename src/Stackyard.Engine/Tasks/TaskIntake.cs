namespace Stackyard.Engine;

/// <summary>
/// The frames at which frame tasks waiting for a .NET task (<see cref="Wait.ForTask"/>) resumed. Such a task
/// finishes on another thread, so which frame first sees it finished is the one thing of a run that the threads'
/// timing decides. A recorded run notes those frames; its replay resumes the waits at the same frames, waiting for a
/// task that is later this time (up to <see cref="LateTaskTimeout"/>) and holding back one that is sooner. On the
/// virtual clock (<see cref="SettleAtOnce"/>) a wait resumes in the first frame that asks, once its task has finished:
/// the other threads' work takes no frames, so a run goes the same way however busy the machine is.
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

    /// <summary>Longest a frame waits for a task on the virtual clock before it leaves it for a later frame.</summary>
    public static readonly TimeSpan SettleTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Whether a wait holds its frame until its task has finished (up to <see cref="SettleTimeout"/>).</summary>
    public bool SettleAtOnce { get; set; }

    /// <summary>Every resumption's frame so far, in order.</summary>
    public IReadOnlyList<long> Resumptions => _resumed;

    /// <summary>From now on the waits resume at these frames (a recording's <see cref="Resumptions"/>) instead of when they see their task finished.</summary>
    public void Replay(IReadOnlyList<long> frames)
    {
        ArgumentNullException.ThrowIfNull(frames);
        _replayed = frames;
        _next = 0;
    }

    internal bool IsReady(Task task, long frame)
    {
        if (_replayed is { } replayed && _next < replayed.Count)
        {
            var due = replayed[_next];
            if (due > frame)
            {
                return false;
            }
            // At its frame (or past it, once the replay has gone its own way) the wait resumes as the recording's did.
            if (!task.IsCompleted && !((IAsyncResult)task).AsyncWaitHandle.WaitOne(due == frame ? LateTaskTimeout : TimeSpan.Zero))
            {
                return false;
            }
            _next++;
        }
        else if (!task.IsCompleted && !(SettleAtOnce && ((IAsyncResult)task).AsyncWaitHandle.WaitOne(SettleTimeout)))
        {
            return false;
        }
        _resumed.Add(frame);
        return true;
    }
}
