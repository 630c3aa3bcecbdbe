using System.Text.Json.Serialization.Metadata;

namespace Stackyard.Engine;

/// <summary>The reporters whose values make up the world's state snapshot, asked in the order they were added.</summary>
public sealed class StateReporters
{
    private readonly List<IStateReporter> _reporters = [];

    /// <summary>
    /// The JSON metadata the snapshot's values are written with, beside the host's own for plain values: a layer
    /// whose reporters give values of its own types adds its generated metadata here when it installs them (a
    /// trimmed, ahead-of-time compiled program has no reflection to write them with).
    /// </summary>
    public IList<IJsonTypeInfoResolver> ValueTypes { get; } = [];

    public void Add(IStateReporter reporter)
    {
        if (!_reporters.Contains(reporter))
        {
            _reporters.Add(reporter);
        }
    }

    public void Remove(IStateReporter reporter) => _reporters.Remove(reporter);

    /// <summary>Lets every reporter write its values into <paramref name="state"/>; a failing reporter is logged and skipped.</summary>
    public void Collect(IDictionary<string, object?> state, Log log)
    {
        for (var i = 0; i < _reporters.Count; i++)
        {
            try
            {
                _reporters[i].Report(state);
            }
            catch (Exception e)
            {
                log.Failures.Error($"{_reporters[i].GetType().Name} state report: {FailureReporter.Cause(e)}", e);
            }
        }
    }
}
