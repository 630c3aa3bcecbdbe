using System.Collections.Concurrent;
using System.Threading.Channels;

namespace Stackyard.Services.Push;

/// <summary>
/// The open message streams. A sent message is offered to every stream at once; a stream that falls behind loses
/// its oldest waiting messages rather than holding the sender up (it can catch up from the store by its last id).
/// </summary>
internal sealed class PushHub
{
    public const int MaxStreams = 10_000;
    private const int PerStreamBacklog = 100;

    private readonly ConcurrentDictionary<Guid, Channel<StoredMessage>> _streams = new();

    public int Count => _streams.Count;

    /// <summary>A new stream's channel and its key, or null when the service holds as many streams as it will.</summary>
    public (Guid Key, ChannelReader<StoredMessage> Reader)? Open()
    {
        if (_streams.Count >= MaxStreams)
        {
            return null;
        }
        var key = Guid.NewGuid();
        var channel = Channel.CreateBounded<StoredMessage>(new BoundedChannelOptions(PerStreamBacklog)
        {
            FullMode = BoundedChannelFullMode.DropOldest,
            SingleReader = true,
        });
        _streams[key] = channel;
        return (key, channel.Reader);
    }

    public void Close(Guid key) => _streams.TryRemove(key, out _);

    public void Broadcast(StoredMessage message)
    {
        foreach (var channel in _streams.Values)
        {
            channel.Writer.TryWrite(message);
        }
    }
}
