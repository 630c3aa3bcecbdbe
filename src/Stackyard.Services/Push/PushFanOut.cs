using Stackyard.Services.Storage;

namespace Stackyard.Services.Push;

/// <summary>
/// Hands every stored message to this instance's streams once, in id order, whichever instance sent it: the store
/// is the bus. The sender's own instance delivers at once; the others when the store tells them, or at their next poll.
/// </summary>
internal sealed class PushFanOut(IServicesStore store, PushHub hub)
{
    private const int PageSize = 100;

    private readonly SemaphoreSlim _gate = new(1, 1);
    private long _delivered = -1;

    /// <summary>Delivers the messages stored since the last delivery; the first call only notes where the store stands.</summary>
    public async Task CatchUpAsync()
    {
        await _gate.WaitAsync();
        try
        {
            if (_delivered < 0)
            {
                _delivered = await store.NewestMessageIdAsync();
                return;
            }
            IReadOnlyList<StoredMessage> page;
            do
            {
                page = await store.MessagesAfterAsync(_delivered, PageSize);
                foreach (var message in page)
                {
                    hub.Broadcast(message);
                    _delivered = message.Id;
                }
            }
            while (page.Count == PageSize);
        }
        finally
        {
            _gate.Release();
        }
    }
}
