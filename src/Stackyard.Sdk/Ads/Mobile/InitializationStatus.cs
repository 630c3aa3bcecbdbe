namespace Stackyard.Sdk.Ads.Mobile;

/// <summary>The outcome of a successful start-up: each ad source and how long it took to get ready.</summary>
public sealed class InitializationStatus
{
    internal InitializationStatus(IReadOnlyDictionary<string, TimeSpan> adapterLatencies)
    {
        AdapterLatencies = adapterLatencies;
    }

    public IReadOnlyDictionary<string, TimeSpan> AdapterLatencies { get; }
}
