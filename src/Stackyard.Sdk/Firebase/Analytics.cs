using System.Threading.Channels;
using Stackyard.Engine;

namespace Stackyard.Sdk.Firebase;

/// <summary>
/// Analytics: events by name, without parameters. <see cref="LogEvent"/> only queues (it never waits on a disk or a
/// network); a worker sends the queue in batches. Each event carries its own id, so a batch sent twice after a lost
/// answer counts once. Events the service cannot take are held, and past the hold limit or at shutdown they are
/// kept in the analytics file instead of being lost.
/// </summary>
public sealed class Analytics
{
    /// <summary>The longest event name the services take, in UTF-16 code units.</summary>
    public const int MaxEventNameLength = 40;

    // Events and flush requests share one queue, so a flush covers exactly the events logged before it.
    private readonly Channel<object> _queue = Channel.CreateUnbounded<object>(new UnboundedChannelOptions { SingleReader = true });
    private readonly List<AnalyticsEvent> _held = [];
    private readonly BackendChoice _backends;
    private readonly RemoteServicesOptions _options;
    private readonly Log _log;
    private readonly HashSet<string> _refusedNames = new(StringComparer.Ordinal);
    private readonly SemaphoreSlim _sending = new(1, 1);
    private readonly Task _worker;
    private readonly CancellationToken _stopping;
    private readonly AnalyticsLogFile _file;
    private bool _keptTaken;

    internal Analytics(BackendChoice backends, AnalyticsLogFile file, RemoteServicesOptions options, Log log, CancellationToken stopping)
    {
        _file = file;
        _backends = backends;
        _options = options;
        _log = log;
        _stopping = stopping;
        _worker = Task.Run(RunAsync, CancellationToken.None);
    }

    /// <summary>Queues the event; a name the services would refuse is refused here, with a warning, and not sent.</summary>
    public EventLogResult LogEvent(string name)
    {
        var result = Check(name);
        if (result != EventLogResult.Queued)
        {
            ReportRefusal(name, result);
            return result;
        }
        if (!_queue.Writer.TryWrite(new AnalyticsEvent(Guid.NewGuid(), name, _options.Clock.GetUtcNow())))
        {
            ReportRefusal(name, EventLogResult.RefusedServicesStopped);
            return EventLogResult.RefusedServicesStopped;
        }
        return result;
    }

    public static EventLogResult Check(string name) => name switch
    {
        null or "" => EventLogResult.RefusedEmptyName,
        { Length: > MaxEventNameLength } => EventLogResult.RefusedNameTooLong,
        _ when name.Any(char.IsControl) => EventLogResult.RefusedControlCharacters,
        _ => EventLogResult.Queued,
    };

