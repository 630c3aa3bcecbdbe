namespace Stackyard.Sdk.Simulation;

/// <summary>One SDK's share of the dispatcher: its name in log lines, and whether its callbacks are held back.</summary>
internal sealed class SdkChannel(string name)
{
    private volatile bool _isHeld;

    public string Name { get; } = name;

    /// <summary>Held callbacks wait, keeping their order, until the hold is lifted.</summary>
    public bool IsHeld
    {
        get => _isHeld;
        set => _isHeld = value;
    }
}
