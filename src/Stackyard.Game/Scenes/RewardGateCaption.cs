using Stackyard.Engine;
using VelmorScripts;

/// <summary>Keeps a caption, and a row of pips (one per ad the gate asks for, lit as they are watched), showing how far the player is toward a reward gate.</summary>
public sealed class RewardGateCaption : Component
{
    public static readonly Color PipLit = Color.FromBytes(255, 160, 40);
    public static readonly Color PipDim = Color.FromBytes(70, 46, 36, 60);

    public SO_Reward? Gate;
    public UiText? Caption;
    public Func<SO_Reward, string>? Format;
    public UiImage[] Pips = [];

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
        if (Gate is null)
        {
            return;
        }
        if (Caption is not null && Format is not null)
        {
            Caption.Text = Format(Gate);
        }
        for (var i = 0; i < Pips.Length; i++)
        {
            Pips[i].Color = i < Gate.CurrentAdsCount ? PipLit : PipDim;
        }
    }
}
