using Stackyard.Engine;

namespace Stackyard.Sdk.Simulation;

/// <summary>
/// Delivers the simulated SDKs' callbacks when they fall due on the world's real clock, so a test that steps frames
/// steps delivery too. The dispatcher runs as a job of the world's main-thread queue, once per frame at the queue's
/// point of the frame, so a callback for the main thread arrives through that queue. A callback for the worker thread runs on a pool thread while the frame waits for it (up to
/// <see cref="LockstepLimit"/>), which keeps seeded runs repeatable frame for frame and still puts the app's code
/// on another thread, where the engine's thread checks catch any world change it makes. A pool callback runs beside
/// the rest of its frame; the next frame's pump waits for it (up to <see cref="LockstepLimit"/> once), so on a virtual
/// clock that races ahead of the pool it still arrives within a frame, as it would at real speed. A callback that throws is logged and counted; it never reaches the frame. Nothing is delivered once
/// the world has ended.
/// </summary>
internal sealed class SdkDispatcher
{
    /// <summary>How long a frame waits for one worker callback before going on without it.</summary>
    public static readonly TimeSpan LockstepLimit = TimeSpan.FromSeconds(2);

    private readonly GameWorld _world;
    private readonly List<Pending> _pending = [];
    private readonly List<Pending> _due = [];
    private readonly Lock _lock = new();
    private long _sequence;
    private long _nowTicks;
    private int _callbackFaults;
    private CountdownEvent? _lastPoolBatch;

    private readonly Action _pumpJob;

    public SdkDispatcher(GameWorld world)
    {
        _world = world;
        _pumpJob = PumpAndRepost;
        _nowTicks = (long)(world.Time.RealTime * TimeSpan.TicksPerSecond);
    }

    /// <summary>Starts delivering: from the next frame on, every frame's queue drain runs one pump.</summary>
    public void Start() => _world.MainThread.Post(_pumpJob);

    /// <summary>Callbacks of the app that threw since the world started.</summary>
    public int CallbackFaults => Volatile.Read(ref _callbackFaults);

    /// <summary>Delivers <paramref name="callback"/> on <paramref name="thread"/> once <paramref name="delaySeconds"/> have passed; any thread may call.</summary>
    public void Schedule(SdkChannel channel, double delaySeconds, CallbackThread thread, string label, Action callback)
    {
        lock (_lock)
        {
            var now = Interlocked.Read(ref _nowTicks) / (double)TimeSpan.TicksPerSecond;
            _pending.Add(new Pending(now + Math.Max(0, delaySeconds), _sequence++, channel, thread, label, callback));
        }
    }

    /// <summary>Runs on the main thread: hands every due callback to its thread, in due order.</summary>
    public void Pump()
    {
        AwaitLastPoolBatch();
        var now = _world.Time.RealTime;
        Interlocked.Exchange(ref _nowTicks, (long)(now * TimeSpan.TicksPerSecond));
        lock (_lock)
        {
            for (var i = 0; i < _pending.Count; i++)
            {
                var item = _pending[i];
                if (item.Due <= now && !item.Channel.IsHeld)
                {
                    _due.Add(item);
                    _pending.RemoveAt(i--);
                }
            }
        }
        if (_due.Count == 0)
        {
            return;
        }
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        CountdownEvent? poolBatch = null;
        foreach (var item in _due)
        {
            Deliver(item, ref poolBatch);
        }
        _due.Clear();
        if (poolBatch is not null)
        {
            poolBatch.Signal();
            _lastPoolBatch = poolBatch;
        }
    }

    private void AwaitLastPoolBatch()
    {
        if (_lastPoolBatch is not { } batch)
        {
            return;
        }
        // Waited for once only: a callback that never returns must not hold every later frame. Not disposed, since
        // such a callback may still signal it.
        _lastPoolBatch = null;
        if (!batch.Wait(LockstepLimit))
        {
            _world.Log.Warning($"SDK: {batch.CurrentCount} callback(s) on pool threads have not returned after "
                + $"{LockstepLimit.TotalSeconds:0} s; going on without waiting.");
        }
    }

    private void Deliver(Pending item, ref CountdownEvent? poolBatch)
    {
        switch (item.Thread)
        {
            case CallbackThread.Main:
                RunGuarded(item);
                break;
            case CallbackThread.Worker:
                using (var done = new ManualResetEventSlim())
                {
                    ThreadPool.UnsafeQueueUserWorkItem(_ =>
                    {
                        RunGuarded(item);
                        done.Set();
                    }, null);
                    if (!done.Wait(LockstepLimit))
                    {
                        _world.Log.Warning($"{item.Channel.Name} SDK: the app's {item.Label} callback has not returned after "
                            + $"{LockstepLimit.TotalSeconds:0} s; going on without waiting.");
                    }
                }
                break;
            case CallbackThread.Pool:
                var batch = poolBatch ??= new CountdownEvent(1);
                batch.AddCount();
                ThreadPool.UnsafeQueueUserWorkItem(_ =>
                {
                    RunGuarded(item);
                    batch.Signal();
                }, null);
                break;
        }
    }

    /// <summary>A job posted during a drain runs at the next one, so reposting itself makes this run once a frame.</summary>
    private void PumpAndRepost()
    {
        try
        {
            Pump();
        }
        finally
        {
            _world.MainThread.Post(_pumpJob);
        }
    }

    private void RunGuarded(Pending item)
    {
        if (_world.HasEnded)
        {
            return;
        }
        try
        {
            item.Callback();
        }
        catch (Exception e)
        {
            Interlocked.Increment(ref _callbackFaults);
            _world.Log.Failures.Error($"{item.Channel.Name} SDK: the app's {item.Label} callback threw on thread "
                + $"{Environment.CurrentManagedThreadId}: {FailureReporter.Cause(e)}", e);
        }
    }

    private sealed record Pending(double Due, long Sequence, SdkChannel Channel, CallbackThread Thread, string Label, Action Callback);
}
