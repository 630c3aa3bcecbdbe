using System.Collections;

namespace Stackyard.Engine;

/// <summary>
/// Runs frame tasks (<see cref="IEnumerator"/> routines; a <see cref="FrameRoutine"/> hears when its task starts and
/// ends, so it can be run again). The world has two: one for tasks hosted by a component, which end when the host
/// is destroyed or its object deactivated, and the scheduler, whose tasks may be bound to an object that is checked
/// before every resumption. A task's first step runs inside <see cref="Start"/>; a task never resumes in the frame
/// its wait began, except at the end of that frame when it waits for the end of frame.
/// </summary>
public sealed class TaskRunner
{
    /// <summary>
    /// Absorbs rounding in clock sums: a reading of 0.9999999999999999 counts as having reached 1.0
    /// instead of costing another frame.
    /// </summary>
    internal const double TimeEpsilon = 1e-9;

    private readonly FrameTime _time;
    private readonly Log _log;
    private readonly MainThreadQueue _mainThread;
    private readonly TimeSpan _holdForTasks;
    private readonly TaskIntake _intake;
    private readonly Stack<int> _free = new();
    private Slot[] _slots = new Slot[64];
    /// <summary>
    /// Slots ever handed out; it never shrinks, so indexes below it may be free and loops must test
    /// Active.
    /// </summary>
    private int _used;
    private bool _inEndOfFrame;

    internal TaskRunner(FrameTime time, Log log, MainThreadQueue mainThread, TaskIntake intake, TimeSpan holdForTasks = default)
    {
        _time = time;
        _log = log;
        _mainThread = mainThread;
        _holdForTasks = holdForTasks;
        _intake = intake;
    }

    /// <summary>Tasks running now.</summary>
    public int RunningCount { get; private set; }

    /// <summary>Runs <paramref name="routine"/> unbound, or bound to <paramref name="bound"/>.</summary>
    public TaskHandle Run(IEnumerator routine, GameObject? bound = null)
    {
        _mainThread.CheckAccess("TaskRunner.Run");
        return Start(routine, host: null, bound);
    }

    internal TaskHandle Start(IEnumerator routine, Component? host, GameObject? bound)
    {
        ArgumentNullException.ThrowIfNull(routine);
        (routine as FrameRoutine)?.Started();
        var index = Allocate();
        var slot = _slots[index];
        slot.Routine = routine;
        slot.Host = host;
        slot.Bound = bound;
        slot.Active = true;
        if (host is not null)
        {
            host.HostedTaskCount++;
        }
        RunningCount++;
        var handle = new TaskHandle(new(this, index, slot.Generation));
        Step(index);
        return handle;
    }

    internal bool IsRunning(TaskHandle handle) =>
        handle.Slot.IsIn(this, _used) && _slots[handle.Slot.Index].Active && handle.Slot.IsCurrent(_slots[handle.Slot.Index].Generation);

    internal void Stop(TaskHandle handle)
    {
        if (IsRunning(handle))
        {
            End(handle.Slot.Index);
        }
    }

    internal void StopHostedBy(Component host)
    {
        // Start and End keep this count in balance, so a host without tasks skips the scan.
        if (host.HostedTaskCount == 0)
        {
            return;
        }
        for (var i = 0; i < _used; i++)
        {
            if (_slots[i].Active && _slots[i].Host == host)
            {
                End(i);
            }
        }
    }

    /// <summary>Resumes every task whose wait is over (the frame-task step of the frame).</summary>
    internal void RunFrame()
    {
        var frame = _time.FrameCount;
        var count = _used;
        for (var i = 0; i < count; i++)
        {
            var slot = _slots[i];
            // A wait registered in frame 10 is first considered in frame 11, which also holds back
            // a task started during this pass in a reused slot.
            if (!slot.Active || slot.Kind == WaitKind.EndOfFrame || slot.RegisteredFrame >= frame)
            {
                continue;
            }
            // Checked before IsReady, so a condition is not asked on behalf of a host or object
            // that is gone.
            if (!HostAllows(slot))
            {
                End(i);
                continue;
            }
            if (IsReady(slot))
            {
                Step(i);
            }
        }
    }

    /// <summary>Resumes the tasks waiting for the end of the frame, after drawing.</summary>
    internal void RunEndOfFrame()
    {
        _inEndOfFrame = true;
        var count = _used;
        for (var i = 0; i < count; i++)
        {
            var slot = _slots[i];
            // The flag marks waits registered during this pass; without it, a task started here in
            // a freed later slot could resume in the same pass.
            if (!slot.Active || slot.Kind != WaitKind.EndOfFrame || slot.RegisteredAtEndOfFrame)
            {
                continue;
            }
            if (!HostAllows(slot))
            {
                End(i);
                continue;
            }
            Step(i);
        }
        for (var i = 0; i < _used; i++)
        {
            _slots[i].RegisteredAtEndOfFrame = false;
        }
        _inEndOfFrame = false;
    }

    private static bool HostAllows(Slot slot) =>
        (slot.Host is null || !slot.Host.IsRemoved) &&
        (slot.Bound is null || (slot.Bound.Exists && slot.Bound.ActiveInHierarchy));

