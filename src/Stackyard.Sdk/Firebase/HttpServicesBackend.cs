using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.Http.Resilience;
using Polly;
using Polly.Retry;
using Polly.Timeout;
using Stackyard.Engine;

namespace Stackyard.Sdk.Firebase;

/// <summary>
/// The publisher's service over HTTP. Every request goes through one resilience pipeline (a total time-out around
/// retries with exponential backoff and jitter around a per-try time-out); a throttle answer is not retried but
/// reported with its end time. Each failed request is reported once, with the last fault it met.
/// </summary>
internal sealed class HttpServicesBackend : IServicesBackend
{
    private const int MaxEventBytes = 64 * 1024;

    /// <summary>Far past any configuration the service takes (512 KB), so only a broken or hostile answer meets it.</summary>
    private const int MaxConfigBytes = 1024 * 1024;
    /// <summary>
    /// Used when a 429 answer has no Retry-After header, or one whose date has already passed.
    /// </summary>
    private static readonly TimeSpan DefaultThrottle = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan ShortestHealthyStream = TimeSpan.FromSeconds(1);

    private readonly HttpClient _http;
    private readonly ResiliencePipeline _reconnect;
    private readonly TimeProvider _clock;
    private readonly Log _log;
    private readonly TimeSpan _streamSilence;
    private readonly TimeSpan _bodyTimeout;

    public HttpServicesBackend(Uri baseAddress, ServicesClientTimeouts timeouts, TimeProvider clock, Log log, HttpMessageHandler? transport = null)
    {
        _clock = clock;
        _log = log;
        _streamSilence = timeouts.StreamSilence;
        _bodyTimeout = timeouts.Total;
        var pipeline = new ResiliencePipelineBuilder<HttpResponseMessage>()
            .AddTimeout(timeouts.Total)
            .AddRetry(new HttpRetryStrategyOptions
            {
                MaxRetryAttempts = timeouts.MaxRetries,
                BackoffType = DelayBackoffType.Exponential,
                UseJitter = true,
                Delay = timeouts.RetryDelay,
                ShouldHandle = args => ValueTask.FromResult(IsWorthRetrying(args.Outcome)),
            })
            .AddTimeout(timeouts.Attempt)
            .Build();
        var handler = new ResilienceHandler(pipeline)
        {
            InnerHandler = transport ?? new SocketsHttpHandler
            {
                ConnectTimeout = timeouts.Attempt,
                PooledConnectionLifetime = TimeSpan.FromMinutes(5),
                AutomaticDecompression = DecompressionMethods.All,
            },
        };
        _http = new HttpClient(handler) { BaseAddress = baseAddress, Timeout = Timeout.InfiniteTimeSpan };
        _reconnect = new ResiliencePipelineBuilder()
            .AddRetry(new RetryStrategyOptions
            {
                MaxRetryAttempts = int.MaxValue,
                BackoffType = DelayBackoffType.Exponential,
                UseJitter = true,
                Delay = timeouts.RetryDelay,
                MaxDelay = timeouts.ReconnectMaxDelay,
                ShouldHandle = new PredicateBuilder().Handle<Exception>(e => e is not OperationCanceledException),
            })
            .Build();
    }

    /// <summary>Whether the service answers at all; false with the reason when it is unreachable.</summary>
    public async Task<(bool Reachable, string Problem)> ProbeAsync(CancellationToken cancellation)
    {
        try
        {
            // The probe writes nothing to the log; the caller gets the reason, for example "it
            // answered 503 Service Unavailable" once the retries are used up.
            using var response = await _http.GetAsync(ServicesWire.HealthPath, cancellation).ConfigureAwait(false);
            return response.IsSuccessStatusCode ? (true, "") : (false, $"it answered {Describe(response)}");
        }
        catch (Exception e) when (IsTransportFault(e, cancellation))
        {
            return (false, DescribeFault(e));
        }
    }

