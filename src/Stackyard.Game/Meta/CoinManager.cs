using Stackyard.Engine;

/// <summary>A placeholder component of the scenes; it has no fields and does nothing.</summary>
public sealed class CoinManager : Component
{
}
