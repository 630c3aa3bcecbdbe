namespace Stackyard.Engine;

/// <summary>Advances every live tween once per frame, after the updates.</summary>
public sealed class TweenRunner
{
    private readonly FrameTime _time;
    private readonly MainThreadQueue _mainThread;
    private readonly Log _log;
    private readonly List<Tween> _tweens = [];
    private readonly List<Tween> _added = [];
    private bool _running;

    internal TweenRunner(FrameTime time, MainThreadQueue mainThread, Log log)
    {
        _time = time;
        _mainThread = mainThread;
        _log = log;
    }

    public int ActiveCount => _tweens.Count + _added.Count;

    internal Tween Add(Tween tween)
    {
        _mainThread.CheckAccess(tween.Kind switch
        {
            TweenKind.LocalJump => "DoLocalJump",
            TweenKind.LocalRotation => "DoLocalRotate",
            _ => "DoScale",
        });
        (_running ? _added : _tweens).Add(tween);
        return tween;
    }

    internal void Run()
    {
        _running = true;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            tween.Advance(_time.Delta(tween.Clock), _log);
        }
        _running = false;
        _tweens.RemoveAll(static t => !t.IsActive);
        _tweens.AddRange(_added);
        _added.Clear();
    }
}
