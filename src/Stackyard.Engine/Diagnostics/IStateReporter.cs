namespace Stackyard.Engine;

/// <summary>
/// Adds a few values to the state snapshot a host writes for tests and tools (the desktop program's state file).
/// Values should be plain numbers, strings or booleans.
/// </summary>
public interface IStateReporter
{
    void Report(IDictionary<string, object?> state);
}
