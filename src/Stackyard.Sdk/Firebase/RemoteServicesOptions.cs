namespace Stackyard.Sdk.Firebase;

/// <summary>How the remote services run: where they keep their files and, optionally, the service to talk to.</summary>
public sealed record RemoteServicesOptions
{
    /// <summary>The game's data folder: "remote-config.json", "analytics.jsonl" and "push-token" live there.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The address given with --services; null or empty for the embedded back end.</summary>
    public string? ServicesAddress { get; init; }

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public ServicesClientTimeouts Timeouts { get; init; } = new();

    /// <summary>Events are sent when this many are waiting, or after <see cref="AnalyticsFlushInterval"/>.</summary>
    public int AnalyticsBatchSize { get; init; } = 50;

    public TimeSpan AnalyticsFlushInterval { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>Events held while the service cannot take them; past this they go to the analytics file.</summary>
    public int AnalyticsHoldLimit { get; init; } = 5000;

    /// <summary>The size at which "analytics.jsonl" is rolled over.</summary>
    public int AnalyticsFileMaxBytes { get; init; } = AnalyticsLogFile.DefaultMaxBytes;

    /// <summary>Lets a test make the dependency check fail; null means the real check.</summary>
    public DependencyStatus? ForcedDependencyStatus { get; init; }

    /// <summary>Lets a test replace the network under the HTTP back end.</summary>
    public HttpMessageHandler? Transport { get; init; }
}
