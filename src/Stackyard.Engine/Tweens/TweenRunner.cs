using System.Numerics;

namespace Stackyard.Engine;

/// <summary>
/// Advances every live tween once per frame, after the updates, on the scaled clock unless told otherwise. Tweens
/// started while tweens run begin next frame. Their states are pooled and reused once a tween has ended, so
/// starting one allocates nothing once the pool has grown to the game's needs.
/// </summary>
public sealed class TweenRunner
{
    private const int MinimumGrowth = 16;

    private readonly FrameTime _time;
    private readonly MainThreadQueue _mainThread;
    private readonly Log _log;
    private readonly List<TweenState> _slots = [];
    private readonly Stack<int> _free = new();
    private readonly List<int> _running = [];
    private readonly List<int> _added = [];
    private bool _advancing;

    internal TweenRunner(FrameTime time, MainThreadQueue mainThread, Log log)
    {
        _time = time;
        _mainThread = mainThread;
        _log = log;
    }

    public int ActiveCount => _running.Count + _added.Count;

    internal Tween Start(Transform target, TweenKind kind, float duration, Vector3 toPosition = default, Quaternion toRotation = default,
        Vector3 toScale = default, float jumpHeight = 0, int jumps = 1)
    {
        _mainThread.CheckAccess(kind switch
        {
            TweenKind.LocalJump => "DoLocalJump",
            TweenKind.LocalRotation => "DoLocalRotate",
            _ => "DoScale",
        });
        if (_free.Count == 0)
        {
            Grow();
        }
        var slot = _free.Pop();
        var state = _slots[slot];
        state.Begin(target, kind, duration, toPosition, toRotation, toScale, jumpHeight, jumps);
        (_advancing ? _added : _running).Add(slot);
        return new Tween(new(this, slot, state.Generation));
    }

    internal bool IsActive(Tween tween) => Live(tween) is not null;

    internal void SetCompletion(Tween tween, Action? callback, Action<Transform>? callbackWithTarget)
    {
        if (Live(tween) is { } state)
        {
            state.OnComplete = callback;
            state.OnCompleteWithTarget = callbackWithTarget;
        }
    }

    internal void SetClock(Tween tween, Clock clock)
    {
        if (Live(tween) is { } state)
        {
            state.Clock = clock;
        }
    }

    internal void Kill(Tween tween)
    {
        if (Live(tween) is { } state)
        {
            state.IsActive = false;
        }
    }

    internal void Run()
    {
        _advancing = true;
        try
        {
            for (var i = 0; i < _running.Count; i++)
            {
                var state = _slots[_running[i]];
                if (state.IsActive)
                {
                    state.Advance(_time.Delta(state.Clock), _log);
                }
            }
        }
        finally
        {
            _advancing = false;
            ReleaseEnded();
        }
    }

    private TweenState? Live(Tween tween)
    {
        if (!tween.Slot.IsIn(this, _slots.Count))
        {
            return null;
        }
        var state = _slots[tween.Slot.Index];
        return tween.Slot.IsCurrent(state.Generation) && state.IsActive ? state : null;
    }

    // The pool doubles, as a list does, so a game whose busiest moment keeps rising grows it ever more rarely.
    private void Grow()
    {
        var first = _slots.Count;
        var added = Math.Max(MinimumGrowth, first);
        for (var i = 0; i < added; i++)
        {
            _slots.Add(new TweenState());
        }
        for (var slot = first + added - 1; slot >= first; slot--)
        {
            _free.Push(slot);
        }
    }

    // Ended tweens leave the running list and their slots go back to the pool only here, after the frame's pass,
    // so a slot is never reused while the pass still walks it.
    private void ReleaseEnded()
    {
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var slot = _running[i];
            var state = _slots[slot];
            if (state.IsActive)
            {
                _running[kept++] = slot;
                continue;
            }
            state.Release();
            _free.Push(slot);
        }
        _running.RemoveRange(kept, _running.Count - kept);
        _running.AddRange(_added);
        _added.Clear();
    }
}
