namespace Stackyard.Engine;

/// <summary>Advances every live tween once per frame, after the updates.</summary>
public sealed class TweenRunner
{
    private readonly FrameTime _time;
    private readonly List<Tween> _tweens = [];
    private readonly List<Tween> _added = [];
    private bool _running;

    internal TweenRunner(FrameTime time) => _time = time;

    public int ActiveCount => _tweens.Count + _added.Count;

    internal Tween Add(Tween tween)
    {
        (_running ? _added : _tweens).Add(tween);
        return tween;
    }

    internal void Run()
    {
        _running = true;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            tween.Advance(_time.Delta(tween.Clock));
        }
        _running = false;
        _tweens.RemoveAll(static t => !t.IsActive);
        _tweens.AddRange(_added);
        _added.Clear();
    }
}
