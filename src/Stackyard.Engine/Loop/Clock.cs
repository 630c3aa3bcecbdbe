namespace Stackyard.Engine;

public enum Clock
{
    /// <summary>Frame time multiplied by the time scale; stands still at time scale 0.</summary>
    Scaled,

    /// <summary>Real elapsed time, whatever the time scale.</summary>
    Real,
}
