namespace Stackyard.Sdk.Firebase;

/// <summary>One logged event; its id lets the service count a re-sent event once.</summary>
internal sealed record AnalyticsEvent(Guid Id, string Name, DateTimeOffset Time);
