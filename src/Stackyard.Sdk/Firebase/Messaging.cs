using Stackyard.Engine;

namespace Stackyard.Sdk.Firebase;

/// <summary>
/// Push messaging: the device's token and incoming messages. Both events are raised on a worker thread, so a
/// listener that touches the game must hand over to the main thread. A listener added after the token arrived gets
/// it at once. Messages flow only while someone listens to <see cref="MessageReceived"/>. What is had at once (the
/// token, from the data folder; the news that no messages come) is raised before the subscription returns, so it
/// keeps step with the caller's frame however fast the caller's clock runs.
/// </summary>
public sealed class Messaging
{
    /// <summary>The longest a subscription waits for the token, read from the data folder, to be raised.</summary>
    private static readonly TimeSpan TokenWait = TimeSpan.FromSeconds(2);

    private readonly BackendChoice _backends;
    private readonly PushTokenStore _tokens;
    private readonly Log _log;
    private readonly CancellationToken _stopping;
    /// <summary>
    /// Guards both listener lists and the creation of the three tasks; listeners are called outside
    /// it, so a slow one does not block other threads that add or remove handlers.
    /// </summary>
    private readonly Lock _lock = new();
    private EventHandler<TokenReceivedEventArgs>? _tokenReceived;
    private EventHandler<MessageReceivedEventArgs>? _messageReceived;
    private Task<string>? _token;
    private Task? _registered;
    private Task? _stream;

    internal Messaging(BackendChoice backends, PushTokenStore tokens, Log log, CancellationToken stopping)
    {
        _backends = backends;
        _tokens = tokens;
        _log = log;
        _stopping = stopping;
    }

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            lock (_lock)
            {
                _tokenReceived += value;
                StartLocked();
            }
            if (value is not null)
            {
                var raised = _token!.ContinueWith(t => RaiseIfStillListening(value, t.Result), CancellationToken.None,
                    TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
                ((IAsyncResult)raised).AsyncWaitHandle.WaitOne(TokenWait);
            }
        }
        remove
        {
            lock (_lock)
            {
                _tokenReceived -= value;
            }
        }
    }

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived
    {
        add
        {
            lock (_lock)
            {
                _messageReceived += value;
                StartLocked();
                // Runs here up to its first wait: a back end without messages says so at once.
                _stream ??= ReceiveAsync();
            }
        }
        remove
        {
            lock (_lock)
            {
                _messageReceived -= value;
            }
        }
    }

    /// <summary>The message stream's work, for shutdown.</summary>
    internal Task Stream
    {
        get
        {
            lock (_lock)
            {
                // Before anyone has listened for messages there is no stream, so shutdown gets a
                // finished task to await.
                return _stream ?? Task.CompletedTask;
            }
        }
    }

    /// <summary>The token is had from the data folder at once; registering it with a service follows on its own.</summary>
    private void StartLocked()
    {
        // The file is read on a pool thread, so the caller holding the lock does not wait for the
        // disk.
        _token ??= Task.Run(() =>
        {
            var token = _tokens.LoadOrCreate(out var problem);
            if (problem is not null)
            {
                // A problem here means the token could not be saved; it is still returned and
                // serves for this run.
                _log.Warning($"Push messaging: {problem}.");
            }
            return token;
        }, CancellationToken.None);
        // Assigned after _token because RegisterAsync dereferences that field as soon as it runs.
        _registered ??= Task.Run(RegisterAsync, CancellationToken.None);
    }

    private async Task RegisterAsync()
    {
        var token = await _token!.ConfigureAwait(false);
        var backend = await _backends.GetAsync().ConfigureAwait(false);
        await backend.RegisterPushTokenAsync(token, _stopping).ConfigureAwait(false);
    }

    private async Task ReceiveAsync()
    {
        try
        {
            var backend = await _backends.GetAsync().ConfigureAwait(false);
            if (!backend.DeliversMessages)
            {
                await backend.ReceiveMessagesAsync(string.Empty, Deliver, _stopping).ConfigureAwait(false);
                return;
            }
            await _registered!.ConfigureAwait(false);
            var token = await _token!.ConfigureAwait(false);
            await backend.ReceiveMessagesAsync(token, Deliver, _stopping).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (_stopping.IsCancellationRequested)
        {
            // Shutting down.
        }
        catch (Exception e)
        {
            _log.Warning($"Push messages stopped ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}).");
        }
    }

    private void Deliver(PushMessage message)
    {
        EventHandler<MessageReceivedEventArgs>? listeners;
        // Delegates are immutable, so the reference copied under the lock is a stable snapshot:
        // listeners added or removed during delivery count from the next message.
        lock (_lock)
        {
            listeners = _messageReceived;
        }
        if (listeners is null)
        {
            return;
        }
        // Calling the listeners one by one through Raise lets the rest still get the message when
        // one throws.
        foreach (var listener in listeners.GetInvocationList().Cast<EventHandler<MessageReceivedEventArgs>>())
        {
            Raise(listener, new MessageReceivedEventArgs(message));
        }
    }

    private void RaiseIfStillListening(EventHandler<TokenReceivedEventArgs> listener, string token)
    {
        // A listener may be removed between its adding and the token's arrival, so membership is
        // checked again here before the call.
        lock (_lock)
        {
            if (_tokenReceived is null || !_tokenReceived.GetInvocationList().Contains(listener))
            {
                return;
            }
        }
        Raise(listener, new TokenReceivedEventArgs(token));
    }

    private void Raise<T>(EventHandler<T> listener, T args)
    {
        try
        {
            listener(this, args);
        }
        catch (Exception e)
        {
            _log.Warning($"A push messaging listener failed ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}).");
        }
    }
}
