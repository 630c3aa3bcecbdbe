namespace Stackyard.Engine;

/// <summary>
/// Refers to one running animation of a transform (see <see cref="TweenRunner"/>). Tweens are pooled: a handle
/// carries its slot's generation, so a handle kept after its tween ended never changes a later tween in that slot.
/// </summary>
public readonly record struct Tween
{
    internal Tween(PooledSlot<TweenRunner> slot) => Slot = slot;

    internal PooledSlot<TweenRunner> Slot { get; }

    private TweenRunner? Runner => Slot.Pool;

    /// <summary>True until the tween has completed, been killed or lost its target.</summary>
    public bool IsActive => Runner is not null && Runner.IsActive(this);

    /// <summary>Called once when the tween reaches its end (not when it is killed or its target goes).</summary>
    public Tween OnComplete(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Runner?.SetCompletion(this, callback, null);
        return this;
    }

    /// <summary>
    /// Called once at the end with the animated transform; a static lambda needs no captured state, so a tween
    /// started every frame allocates nothing.
    /// </summary>
    public Tween OnComplete(Action<Transform> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Runner?.SetCompletion(this, null, callback);
        return this;
    }

    /// <summary>Runs on the chosen clock (real time keeps animating while the game is paused).</summary>
    public Tween SetClock(Clock clock)
    {
        Runner?.SetClock(this, clock);
        return this;
    }

    /// <summary>Stops where it is, without the completion callback.</summary>
    public void Kill() => Runner?.Kill(this);
}
