/*
 * Runs remote services over one scratch folder, one log and one fake clock. A further Start gets
 * the same folder by default, so a test can check what earlier services left there. Started
 * services are remembered and disposed of with the fixture.
 */
using Microsoft.Extensions.Time.Testing;
using Stackyard.Engine;
using Stackyard.Sdk.Firebase;

namespace Stackyard.TestSupport;

/// <summary>A fresh data folder, a log kept in memory and a fake clock for one test's remote services.</summary>
public sealed class ServicesFixture : IAsyncDisposable
{
    private readonly List<RemoteServices> _started = [];

    public ServicesFixture()
    {
        // Property initializers run before the constructor body, so Log and Lines already exist
        // here.
        Log.AddSink(Lines);
    }

    private readonly ScratchFolder _scratch = new("stackyard-sdk-tests");

    public string Folder => _scratch.Path;

    public Log Log { get; } = new();

    public MemoryLogSink Lines { get; } = new();

    /// <summary>
    /// Stands still at this moment until a test advances it.
    /// </summary>
    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 12, 23, 8, 0, 0, TimeSpan.Zero));

    public string PathOf(string name) => _scratch.PathOf(name);

    public RemoteServices Start(Func<RemoteServicesOptions, RemoteServicesOptions>? change = null)
    {
        var options = new RemoteServicesOptions
        {
            DataFolder = Folder,
            Clock = Clock,
            AnalyticsFlushInterval = TimeSpan.FromMilliseconds(20),
        };
        var services = new RemoteServices(change?.Invoke(options) ?? options, Log);
        _started.Add(services);
        return services;
    }

    public IReadOnlyList<string> Warnings => [.. Lines.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message)];

    /// <summary>
    /// For the name "a.json" this finds entries such as "a.json.corrupt-1", files and folders
    /// alike.
    /// </summary>
    public string[] CorruptCopies(string name) => Directory.GetFileSystemEntries(Folder, name + ".corrupt-*");

    public async ValueTask DisposeAsync()
    {
        // Services stop before the folder goes, because a file they still hold open could block
        // its deletion.
        foreach (var services in _started)
        {
            await services.DisposeAsync();
        }
        _scratch.Dispose();
    }
}
