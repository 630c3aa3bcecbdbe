/*
 * Gives a test its own data folder and an in-memory log, and starts remote services that use both.
 * Start can be called several times; the instances share folder and log, and DisposeAsync closes
 * them all before it removes the folder.
 */
using Stackyard.Engine;
using Stackyard.Sdk.Firebase;

namespace Stackyard.Services.Tests.Client;

/// <summary>A game's data folder and log, and remote services pointed at an address, with short time-outs.</summary>
internal sealed class ClientFixture : IAsyncDisposable
{
    public static readonly ServicesClientTimeouts ShortTimeouts = new()
    {
        Attempt = TimeSpan.FromMilliseconds(300),
        Total = TimeSpan.FromSeconds(3),
        RetryDelay = TimeSpan.FromMilliseconds(20),
        MaxRetries = 2,
        ReconnectMaxDelay = TimeSpan.FromMilliseconds(200),
    };

    private readonly List<RemoteServices> _started = [];

    public ClientFixture()
    {
        // The new GUID keeps tests that run side by side out of each other's files.
        Folder = Path.Combine(Path.GetTempPath(), "stackyard-client-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Log.AddSink(Lines);
    }

    public string Folder { get; }

    public Log Log { get; } = new();

    public MemoryLogSink Lines { get; } = new();

    /// <summary>
    /// Built anew from the log on each read, so a list taken earlier does not grow with later
    /// warnings.
    /// </summary>
    public IReadOnlyList<string> Warnings => [.. Lines.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message)];

    public RemoteServices Start(Uri? address, Func<RemoteServicesOptions, RemoteServicesOptions>? change = null)
    {
        var options = new RemoteServicesOptions
        {
            DataFolder = Folder,
            ServicesAddress = address?.ToString(),
            Timeouts = ShortTimeouts,
            AnalyticsFlushInterval = TimeSpan.FromMilliseconds(20),
        };
        // change receives the finished defaults and its result replaces them, so it can override
        // any option, even the folder.
        var services = new RemoteServices(change?.Invoke(options) ?? options, Log);
        _started.Add(services);
        return services;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var services in _started)
        {
            // Awaited before the folder is deleted, because the services may still write to it
            // while they shut down.
            await services.DisposeAsync();
        }
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder does no harm.
        }
    }
}
