using System.Numerics;

namespace Stackyard.Engine;

/// <summary>
/// Plays named states on a panel: each drives the panel's anchored position and/or scale to the state's values over
/// its duration. Runs on the scaled clock by default (standing still at time scale 0); set <see cref="Clock"/> to
/// <see cref="Clock.Real"/> for panels that must move while the game is paused. Playing a state replaces the one
/// running, starting from the values shown at that moment. Time counts from the call to <see cref="Play"/>; while
/// the object is inactive the panel does not move, and it catches up on its next update.
/// </summary>
public sealed class AnimationStatePlayer : UiBehaviour
{
    private const double EndTolerance = 1e-6;

    private readonly List<AnimationState> _states = [];
    private AnimationState? _running;
    private UiRect? _runningRect;
    private double _startedAt;
    private Vector2 _fromPosition;
    private Vector3 _fromScale;

    public Clock Clock { get; set; } = Clock.Scaled;

    /// <summary>The rectangle that states move; null means the object's own.</summary>
    public UiRect? Target { get; set; }

    /// <summary>The state played last, or null before any.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>A state is still on its way to its values.</summary>
    public bool IsPlaying => _running is not null;

    public IReadOnlyList<AnimationState> States => _states;

    /// <summary>Counts the steps that moved the panel, so a watcher can tell it moved without measuring it every frame.</summary>
    public int Moves { get; private set; }

    /// <summary>Adds the state, replacing one of the same name.</summary>
    public AnimationStatePlayer AddState(AnimationState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var index = IndexOf(state.Name);
        if (index >= 0)
        {
            _states[index] = state;
        }
        else
        {
            _states.Add(state);
        }
        return this;
    }

    public bool HasState(string stateName) => IndexOf(stateName) >= 0;

    /// <summary>Starts the named state; an unknown name is logged as a warning and changes nothing.</summary>
    public void Play(string stateName) => Start("AnimationStatePlayer.Play", stateName, atOnce: false);

    /// <summary>Takes the named state's values at once, as the state played to its end would.</summary>
    public void JumpTo(string stateName) => Start("AnimationStatePlayer.JumpTo", stateName, atOnce: true);

    protected internal override void Update() => Advance();

    protected internal override void OnDestroy() => _running = null;

    private void Start(string call, string stateName, bool atOnce)
    {
        CheckMainThread(call);
        var index = IndexOf(stateName);
        if (index < 0)
        {
            World.Log.Warning($"AnimationStatePlayer on \"{Name}\" has no state \"{stateName}\".");
            return;
        }
        var state = _states[index];
        CurrentState = state.Name;
        _running = state;
        _runningRect = Target ?? Rect;
        _fromPosition = _runningRect.AnchoredPosition;
        _fromScale = _runningRect.Transform.LocalScale;
        _startedAt = World.Time.Now(Clock) - (atOnce ? state.Duration : 0);
        Advance();
    }

    private void Advance()
    {
        if (_running is null || _runningRect is null)
        {
            return;
        }
        var elapsed = World.Time.Now(Clock) - _startedAt;
        var done = elapsed >= _running.Duration - EndTolerance;
        var t = done ? 1f : Easing.Evaluate(_running.Ease, (float)(elapsed / _running.Duration));
        if (_running.AnchoredPosition is { } position)
        {
            _runningRect.AnchoredPosition = Vector2.Lerp(_fromPosition, position, t);
        }
        if (_running.Scale is { } scale)
        {
            _runningRect.Transform.LocalScale = Vector3.Lerp(_fromScale, scale, t);
        }
        Moves++;
        if (done)
        {
            _running = null;
            _runningRect = null;
        }
    }

    private int IndexOf(string stateName)
    {
        for (var i = 0; i < _states.Count; i++)
        {
            if (_states[i].Name == stateName)
            {
                return i;
            }
        }
        return -1;
    }
}
