using Stackyard.Engine;

namespace Stackyard.Sdk.Firebase;

/// <summary>
/// The remote services of one run: the dependency check, remote configuration, analytics and push messaging, on
/// the embedded back end or on the service given by <see cref="RemoteServicesOptions.ServicesAddress"/>. Every
/// result comes as a task completing on a worker thread; the caller continues on its own main thread.
/// Dispose at the end of the run: it sends or keeps the events still queued and closes the message stream.
/// </summary>
public sealed class RemoteServices : IAsyncDisposable
{
    private readonly RemoteServicesOptions _options;
    private readonly DataFiles _files;
    private readonly BackendChoice _backends;
    private readonly CancellationTokenSource _stopping = new();
    private int _disposed;

    public RemoteServices(RemoteServicesOptions options, Log log)
    {
        _options = options;
        _files = new DataFiles(options.DataFolder, options.Clock, log);
        var analyticsFile = new AnalyticsLogFile(_files, log) { MaxBytes = options.AnalyticsFileMaxBytes };
        _backends = new BackendChoice(options, _files, analyticsFile, log, _stopping.Token);
        RemoteConfig = new RemoteConfig(_backends, new FetchedConfigFile(_files), options.Clock, log);
        Analytics = new Analytics(_backends, analyticsFile, options, log, _stopping.Token);
        Messaging = new Messaging(_backends, new PushTokenStore(_files), log, _stopping.Token);
    }

    public RemoteConfig RemoteConfig { get; }

    public Analytics Analytics { get; }

    public Messaging Messaging { get; }

    /// <summary>
    /// Checks that the services can run here (their data folder can be made) and settles which back end serves
    /// this run, so a service that cannot be reached is found before the first fetch.
    /// </summary>
    public Task<DependencyStatus> CheckDependenciesAsync() => Task.Run(async () =>
    {
        if (_options.ForcedDependencyStatus is { } forced)
        {
            return forced;
        }
        if (!_files.CanCreateFolder())
        {
            return DependencyStatus.UnavailableMissing;
        }
        await _backends.GetAsync().ConfigureAwait(false);
        return DependencyStatus.Available;
    });

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }
        await Analytics.StopAsync().ConfigureAwait(false);
        await _stopping.CancelAsync().ConfigureAwait(false);
        await Messaging.Stream.ConfigureAwait(false);
        _backends.Dispose();
        _stopping.Dispose();
    }
}
