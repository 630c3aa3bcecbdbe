using System.Numerics;
using Stackyard.Engine;

/// <summary>
/// A short jolt of the board camera about its resting place, fading out: what a clear's buzz looks like on a screen.
/// Clears happen only while the board resolves, when nothing can be dragged, so a moving camera never moves a drop.
/// It only works out the jolt; whoever places the camera (<see cref="BoardFraming"/>) adds <see cref="Offset"/>.
/// </summary>
public sealed class CameraShake : Component
{
    private float _left;
    private float _duration;
    private float _strength;
    private float _clock;

    public bool IsShaking => _left > 0;

    /// <summary>The jolt's world offset from the camera's resting place this frame.</summary>
    public Vector3 Offset { get; private set; }

    public void Shake(float seconds, float strength)
    {
        if (seconds <= 0)
        {
            return;
        }
        _left = MathF.Max(_left, seconds);
        _duration = _left;
        _strength = MathF.Max(strength, _strength);
    }

    protected override void Update()
    {
        if (_left <= 0)
        {
            return;
        }
        _left -= World.Time.RealDeltaTime;
        _clock += World.Time.RealDeltaTime;
        if (_left <= 0)
        {
            Offset = Vector3.Zero;
            _strength = 0;
            return;
        }
        var envelope = _strength * _left / _duration;
        // Two unrelated frequencies, so the view jolts rather than swinging along a line.
        var offset = new Vector3(MathF.Sin(_clock * MathF.Tau * 17f), MathF.Sin(_clock * MathF.Tau * 23f + 1f), 0) * envelope;
        Offset = Vector3.Transform(offset, Transform.Rotation);
    }
}
