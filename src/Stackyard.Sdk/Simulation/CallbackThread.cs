namespace Stackyard.Sdk.Simulation;

/// <summary>Where a simulated SDK delivers a callback.</summary>
public enum CallbackThread
{
    /// <summary>Through the engine's main-thread queue, at its next drain.</summary>
    Main,

    /// <summary>On the SDK's own worker thread, one callback after the other.</summary>
    Worker,

    /// <summary>On a thread-pool thread, not waited for and in no fixed order with the others.</summary>
    Pool,
}