    public async Task<ConfigFetchResult> FetchConfigAsync(string? etag, CancellationToken cancellation)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, ServicesWire.ConfigPath);
        if (etag is not null && EntityTagHeaderValue.TryParse(etag, out var tag))
        {
            request.Headers.IfNoneMatch.Add(tag);
        }
        try
        {
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
            switch (response.StatusCode)
            {
                case HttpStatusCode.NotModified:
                    return ConfigFetchResult.Unchanged;
                case HttpStatusCode.TooManyRequests:
                    return ConfigFetchResult.Throttled(ThrottleEnd(response));
                case HttpStatusCode.OK:
                    return await ReadConfigAsync(response, cancellation).ConfigureAwait(false);
                default:
                    return Failed($"the service answered {Describe(response)}");
            }
        }
        catch (Exception e) when (IsTransportFault(e, cancellation))
        {
            return Failed(DescribeFault(e));
        }
    }

    public async Task<bool> SendEventsAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken cancellation)
    {
        // Built once, before the pipeline runs, so a retry after a lost answer posts the same
        // event ids again rather than new ones.
        var batch = new ServicesWire.EventBatch([.. events.Select(e => new ServicesWire.WireEvent(e.Id, e.Name, e.Time))]);
        try
        {
            using var response = await _http.PostAsJsonAsync(ServicesWire.EventsPath, batch, FirebaseJson.Default.EventBatch, cancellation)
                .ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                return true;
            }
            _log.Warning($"The service did not take {events.Count} analytics events: it answered {Describe(response)}.");
            return false;
        }
        catch (Exception e) when (IsTransportFault(e, cancellation))
        {
            _log.Warning($"{events.Count} analytics events could not be sent to the service ({DescribeFault(e)}).");
            return false;
        }
    }

    /// <summary>
    /// Completes normally even when registration fails, leaving only a warning. A later 404 from
    /// the message stream triggers another registration.
    /// </summary>
    public async Task RegisterPushTokenAsync(string token, CancellationToken cancellation)
    {
        try
        {
            using var response = await _http.PostAsJsonAsync(ServicesWire.PushTokensPath,
                new ServicesWire.TokenRegistration(token), FirebaseJson.Default.TokenRegistration, cancellation).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                _log.Warning($"The service did not register the push token: it answered {Describe(response)}.");
            }
        }
        catch (Exception e) when (IsTransportFault(e, cancellation))
        {
            _log.Warning($"The push token could not be registered with the service ({DescribeFault(e)}).");
        }
    }

    public bool DeliversMessages => true;

    public async Task ReceiveMessagesAsync(string token, Action<PushMessage> deliver, CancellationToken cancellation)
    {
        // Created anew for each call, so the last id survives reconnects but not a second call to
        // this method.
        var stream = new MessageStreamState(token, deliver);
        try
        {
            while (!cancellation.IsCancellationRequested)
            {
                // A normal return means the stream lived for a while; the loop then starts a new
                // execution, whose backoff begins again at the shortest delay. Exceptions stay
                // inside the pipeline, where the delay grows up to ReconnectMaxDelay.
                await _reconnect.ExecuteAsync(async ct => await ReadStreamOnceAsync(stream, ct).ConfigureAwait(false), cancellation)
                    .ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            // The services are shutting down.
        }
    }

    /// <summary>
    /// Also disposes the handler chain, including a transport passed to the constructor, so that
    /// transport must not be shared with another owner.
    /// </summary>
    public void Dispose() => _http.Dispose();

    /// <summary>
    /// Opens the stream and delivers its messages until it ends. Throws when it could not be opened or ended at once,
    /// so the reconnect pipeline waits before the next try; a stream that lived returns, and is opened again at once.
    /// </summary>
    private async Task ReadStreamOnceAsync(MessageStreamState state, CancellationToken cancellation)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, ServicesWire.PushStreamPath);
        request.Headers.Add(ServicesWire.PushTokenHeader, state.Token);
        request.Headers.Accept.ParseAdd("text/event-stream");
        if (state.LastId is { } last)
        {
            request.Headers.Add("Last-Event-ID", last.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
        if (response.StatusCode == HttpStatusCode.NotFound)
        {
            // The service lost the registration (a new database): register again before the next try.
            await RegisterPushTokenAsync(state.Token, cancellation).ConfigureAwait(false);
        }
        if (!response.IsSuccessStatusCode)
        {
            state.ReportOnce(_log, $"the service answered {Describe(response)}");
            throw new HttpRequestException($"message stream refused: {Describe(response)}");
        }
        state.Connected(_log);
        var opened = _clock.GetTimestamp();
        await using var body = await response.Content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        var reader = new BoundedLineReader(body, MaxEventBytes, _streamSilence, _clock);
        var parser = new ServerSentEvents(MaxEventBytes);
        while (await ReadOrReportSilenceAsync(reader, state, cancellation).ConfigureAwait(false) is { } line)
        {
            var data = parser.Feed(line);
            if (parser.Dropped)
            {
                _log.Warning($"The service sent a push message of more than {MaxEventBytes / 1024} KB; it is skipped.");
            }
            if (parser.LastEventId is { } position)
            {
                state.Reached(position);
            }
            if (data is not null && ParseMessage(data) is { } message)
            {
                state.Deliver(message, _log);
            }
        }
        if (_clock.GetElapsedTime(opened) < ShortestHealthyStream)
        {
            throw new IOException("the message stream closed as soon as it opened");
        }
    }

    private async Task<string?> ReadOrReportSilenceAsync(BoundedLineReader reader, MessageStreamState state, CancellationToken cancellation)
    {
        try
        {
            return await reader.ReadLineAsync(cancellation).ConfigureAwait(false);
        }
        catch (TimeoutException e)
        {
            // Headers came, then nothing, not even the heartbeat: the connection is dead without saying so.
            state.ReportOnce(_log, $"it went silent: {e.Message}");
            throw;
        }
        catch (InvalidDataException e)
        {
            // No message of the service's is that long: the stream is broken or hostile, so it is dropped unread.
            state.ReportOnce(_log, $"the service sent {e.Message}");
            throw;
        }
    }

    private PushMessage? ParseMessage(string data)
    {
        try
        {
            var message = JsonSerializer.Deserialize(data, FirebaseJson.Default.PushMessage);
            // Nullable annotations do not stop JSON from leaving a field null, so the fields are
            // checked here. The JSON literal null fails the same pattern. Returning null skips one
            // message and keeps the stream open.
            if (message is { From: not null, Title: not null, Body: not null })
            {
                return message;
            }
        }
        catch (JsonException)
        {
            // Reported below, like a message without its fields.
        }
        _log.Warning("The service sent a push message that could not be read; it is skipped.");
        return null;
    }

    private async Task<ConfigFetchResult> ReadConfigAsync(HttpResponseMessage response, CancellationToken cancellation)
    {
        byte[]? body;
        try
        {
            // The body is read after the request's own time-outs ended with its headers: it gets the whole request's time.
            using var slow = new CancellationTokenSource(_bodyTimeout, _clock);
            using var either = CancellationTokenSource.CreateLinkedTokenSource(cancellation, slow.Token);
            body = await ReadAtMostAsync(response.Content, MaxConfigBytes, either.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (IsTransportFault(e, cancellation))
        {
            return Failed(DescribeFault(e));
        }
        if (body is null)
        {
            return Failed($"the configuration the service sent is larger than {MaxConfigBytes / 1024} KB");
        }
        Dictionary<string, JsonElement>? values = null;
        var problem = "it is not valid JSON";
        try
        {
            using var document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind == JsonValueKind.Object &&
                document.RootElement.TryGetProperty("values", out var element))
            {
                values = ConfigDocument.FromElement(element, out problem);
            }
            else
            {
                problem = "it has no \"values\" object";
            }
        }
        catch (JsonException)
        {
            // problem says so already.
        }
        if (values is null)
        {
            return Failed($"the configuration the service sent cannot be used ({problem})");
        }
        return ConfigFetchResult.Fetched(values, response.Headers.ETag?.ToString());
    }

    /// <summary>The whole body, or null as soon as it proves longer than <paramref name="maxBytes"/>.</summary>
    private static async Task<byte[]?> ReadAtMostAsync(HttpContent content, int maxBytes, CancellationToken cancellation)
    {
        if (content.Headers.ContentLength > maxBytes)
        {
            return null;
        }
        await using var stream = await content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        using var body = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancellation).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > maxBytes)
            {
                return null;
            }
            body.Write(chunk, 0, read);
        }
        return body.ToArray();
    }

    /// <summary>
    /// Turns Retry-After into an absolute time by this object's clock. "Retry-After: 120" gives now
    /// plus 120 seconds, and 0 gives now; a future date is used as it is.
    /// </summary>
    private DateTimeOffset ThrottleEnd(HttpResponseMessage response)
    {
        var now = _clock.GetUtcNow();
        var retryAfter = response.Headers.RetryAfter;
        if (retryAfter?.Delta is { } delta && delta >= TimeSpan.Zero)
        {
            return now + delta;
        }
        if (retryAfter?.Date is { } date && date > now)
        {
            return date;
        }
        return now + DefaultThrottle;
    }

    /// <summary>
    /// Logs and builds the result together, so callers in this class must not log the same failure
    /// again.
    /// </summary>
    private ConfigFetchResult Failed(string problem)
    {
        _log.Warning($"Remote configuration fetch failed: {problem}.");
        return ConfigFetchResult.Failed(problem);
    }

    /// <summary>
    /// Retries faults of the connection, tries that ran out of time, 408 and 500 upwards. Other
    /// answers, such as 404 or 429, go straight back to the caller, since the methods above give
    /// them their own meaning.
    /// </summary>
    private static bool IsWorthRetrying(Outcome<HttpResponseMessage> outcome) => outcome switch
    {
        { Exception: HttpRequestException or TimeoutRejectedException } => true,
        { Result: { } response } => (int)response.StatusCode >= 500 || response.StatusCode == HttpStatusCode.RequestTimeout,
        _ => false,
    };

    private static bool IsTransportFault(Exception e, CancellationToken cancellation) =>
        e is HttpRequestException or TimeoutRejectedException or TimeoutException or IOException or InvalidOperationException ||
        (e is OperationCanceledException && !cancellation.IsCancellationRequested);

    private static string DescribeFault(Exception e) => e switch
    {
        TimeoutRejectedException => "no answer in time",
        HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError } => "the connection was refused or could not be made",
        HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError } => "the address is unknown",
        _ => e.Message.ReplaceLineEndings(" "),
    };

    /// <summary>
    /// HTTP/2 sends no reason phrase, so the trim removes the space that an empty one would leave
    /// behind.
    /// </summary>
    private static string Describe(HttpResponseMessage response) =>
        $"{(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();

    /// <summary>What the message stream remembers across reconnects: the last id seen and whether a fault was told.</summary>
    private sealed class MessageStreamState(string token, Action<PushMessage> deliver)
    {
        private bool _faultReported;

        public string Token { get; } = token;

        public long? LastId { get; private set; }

        public void Deliver(PushMessage message, Log log)
        {
            // The service sends each message once per stream and catches up from this id after a reconnect.
            Reached(message.Id);
            try
            {
                deliver(message);
            }
            catch (Exception e)
            {
                log.Warning($"A push message listener failed ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}).");
            }
        }

        /// <summary>The service told the stream's position (the newest message when it opened): catch up from there.</summary>
        public void Reached(long id)
        {
            if (LastId is not { } last || id > last)
            {
                LastId = id;
            }
        }

        public void ReportOnce(Log log, string problem)
        {
            if (!_faultReported)
            {
                _faultReported = true;
                log.Warning($"The push message stream is not open ({problem}); trying again in the background.");
            }
        }

        public void Connected(Log log)
        {
            if (_faultReported)
            {
                _faultReported = false;
                log.Info("The push message stream is open again.");
            }
        }
    }
}
