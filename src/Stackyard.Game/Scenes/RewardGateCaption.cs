/*
 * Rewrites a caption from its gate on enable and on each CountChanged, subscribed only between
 * enable and disable.
 */
using Stackyard.Engine;
using VelmorScripts;

/// <summary>Keeps a caption showing how far the player is toward a reward gate.</summary>
public sealed class RewardGateCaption : Component
{
    /// <summary>
    /// Set this before enabling, because OnEnable subscribes only to the gate it finds then.
    /// </summary>
    public SO_Reward? Gate;
    public UiText? Caption;
    public Func<SO_Reward, string>? Format;

    protected override void OnEnable()
    {
        if (Gate is not null)
        {
            Gate.CountChanged += Refresh;
        }
        // Fills the caption at once, without waiting for the next change.
        Refresh();
    }

    protected override void OnDisable()
    {
        if (Gate is not null)
        {
            Gate.CountChanged -= Refresh;
        }
    }

    private void Refresh()
    {
        if (Gate is not null && Caption is not null && Format is not null)
        {
            Caption.Text = Format(Gate);
        }
    }
}
