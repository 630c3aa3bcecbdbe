using System.Collections.Concurrent;
using System.Net;
using System.Threading.Channels;

namespace Stackyard.Services.Push;

/// <summary>
/// The open message streams. A sent message is offered to every stream at once; a stream that falls behind loses
/// its oldest waiting messages rather than holding the sender up (it can catch up from the store by its last id).
/// Streams are capped in total, per address and per token, all counted under one lock so no cap is ever passed; a
/// token at its cap gets its newest stream and loses its oldest, which is what a game reconnecting leaves behind.
/// </summary>
internal sealed class PushHub(int maxStreams, int maxPerToken, int maxPerAddress)
{
    private const int PerStreamBacklog = 100;

    private readonly Lock _gate = new();
    private readonly ConcurrentDictionary<Guid, PushStream> _streams = new();
    private readonly Dictionary<string, List<PushStream>> _byToken = [];
    private readonly Dictionary<IPAddress, int> _byAddress = [];

    public int Count => _streams.Count;

    /// <summary>A new stream, or null with why it was refused (<see cref="StreamRefusal"/>).</summary>
    public PushStream? Open(string token, IPAddress address, out StreamRefusal refusal)
    {
        PushStream? replaced = null;
        PushStream stream;
        lock (_gate)
        {
            var ofToken = _byToken.GetValueOrDefault(token);
            var replacing = ofToken is not null && ofToken.Count >= maxPerToken;
            if (replacing)
            {
                replaced = ofToken![0];
            }
            var addressFreed = replaced is not null && replaced.Address.Equals(address) ? 1 : 0;
            if (_byAddress.GetValueOrDefault(address) - addressFreed >= maxPerAddress)
            {
                refusal = StreamRefusal.AddressFull;
                return null;
            }
            if (!replacing && _streams.Count >= maxStreams)
            {
                refusal = StreamRefusal.ServiceFull;
                return null;
            }
            if (replaced is not null)
            {
                Forget(replaced);
            }
            stream = new PushStream(token, address, Channel.CreateBounded<StoredMessage>(new BoundedChannelOptions(PerStreamBacklog)
            {
                FullMode = BoundedChannelFullMode.DropOldest,
                SingleReader = true,
            }));
            _streams[stream.Key] = stream;
            if (ofToken is null)
            {
                _byToken[token] = ofToken = [];
            }
            ofToken.Add(stream);
            _byAddress[address] = _byAddress.GetValueOrDefault(address) + 1;
        }
        replaced?.Replace();
        refusal = StreamRefusal.None;
        return stream;
    }

    public void Close(PushStream stream)
    {
        lock (_gate)
        {
            if (_streams.ContainsKey(stream.Key))
            {
                Forget(stream);
            }
        }
    }

    public void Broadcast(StoredMessage message)
    {
        foreach (var stream in _streams.Values)
        {
            stream.Offer(message);
        }
    }

    private void Forget(PushStream stream)
    {
        _streams.TryRemove(stream.Key, out _);
        var ofToken = _byToken[stream.Token];
        ofToken.Remove(stream);
        if (ofToken.Count == 0)
        {
            _byToken.Remove(stream.Token);
        }
        var left = _byAddress[stream.Address] - 1;
        if (left == 0)
        {
            _byAddress.Remove(stream.Address);
        }
        else
        {
            _byAddress[stream.Address] = left;
        }
    }
}
