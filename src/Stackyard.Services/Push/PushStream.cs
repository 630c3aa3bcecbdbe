using System.Net;
using System.Threading.Channels;

namespace Stackyard.Services.Push;

/// <summary>One open message stream: the messages waiting for it, and a signal that a newer stream of its token replaced it.</summary>
internal sealed class PushStream(string token, IPAddress address, Channel<StoredMessage> messages)
{
    private readonly CancellationTokenSource _replaced = new();

    public Guid Key { get; } = Guid.NewGuid();

    public string Token { get; } = token;

    public IPAddress Address { get; } = address;

    public ChannelReader<StoredMessage> Reader => messages.Reader;

    /// <summary>Cancelled when a newer stream of the same token took this one's place.</summary>
    public CancellationToken Replaced => _replaced.Token;

    public bool Offer(StoredMessage message) => messages.Writer.TryWrite(message);

    public void Replace() => _replaced.Cancel();
}
