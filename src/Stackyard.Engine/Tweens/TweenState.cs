using System.Numerics;

namespace Stackyard.Engine;

/// <summary>
/// The pooled state of one tween. It takes its start values on its first frame (so a re-parent in the frame it was
/// made in is honoured), calls its completion callback once at the end (one that throws is logged and the frame goes
/// on), and dies silently with its target.
/// </summary>
internal sealed class TweenState
{
    private Vector3 _toPosition;
    private Quaternion _toRotation;
    private Vector3 _toScale;
    private float _jumpHeight;
    private int _jumps;
    private double _elapsed;
    private bool _started;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private Vector3 _fromScale;

    public int Generation { get; set; }

    public bool IsActive { get; set; }

    public Transform? Target { get; private set; }

    public TweenKind Kind { get; private set; }

    public float Duration { get; private set; }

    public Clock Clock { get; set; }

    public Action? OnComplete { get; set; }

    public Action<Transform>? OnCompleteWithTarget { get; set; }

    public void Begin(Transform target, TweenKind kind, float duration, Vector3 toPosition, Quaternion toRotation, Vector3 toScale, float jumpHeight, int jumps)
    {
        Target = target;
        Kind = kind;
        Duration = Math.Max(0, duration);
        _toPosition = toPosition;
        _toRotation = toRotation;
        _toScale = toScale;
        _jumpHeight = jumpHeight;
        _jumps = Math.Max(1, jumps);
        _elapsed = 0;
        _started = false;
        Clock = Clock.Scaled;
        OnComplete = null;
        OnCompleteWithTarget = null;
        IsActive = true;
    }

    /// <summary>Drops the references a finished tween holds, so the pool keeps no dead objects alive.</summary>
    public void Release()
    {
        IsActive = false;
        Target = null;
        OnComplete = null;
        OnCompleteWithTarget = null;
        Generation++;
    }

    public void Advance(float delta, Log log)
    {
        var target = Target!;
        if (!target.GameObject.Exists || target.GameObject.IsDestroyPending)
        {
            IsActive = false;
            return;
        }
        if (!_started)
        {
            _started = true;
            _fromPosition = target.LocalPosition;
            _fromRotation = target.LocalRotation;
            _fromScale = target.LocalScale;
        }
        _elapsed += delta;
        var t = Duration <= 0 ? 1f : (float)Math.Min(1.0, _elapsed / Duration);
        Apply(target, t);
        if (t < 1f)
        {
            return;
        }
        IsActive = false;
        // A completion that throws is logged with its owner and the frame goes on, like a lifecycle step.
        try
        {
            OnComplete?.Invoke();
            OnCompleteWithTarget?.Invoke(target);
        }
        catch (Exception e)
        {
            Delegate callback = (Delegate?)OnComplete ?? OnCompleteWithTarget!;
            log.Failures.Error($"Tween completion callback of {CallbackOwner.Describe(callback, target.GameObject)} failed: {FailureReporter.Cause(e)}", e);
        }
    }

    private void Apply(Transform target, float t)
    {
        switch (Kind)
        {
            case TweenKind.LocalJump:
                var flat = Vector3.Lerp(_fromPosition, _toPosition, t);
                target.LocalPosition = flat with { Y = flat.Y + _jumpHeight * Easing.JumpArc(t, _jumps) };
                break;
            case TweenKind.LocalRotation:
                target.LocalRotation = Quaternion.Slerp(_fromRotation, _toRotation, Easing.OutQuad(t));
                break;
            default:
                target.LocalScale = Vector3.Lerp(_fromScale, _toScale, Easing.OutQuad(t));
                break;
        }
    }
}
