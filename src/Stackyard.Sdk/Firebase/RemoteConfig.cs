using System.Text.Json;
using Stackyard.Engine;

namespace Stackyard.Sdk.Firebase;

/// <summary>
/// Remote configuration: fetch (kept for a cache expiry), activate, and read values by key with their source.
/// Fetched values take effect only on activation. Results complete on worker threads; nothing here throws into the
/// caller, and a fetch that fails leaves the active values as they were.
/// </summary>
public sealed class RemoteConfig
{
    private readonly BackendChoice _backends;
    private readonly TimeProvider _clock;
    private readonly Log _log;
    private readonly WrongTypeReports _wrongTypes;
    private readonly FetchedConfigFile _kept;
    private readonly Lazy<(string ETag, IReadOnlyDictionary<string, JsonElement> Values)?> _keptFetch;
    private readonly Lock _lock = new();
    private IReadOnlyDictionary<string, JsonElement> _active = new Dictionary<string, JsonElement>();
    private IReadOnlyDictionary<string, JsonElement> _defaults = new Dictionary<string, JsonElement>();
    private IReadOnlyDictionary<string, JsonElement>? _fetched;
    private string? _etag;
    private bool _fetchedIsNew;
    private int _fetchesInFlight;
    private LastFetchStatus _status = LastFetchStatus.NoFetchYet;
    private FetchFailureReason _failureReason;
    private DateTimeOffset _fetchTime;
    private DateTimeOffset _throttledUntil;

    internal RemoteConfig(BackendChoice backends, FetchedConfigFile kept, TimeProvider clock, Log log)
    {
        _kept = kept;
        _keptFetch = new(kept.Read);
        _backends = backends;
        _clock = clock;
        _log = log;
        _wrongTypes = new WrongTypeReports(log);
    }

    public ConfigInfo Info
    {
        get
        {
            lock (_lock)
            {
                return InfoLocked();
            }
        }
    }

    /// <summary>
    /// In-app defaults: read (with source <see cref="ValueSource.DefaultValue"/>) for keys the active configuration
    /// lacks. Values are booleans, whole or floating numbers, or strings; anything else is refused.
    /// </summary>
    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults)
        {
            if (value is not (bool or string or int or long or float or double))
            {
                throw new ArgumentException($"Default \"{key}\" is a {value.GetType().Name}; defaults are booleans, numbers or strings.", nameof(defaults));
            }
            values[key] = JsonSerializer.SerializeToElement(value, FirebaseJson.Default.GetTypeInfo(value.GetType())!);
        }
        lock (_lock)
        {
            _defaults = values;
        }
    }

    /// <summary>
    /// Fetches the configuration unless the last successful fetch is younger than <paramref name="cacheExpiration"/>
    /// (zero: always ask). Completes with the fetch information; a failure or throttle is in it, never an exception.
    /// While the service's throttle lasts, no request is made. Completes cancelled only for the caller's token.
    /// </summary>
    public Task<ConfigInfo> FetchAsync(TimeSpan cacheExpiration, CancellationToken cancellation = default) =>
        Task.Run(() => FetchOnWorkerAsync(cacheExpiration, cancellation), cancellation);

    /// <summary>Makes the last fetched values the active ones; true when that changed anything.</summary>
    public Task<bool> ActivateAsync() => Task.Run(() =>
    {
        lock (_lock)
        {
            if (!_fetchedIsNew || _fetched is null)
            {
                return false;
            }
            _active = _fetched;
            _fetchedIsNew = false;
            return true;
        }
    });

    /// <summary>The active value of the key, else its in-app default, else the static default (false, 0, "").</summary>
    public ConfigValue GetValue(string key)
    {
        lock (_lock)
        {
            if (_active.TryGetValue(key, out var remote))
            {
                return new ConfigValue(key, remote, ValueSource.RemoteValue, _wrongTypes);
            }
            if (_defaults.TryGetValue(key, out var fallback))
            {
                return new ConfigValue(key, fallback, ValueSource.DefaultValue, _wrongTypes);
            }
            return new ConfigValue(key, default, ValueSource.StaticValue, _wrongTypes);
        }
    }

    private async Task<ConfigInfo> FetchOnWorkerAsync(TimeSpan cacheExpiration, CancellationToken cancellation)
    {
        string? etag;
        // Read from disk outside the lock, which the game's main thread takes to read values.
        var kept = _keptFetch.Value;
        lock (_lock)
        {
            var now = _clock.GetUtcNow();
            if (_fetched is not null && cacheExpiration > TimeSpan.Zero && now - _fetchTime < cacheExpiration)
            {
                _status = LastFetchStatus.Success;
                _failureReason = FetchFailureReason.None;
                return InfoLocked();
            }
            if (now < _throttledUntil)
            {
                _status = LastFetchStatus.Failure;
                _failureReason = FetchFailureReason.Throttled;
                return InfoLocked();
            }
            _fetchesInFlight++;
            _status = LastFetchStatus.Pending;
            etag = _etag ?? kept?.ETag;
        }
        ConfigFetchResult result;
        try
        {
            var backend = await _backends.GetAsync().ConfigureAwait(false);
            result = await backend.FetchConfigAsync(etag, cancellation).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            lock (_lock)
            {
                _fetchesInFlight--;
                _status = LastFetchStatus.Failure;
                _failureReason = FetchFailureReason.Error;
            }
            throw;
        }
        catch (Exception e)
        {
            _log.Warning($"Remote configuration fetch failed: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}.");
            result = ConfigFetchResult.Failed(e.Message);
        }
        ConfigInfo info;
        lock (_lock)
        {
            _fetchesInFlight--;
            Record(result, kept);
            info = InfoLocked();
        }
        if (result is { Kind: ConfigFetchKind.Values, ETag: { } tag })
        {
            _kept.Write(tag, result.Values!);
        }
        return info;
    }

    private void Record(ConfigFetchResult result, (string ETag, IReadOnlyDictionary<string, JsonElement> Values)? kept)
    {
        var now = _clock.GetUtcNow();
        switch (result.Kind)
        {
            case ConfigFetchKind.Values:
                _fetched = result.Values;
                _etag = result.ETag;
                _fetchedIsNew = true;
                _fetchTime = now;
                SetOutcome(LastFetchStatus.Success, FetchFailureReason.None);
                break;
            case ConfigFetchKind.Unchanged:
                if (_fetched is null && kept is { } earlier)
                {
                    // The run's first fetch: the values kept from an earlier run are the ones the service holds.
                    _fetched = earlier.Values;
                    _etag = earlier.ETag;
                    _fetchedIsNew = true;
                }
                _fetchTime = now;
                SetOutcome(LastFetchStatus.Success, FetchFailureReason.None);
                break;
            case ConfigFetchKind.Throttled:
                _throttledUntil = result.ThrottledUntil;
                _log.Warning($"Remote configuration fetch throttled by the service until {result.ThrottledUntil:u}.");
                SetOutcome(LastFetchStatus.Failure, FetchFailureReason.Throttled);
                break;
            default:
                SetOutcome(LastFetchStatus.Failure, FetchFailureReason.Error);
                break;
        }
    }

    private void SetOutcome(LastFetchStatus status, FetchFailureReason reason)
    {
        // A fetch that ends while another is still out leaves the status pending, as the newer one will decide it.
        _status = _fetchesInFlight > 0 ? LastFetchStatus.Pending : status;
        _failureReason = reason;
    }

    private ConfigInfo InfoLocked() => new(_status, _failureReason, _fetchTime, _throttledUntil);
}