    /// <summary>Sends every event logged before this call and waits for it; events that cannot be sent stay held.</summary>
    public Task FlushAsync()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return _queue.Writer.TryWrite(done) ? done.Task : SendAsync([]);
    }

    /// <summary>At shutdown: one last try to send, then whatever is left is kept in the analytics file.</summary>
    internal async Task StopAsync()
    {
        _queue.Writer.TryComplete();
        await _worker.ConfigureAwait(false);
        await _sending.WaitAsync().ConfigureAwait(false);
        try
        {
            await KeepInFileAsync(_held, "the services are stopping").ConfigureAwait(false);
            _held.Clear();
        }
        finally
        {
            _sending.Release();
        }
    }

    private async Task RunAsync()
    {
        var reader = _queue.Reader;
        var batch = new List<AnalyticsEvent>();
        var flushes = new List<TaskCompletionSource>();
        try
        {
            while (await reader.WaitToReadAsync(_stopping).ConfigureAwait(false))
            {
                using var window = CancellationTokenSource.CreateLinkedTokenSource(_stopping);
                window.CancelAfter(_options.AnalyticsFlushInterval);
                try
                {
                    while (batch.Count < _options.AnalyticsBatchSize && flushes.Count == 0 &&
                        await reader.WaitToReadAsync(window.Token).ConfigureAwait(false))
                    {
                        while (batch.Count < _options.AnalyticsBatchSize && flushes.Count == 0 && reader.TryRead(out var item))
                        {
                            Take(item, batch, flushes);
                        }
                    }
                }
                catch (OperationCanceledException) when (!_stopping.IsCancellationRequested)
                {
                    // The flush interval is over: send what there is.
                }
                await SendAsync(batch).ConfigureAwait(false);
                batch.Clear();
                flushes.ForEach(f => f.TrySetResult());
                flushes.Clear();
            }
        }
        catch (OperationCanceledException) when (_stopping.IsCancellationRequested)
        {
            // Stopping: StopAsync keeps what is left.
        }
        while (reader.TryRead(out var item))
        {
            Take(item, batch, flushes);
        }
        // The last try before shutdown; what it cannot send stays held for StopAsync.
        await SendAsync(batch).ConfigureAwait(false);
        flushes.ForEach(f => f.TrySetResult());
    }

    private static void Take(object item, List<AnalyticsEvent> batch, List<TaskCompletionSource> flushes)
    {
        if (item is AnalyticsEvent e)
        {
            batch.Add(e);
        }
        else
        {
            flushes.Add((TaskCompletionSource)item);
        }
    }

    private async Task SendAsync(List<AnalyticsEvent> fresh)
    {
        await _sending.WaitAsync().ConfigureAwait(false);
        try
        {
            // The embedded file reports its own failure once and cannot do better later, so only the service's
            // refusals are held.
            _held.AddRange(fresh);
            if (_held.Count == 0)
            {
                return;
            }
            var backend = await _backends.GetAsync().ConfigureAwait(false);
            if (backend != _backends.Embedded && !_keptTaken)
            {
                _keptTaken = true;
                await SendKeptAsync(backend).ConfigureAwait(false);
            }
            for (var start = 0; start < _held.Count; start += _options.AnalyticsBatchSize)
            {
                var batch = _held.GetRange(start, Math.Min(_options.AnalyticsBatchSize, _held.Count - start));
                if (!await backend.SendEventsAsync(batch, CancellationToken.None).ConfigureAwait(false) && backend != _backends.Embedded)
                {
                    _held.RemoveRange(0, start);
                    await SpillOverLimitAsync().ConfigureAwait(false);
                    return;
                }
            }
            _held.Clear();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            _log.Warning($"Analytics events could not be handed on ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}); they are held.");
        }
        finally
        {
            _sending.Release();
        }
    }

    /// <summary>
    /// Events an earlier run kept in the analytics file, sent on the first run that reaches the service; a file is
    /// removed once all of it was taken, and what the service does not take now waits for the next run.
    /// </summary>
    private async Task SendKeptAsync(IServicesBackend backend)
    {
        var files = _file.TakeForSending();
        var sent = 0;
        foreach (var (path, events) in files)
        {
            for (var start = 0; start < events.Count; start += _options.AnalyticsBatchSize)
            {
                var batch = events.Skip(start).Take(_options.AnalyticsBatchSize).ToList();
                if (!await backend.SendEventsAsync(batch, CancellationToken.None).ConfigureAwait(false))
                {
                    return;
                }
                sent += batch.Count;
            }
            _file.Sent(path);
        }
        if (sent > 0)
        {
            _log.Info($"{sent} analytics events kept by an earlier run were sent to the service.");
        }
    }

    private async Task SpillOverLimitAsync()
    {
        if (_held.Count <= _options.AnalyticsHoldLimit)
        {
            return;
        }
        var oldest = _held.GetRange(0, _held.Count - _options.AnalyticsHoldLimit);
        if (await KeepInFileAsync(oldest, $"more than {_options.AnalyticsHoldLimit} are waiting").ConfigureAwait(false))
        {
            _held.RemoveRange(0, oldest.Count);
        }
    }

    private async Task<bool> KeepInFileAsync(List<AnalyticsEvent> events, string why)
    {
        if (events.Count == 0 || _backends.Embedded == await _backends.GetAsync().ConfigureAwait(false))
        {
            return events.Count == 0;
        }
        var kept = await _backends.Embedded.SendEventsAsync(events, CancellationToken.None).ConfigureAwait(false);
        _log.Warning(kept
            ? $"{events.Count} analytics events were not sent ({why}); they are kept in {AnalyticsLogFile.FileName}."
            : $"{events.Count} analytics events were not sent ({why}) and could not be kept.");
        return kept;
    }

    private void ReportRefusal(string name, EventLogResult result)
    {
        lock (_refusedNames)
        {
            if (!_refusedNames.Add(name ?? ""))
            {
                return;
            }
        }
        var shown = FirebaseJson.Quote(name ?? "");
        _log.Warning(result switch
        {
            EventLogResult.RefusedNameTooLong =>
                $"Analytics event {shown} is refused: its name has {name!.Length} characters, more than {MaxEventNameLength}.",
            EventLogResult.RefusedControlCharacters => $"Analytics event {shown} is refused: its name holds control characters.",
            EventLogResult.RefusedServicesStopped => $"Analytics event {shown} is refused: the services have stopped.",
            _ => "Analytics event with an empty name is refused.",
        });
    }
}
