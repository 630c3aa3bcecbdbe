using System.Threading.Channels;
using Stackyard.Services.Storage;

namespace Stackyard.Services.Analytics;

/// <summary>
/// Analytics events, append-only, stored once under their client id: a batch sent again after a lost answer, to
/// this instance or another, adds nothing. Request handlers never write: they queue their batch for one writer,
/// which takes every batch waiting and stores them in one transaction, and they answer once that transaction has
/// committed, so an accepted batch is on disk and a batch taken whole or not at all. When more events wait than the
/// writer should hold, a batch is refused at once (the game sends it again later) rather than waiting in memory.
/// </summary>
internal sealed class EventStore : IAsyncDisposable
{
    /// <summary>Events waiting for the writer past which new batches are refused: about two seconds of writing.</summary>
    public const int MaxWaitingEvents = 20_000;

    private const int MaxEventsPerWrite = 5_000;

    private readonly IServicesStore _store;
    private readonly TimeProvider _clock;
    private readonly ILogger _log;
    private readonly Channel<WaitingBatch> _queue = Channel.CreateUnbounded<WaitingBatch>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;
    private int _waiting;

    public EventStore(IServicesStore store, TimeProvider clock, ILogger<EventStore> log)
    {
        _store = store;
        _clock = clock;
        _log = log;
        _writer = Task.Run(WriteAsync);
    }

    /// <summary>Events queued and not yet stored.</summary>
    public int Waiting => Volatile.Read(ref _waiting);

    /// <summary>
    /// What became of the batch once it is stored: null when the writer holds too much already, a failed result
    /// (<see cref="IngestResult.Stored"/> false) when the store could not take it.
    /// </summary>
    public Task<IngestResult>? Ingest(IReadOnlyList<IncomingEvent> events)
    {
        if (Interlocked.Add(ref _waiting, events.Count) > MaxWaitingEvents)
        {
            Interlocked.Add(ref _waiting, -events.Count);
            return null;
        }
        var waiting = new WaitingBatch(new ReceivedBatch(events, _clock.GetUtcNow()));
        if (!_queue.Writer.TryWrite(waiting))
        {
            Interlocked.Add(ref _waiting, -events.Count);
            return null;
        }
        return waiting.Done.Task;
    }

    /// <summary>
    /// Events per day and name over the last <paramref name="days"/> days, newest day first, each day's names by
    /// count. Past a day's <paramref name="top"/> names the rest are summed in one row without a name, so a flood of
    /// made-up names cannot push the game's own out of sight.
    /// </summary>
    public Task<IReadOnlyList<EventCount>> CountsByDayAsync(int days, int top) =>
        _store.CountsSinceAsync(DateOnly.FromDateTime((_clock.GetUtcNow() - TimeSpan.FromDays(days - 1)).UtcDateTime), top);

    public Task<long> TotalAsync() => _store.EventTotalAsync();

    private async Task WriteAsync()
    {
        var taken = new List<WaitingBatch>();
        while (await _queue.Reader.WaitToReadAsync())
        {
            taken.Clear();
            var count = 0;
            while (count < MaxEventsPerWrite && _queue.Reader.TryRead(out var next))
            {
                taken.Add(next);
                count += next.Batch.Events.Count;
            }
            try
            {
                var accepted = await _store.AddEventsAsync(taken.Select(t => t.Batch).ToArray());
                for (var i = 0; i < taken.Count; i++)
                {
                    taken[i].Done.SetResult(new IngestResult(accepted[i], taken[i].Batch.Events.Count - accepted[i]));
                }
            }
            catch (Exception e)
            {
                _log.LogWarning("{Count} events could not be stored; their senders are told to send them again: {Reason}", count, e.Message);
                foreach (var batch in taken)
                {
                    batch.Done.SetResult(IngestResult.NotStored);
                }
            }
            finally
            {
                Interlocked.Add(ref _waiting, -count);
            }
        }
    }

    /// <summary>Stores what is still queued, then stops the writer.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _writer;
    }

    private sealed record WaitingBatch(ReceivedBatch Batch)
    {
        public TaskCompletionSource<IngestResult> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
