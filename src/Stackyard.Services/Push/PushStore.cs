using System.Security.Cryptography;
using System.Text;
using Stackyard.Services.Storage;

namespace Stackyard.Services.Push;

/// <summary>
/// Registered devices and sent messages. A device's token is kept only as its hash: the service needs to know a
/// token again, never to give it back.
/// </summary>
internal sealed class PushStore(IServicesStore store, TimeProvider clock)
{
    public Task RegisterAsync(string token) => store.RegisterTokenAsync(HashOf(token), clock.GetUtcNow());

    public Task<bool> IsRegisteredAsync(string token) => store.IsTokenRegisteredAsync(HashOf(token));

    public Task<long> RegisteredCountAsync() => store.RegisteredTokensAsync();

    public Task<StoredMessage> SaveAsync(string from, string title, string body) => store.AddMessageAsync(from, title, body, clock.GetUtcNow());

    /// <summary>Messages after <paramref name="afterId"/>, oldest first, at most <paramref name="limit"/>.</summary>
    public Task<IReadOnlyList<StoredMessage>> SinceAsync(long afterId, int limit) => store.MessagesAfterAsync(afterId, limit);

    /// <summary>The newest messages, newest first, at most <paramref name="limit"/>.</summary>
    public Task<IReadOnlyList<StoredMessage>> LatestAsync(int limit) => store.LatestMessagesAsync(limit);

    /// <summary>The id of the newest message sent, 0 before the first.</summary>
    public Task<long> NewestIdAsync() => store.NewestMessageIdAsync();

    private static string HashOf(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