    private bool IsReady(Slot slot) => slot.Kind switch
    {
        WaitKind.NextFrame => true,
        WaitKind.Seconds => _time.Now(slot.Clock) + TimeEpsilon >= slot.ResumeAt,
        WaitKind.Condition => slot.Condition!(),
        WaitKind.Task => !slot.Awaited.IsRunning,
        WaitKind.DotNetTask => IsTaskWaitOverAsRecorded(slot),
        _ => false,
    };

    /// <summary>A replay's wait ends at the frame its recording's did; any other's as <see cref="IsTaskWaitOver"/> says, its frame noted.</summary>
    private bool IsTaskWaitOverAsRecorded(Slot slot)
    {
        var frame = _time.FrameCount;
        var over = _intake.Replayed(slot.Pending!, frame, _time.RealTime + TimeEpsilon >= slot.ResumeAt) ?? IsTaskWaitOver(slot);
        if (over)
        {
            _intake.Resumed(frame);
        }
        return over;
    }

    /// <summary>
    /// The task has ended or the wait's time is up. A world that holds its clock lets the frame wait for the task
    /// (at most the hold, and at most the wait's own time, once), so a virtual clock meets the answer as real time would.
    /// </summary>
    private bool IsTaskWaitOver(Slot slot)
    {
        var task = slot.Pending!;
        if (!task.IsCompleted && slot.HoldLeft > TimeSpan.Zero)
        {
            var hold = slot.HoldLeft;
            slot.HoldLeft = TimeSpan.Zero;
            ((IAsyncResult)task).AsyncWaitHandle.WaitOne(hold);
            if (!task.IsCompleted && slot.ResumeAt - _time.RealTime > hold.TotalSeconds)
            {
                _log.Warning($"Outside work a frame task waits on has not answered after {hold.TotalSeconds:0.#} s of wall time; "
                    + "the clock goes on without it.");
            }
        }
        return task.IsCompleted || _time.RealTime + TimeEpsilon >= slot.ResumeAt;
    }

    private void Step(int index)
    {
        var slot = _slots[index];
        var generation = slot.Generation;
        bool more;
        try
        {
            more = slot.Routine!.MoveNext();
        }
        catch (Exception e)
        {
            _log.Failures.Error(slot.Host is { } host ? $"Frame task of {CallbackOwner.Describe(host)} failed: {FailureReporter.Cause(e)}" : $"Frame task failed: {FailureReporter.Cause(e)}", e);
            if (slot.Generation == generation && slot.Active)
            {
                End(index);
            }
            return;
        }
        if (slot.Generation != generation || !slot.Active)
        {
            return; // stopped from inside its own step
        }
        if (!more)
        {
            End(index);
            return;
        }
        Register(slot, slot.Routine.Current);
    }

    private void Register(Slot slot, object? yielded)
    {
        slot.RegisteredFrame = _time.FrameCount;
        slot.RegisteredAtEndOfFrame = _inEndOfFrame;
        slot.Condition = null;
        slot.Awaited = default;
        slot.Pending = null;
        slot.HoldLeft = TimeSpan.Zero;
        switch (yielded)
        {
            case Wait wait:
                slot.Kind = wait.Kind;
                slot.Clock = wait.Clock;
                slot.ResumeAt = _time.Now(wait.Clock) + Math.Max(0, wait.Seconds);
                slot.Condition = wait.Condition;
                slot.Pending = wait.Pending;
                slot.HoldLeft = wait.Pending is null ? TimeSpan.Zero
                    : wait.Seconds < _holdForTasks.TotalSeconds ? TimeSpan.FromSeconds(wait.Seconds) : _holdForTasks;
                break;
            case TaskHandle awaited:
                slot.Kind = WaitKind.Task;
                slot.Awaited = awaited;
                break;
            default:
                slot.Kind = WaitKind.NextFrame;
                break;
        }
    }

    private int Allocate()
    {
        if (_free.Count > 0)
        {
            return _free.Pop();
        }
        if (_used == _slots.Length)
        {
            Array.Resize(ref _slots, _slots.Length * 2);
        }
        _slots[_used] ??= new Slot();
        return _used++;
    }

    private void End(int index)
    {
        var slot = _slots[index];
        var routine = slot.Routine as FrameRoutine;
        if (slot.Host is not null)
        {
            slot.Host.HostedTaskCount--;
        }
        slot.Active = false;
        slot.Generation++;
        slot.Routine = null;
        slot.Host = null;
        slot.Bound = null;
        slot.Condition = null;
        slot.Awaited = default;
        slot.Pending = null;
        RunningCount--;
        _free.Push(index);
        if (routine is null)
        {
            return;
        }
        try
        {
            routine.Ended();
        }
        catch (Exception e)
        {
            _log.Failures.Error($"Frame routine {routine.GetType().Name} failed as its task ended: {FailureReporter.Cause(e)}", e);
        }
    }

    private sealed class Slot
    {
        public IEnumerator? Routine;
        public int Generation;
        public Component? Host;
        public GameObject? Bound;
        public bool Active;
        public WaitKind Kind;
        public Clock Clock;
        public double ResumeAt;
        public Func<bool>? Condition;
        public TaskHandle Awaited;
        public Task? Pending;
        public TimeSpan HoldLeft;
        public long RegisteredFrame;
        public bool RegisteredAtEndOfFrame;
    }
}
