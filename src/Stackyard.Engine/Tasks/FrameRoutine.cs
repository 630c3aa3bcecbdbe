using System.Collections;

namespace Stackyard.Engine;

/// <summary>
/// A frame task written as an object that keeps its own place between steps, instead of a compiler-made iterator,
/// so that a routine started over and over (a pass every few frames, a move per match) can be run again once its
/// task has ended, with nothing new allocated. A routine runs one task at a time; starting it while it runs throws.
/// Run it like any routine (<see cref="Component.StartTask"/>, <see cref="TaskRunner.Run"/>); keep several in a
/// <see cref="FrameRoutinePool{T}"/> when more than one may run at once.
/// </summary>
public abstract class FrameRoutine : IEnumerator
{
    private object? _wait;

    /// <summary>True from the start of its task until the task ends: it ran out, failed, was stopped or lost its host.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Handed out by a pool and not yet ended; a pool hands out only routines that are neither this nor running.</summary>
    internal bool IsRented { get; set; }

    object? IEnumerator.Current => _wait;

    bool IEnumerator.MoveNext()
    {
        _wait = null;
        return Step();
    }

    void IEnumerator.Reset() => throw new NotSupportedException("A frame routine starts over when its task is started again.");

    /// <summary>
    /// Runs on to the routine's next wait and returns true with <see cref="WaitFor"/>, or returns false when the routine
    /// is done. Returning true without <see cref="WaitFor"/> waits one frame.
    /// </summary>
    protected abstract bool Step();

    /// <summary>Sets what the task waits on before its next step (anything a routine may yield); returns true for <c>return WaitFor(...)</c>.</summary>
    protected bool WaitFor(object? wait)
    {
        _wait = wait;
        return true;
    }

    /// <summary>Runs as the task starts, before its first step.</summary>
    protected virtual void OnStarted()
    {
    }

    /// <summary>
    /// Runs once after the task that <see cref="OnStarted"/> began has ended, however it ended; let go of what the run
    /// referred to here, so an idle routine keeps nothing alive. A routine that a host refused to start gets neither.
    /// </summary>
    protected virtual void OnEnded()
    {
    }

    internal void Started()
    {
        if (IsRunning)
        {
            throw new InvalidOperationException($"{GetType().Name} is already running; a frame routine runs one task at a time.");
        }
        _wait = null;
        OnStarted();
        IsRunning = true;
        IsRented = false;
    }

    /// <summary>A host would not start it (its object is inactive): a rented routine goes back to its pool unused.</summary>
    internal void Refused() => IsRented = false;

    internal void Ended()
    {
        IsRunning = false;
        IsRented = false;
        _wait = null;
        OnEnded();
    }
}
