using System.Collections;
using Stackyard.Engine;
using Stackyard.Sdk.Firebase;
using VelmorAdScripts;

namespace VelmorScripts;

/// <summary>
/// Listens to push messaging: a registration token and incoming messages, noted in the development log. The
/// services raise both on a worker thread, so each is handed to the main thread first. The first token is awaited
/// by a frame task, so a clock that waits for outside work notes it on the same frame in every run, however long the
/// data folder took. The token is never logged, and a message's sender is logged only in a safe form; its title and
/// body are not logged at all.
/// </summary>
public sealed class FirebaseMessagingHandler : Component
{
    private readonly TaskCompletionSource _firstToken = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Messaging? _messaging;
    private GameWorld? _world;

    /// <summary>The bootstrap's other entries: the same as <see cref="SetupFirebasePushNotification"/>.</summary>
    public void Initialize() => SetupFirebasePushNotification();

    public void FncInitialize() => SetupFirebasePushNotification();

    /// <summary>Subscribes once; a second call adds nothing, so no event is ever noted twice.</summary>
    public void SetupFirebasePushNotification()
    {
        if (_messaging is not null || GameContext.RemoteServices is not { } services)
        {
            return;
        }
        _world = World;
        _messaging = services.Messaging;
        World.Scheduler.Run(NoteFirstToken(), GameObject);
        _messaging.TokenReceived += OnTokenReceived;
        _messaging.MessageReceived += OnMessageReceived;
    }

    public void OnTokenReceived(object? sender, TokenReceivedEventArgs token)
    {
        if (!_firstToken.TrySetResult())
        {
            OnMainThread(NoteToken);
        }
    }

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs message)
    {
        var from = SafeLogText.Of(message.Message.From);
        OnMainThread(() =>
        {
            if (Temp.IsDebugBuild)
            {
                World.Log.Info("Received a new message from: " + from);
            }
        });
    }

    private IEnumerator NoteFirstToken()
    {
        yield return Wait.ForTask(_firstToken.Task);
        NoteToken();
    }

    private void NoteToken()
    {
        if (Temp.IsDebugBuild)
        {
            World.Log.Info("Received Registration Token: ");
        }
    }

    protected override void OnDestroy()
    {
        if (_messaging is not null)
        {
            _messaging.TokenReceived -= OnTokenReceived;
            _messaging.MessageReceived -= OnMessageReceived;
            _messaging = null;
        }
    }

    /// <summary>Queues the job for the main thread; it is dropped if this component is gone by then.</summary>
    private void OnMainThread(Action job) => _world?.MainThread.Post(() =>
    {
        if (this.IsAlive())
        {
            job();
        }
    });
}
