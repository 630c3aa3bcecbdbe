using System.Numerics;

namespace Stackyard.Engine;

/// <summary>
/// One running animation of a transform. It takes its start values on its first frame (so a re-parent in the frame
/// it was made in is honoured), runs on the scaled clock unless told
/// otherwise, calls its completion callback once at the end (one that throws is logged and the frame goes on), and
/// dies silently with its target.
/// </summary>
public sealed class Tween
{
    private readonly Vector3 _toPosition;
    private readonly Quaternion _toRotation;
    private readonly Vector3 _toScale;
    private readonly float _jumpHeight;
    private readonly int _jumps;
    private Action? _onComplete;
    private double _elapsed;
    private bool _started;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private Vector3 _fromScale;

    internal Tween(Transform target, TweenKind kind, float duration, Vector3 toPosition = default, Quaternion toRotation = default,
        Vector3 toScale = default, float jumpHeight = 0, int jumps = 1)
    {
        Target = target;
        Kind = kind;
        Duration = Math.Max(0, duration);
        _toPosition = toPosition;
        _toRotation = toRotation;
        _toScale = toScale;
        _jumpHeight = jumpHeight;
        _jumps = Math.Max(1, jumps);
    }

    public Transform Target { get; }

    public TweenKind Kind { get; }

    public float Duration { get; }

    public Clock Clock { get; private set; } = Clock.Scaled;

    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    public Tween OnComplete(Action callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Runs on the chosen clock (real time keeps animating while the game is paused).</summary>
    public Tween SetClock(Clock clock)
    {
        Clock = clock;
        return this;
    }

    /// <summary>Stops where it is, without the completion callback.</summary>
    public void Kill() => IsActive = false;

    internal void Advance(float delta, Log log)
    {
        if (!IsActive)
        {
            return;
        }
        if (!Target.GameObject.Exists || Target.GameObject.IsDestroyPending)
        {
            IsActive = false;
            return;
        }
        if (!_started)
        {
            _started = true;
            _fromPosition = Target.LocalPosition;
            _fromRotation = Target.LocalRotation;
            _fromScale = Target.LocalScale;
        }
        _elapsed += delta;
        var t = Duration <= 0 ? 1f : (float)Math.Min(1.0, _elapsed / Duration);
        Apply(t);
        if (t < 1f)
        {
            return;
        }
        IsActive = false;
        IsComplete = true;
        if (_onComplete is not { } callback)
        {
            return;
        }
        try
        {
            callback();
        }
        catch (Exception e)
        {
            log.Error($"Tween completion callback of {CallbackOwner.Describe(callback, Target.GameObject)} failed: {e}");
        }
    }

    private void Apply(float t)
    {
        switch (Kind)
        {
            case TweenKind.LocalJump:
                var flat = Vector3.Lerp(_fromPosition, _toPosition, t);
                Target.LocalPosition = flat with { Y = flat.Y + _jumpHeight * Easing.JumpArc(t, _jumps) };
                break;
            case TweenKind.LocalRotation:
                Target.LocalRotation = Quaternion.Slerp(_fromRotation, _toRotation, Easing.OutQuad(t));
                break;
            default:
                Target.LocalScale = Vector3.Lerp(_fromScale, _toScale, Easing.OutQuad(t));
                break;
        }
    }
}
