using System.Runtime.CompilerServices;

namespace Stackyard.Engine;

/// <summary>
/// The world's main thread and its job queue. Any thread may <see cref="Post"/> a job; the world runs the jobs once
/// per frame, in posting order, at the point <see cref="GameWorld.Tick"/> documents. World-changing engine calls
/// ask <see cref="CheckAccess"/> first, so work that was not handed over fails where it was called.
/// </summary>
public sealed class MainThreadQueue
{
    private volatile int _mainThreadId;
    private readonly bool _checking;
    private readonly Log _log;
    private readonly Lock _lock = new();
    private Queue<Action> _posted = new();
    private Queue<Action> _running = new();
    private bool _closed;

    internal MainThreadQueue(Log log, bool checkAccess)
    {
        _log = log;
        _checking = checkAccess;
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>True on the thread that runs every frame: the one the world was created on, unless handed over since.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Queues <paramref name="job"/> for the next drain; callable from any thread. Dropped once the world has ended.</summary>
    public void Post(Action job)
    {
        ArgumentNullException.ThrowIfNull(job);
        lock (_lock)
        {
            if (!_closed)
            {
                _posted.Enqueue(job);
            }
        }
    }

    /// <summary>Throws when checks are on and the caller is not on the main thread; <paramref name="call"/> names the call.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void CheckAccess(string call)
    {
        if (_checking && Environment.CurrentManagedThreadId != _mainThreadId)
        {
            ThrowWrongThread(call);
        }
    }

    /// <summary>
    /// Runs the jobs posted before this call; a job posted meanwhile (by a job or another thread) waits for the next
    /// drain. A job that throws is logged and the rest still run.
    /// </summary>
    internal void Drain()
    {
        lock (_lock)
        {
            if (_posted.Count == 0)
            {
                return;
            }
            (_posted, _running) = (_running, _posted);
        }
        while (_running.TryDequeue(out var job))
        {
            try
            {
                job();
            }
            catch (Exception e)
            {
                _log.Failures.Error($"Main-thread job of {CallbackOwner.Describe(job)} failed: {FailureReporter.Cause(e)}", e);
            }
        }
    }

    internal void MoveToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Drops what is queued and refuses later posts: the world has ended.</summary>
    internal void Close()
    {
        lock (_lock)
        {
            _closed = true;
            _posted.Clear();
        }
    }

    private void ThrowWrongThread(string call) =>
        throw new InvalidOperationException(
            $"{call} was called on thread {Environment.CurrentManagedThreadId}, but the world may only be changed on its main thread " +
            $"({_mainThreadId}); hand the work over with GameWorld.MainThread.Post.");
}
