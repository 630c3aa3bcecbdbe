using Stackyard.Engine;

namespace Stackyard.Sdk.Firebase;

/// <summary>
/// Chooses the back end once per run: the service when an address was given and it answers, otherwise the embedded
/// one. An address that is not an absolute http or https address, or a service that does not answer, is one warning.
/// </summary>
internal sealed class BackendChoice : IDisposable
{
    private readonly Lazy<Task<IServicesBackend>> _chosen;
    private readonly EmbeddedBackend _embedded;
    private readonly CancellationToken _stopping;
    private HttpServicesBackend? _http;

    public BackendChoice(RemoteServicesOptions options, DataFiles files, AnalyticsLogFile analyticsFile, Log log, CancellationToken stopping)
    {
        _embedded = new EmbeddedBackend(files, analyticsFile, log);
        _stopping = stopping;
        _chosen = new Lazy<Task<IServicesBackend>>(() => Task.Run(() => ChooseAsync(options, log)));
    }

    /// <summary>The embedded back end, which also keeps events the service could not take.</summary>
    public IServicesBackend Embedded => _embedded;

    public Task<IServicesBackend> GetAsync() => _chosen.Value;

    public void Dispose()
    {
        _http?.Dispose();
        _embedded.Dispose();
    }

    private async Task<IServicesBackend> ChooseAsync(RemoteServicesOptions options, Log log)
    {
        var address = options.ServicesAddress;
        if (string.IsNullOrWhiteSpace(address))
        {
            return _embedded;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
        {
            log.Warning($"--services {Quote(address)} is not an http or https address; using the embedded services.");
            return _embedded;
        }
        if (!string.IsNullOrEmpty(uri.UserInfo))
        {
            // The address is not repeated: it holds a password.
            log.Warning("The --services address holds a user name or password, which the services never take; using the embedded services.");
            return _embedded;
        }
        var baseAddress = new Uri(uri.AbsoluteUri.EndsWith('/') ? uri.AbsoluteUri : uri.AbsoluteUri + "/");
        var http = new HttpServicesBackend(baseAddress, options.Timeouts, options.Clock, log, options.Transport);
        var (reachable, problem) = await http.ProbeAsync(_stopping).ConfigureAwait(false);
        if (!reachable)
        {
            http.Dispose();
            log.Warning($"The services at {baseAddress} cannot be reached ({problem}); using the embedded services for this run.");
            return _embedded;
        }
        log.Info($"Using the services at {baseAddress}.");
        _http = http;
        return http;
    }

    private static string Quote(string text) => FirebaseJson.Quote(text.Length > 200 ? text[..200] + "..." : text);
}
