using Stackyard.Services.Analytics;
using Stackyard.Services.Config;
using Stackyard.Services.Push;

namespace Stackyard.Services.Storage;

/// <summary>
/// Where the service keeps what must outlive it and be shared by every instance: configuration versions, events and
/// push records. An embedded SQLite file or a PostgreSQL database shared by several instances.
/// </summary>
internal interface IServicesStore : IAsyncDisposable
{
    /// <summary>A random name given to the database when it was made; entity tags carry it.</summary>
    string DatabaseId { get; }

    /// <summary>What the store is, for the start line; never a password.</summary>
    string Description { get; }

    Task<long> NewestVersionNumberAsync();

    Task<ConfigVersion?> FindVersionAsync(long version);

    /// <summary>The newest versions, newest first.</summary>
    Task<IReadOnlyList<ConfigVersion>> VersionsAsync(int limit);

    /// <summary>The highest "Version" value any version ever gave the games (0 before any).</summary>
    Task<double> HighestStampAsync();

    /// <summary>Stores a new version; false when a version of that number was stored first (by any instance).</summary>
    Task<bool> TryAddVersionAsync(ConfigVersion version);

    /// <summary>
    /// Stores the events of several batches in one transaction, each event once by its client id, and says how many
    /// of each batch were new. An id in two of the batches counts as new in the first.
    /// </summary>
    Task<int[]> AddEventsAsync(IReadOnlyList<ReceivedBatch> batches);

    /// <summary>Counts by day and name since the day, each day's <paramref name="top"/> names by count and the rest summed without a name.</summary>
    Task<IReadOnlyList<EventCount>> CountsSinceAsync(DateOnly since, int top);

    Task<long> EventTotalAsync();

    Task RegisterTokenAsync(string tokenHash, DateTimeOffset now);

    Task<bool> IsTokenRegisteredAsync(string tokenHash);

    Task<long> RegisteredTokensAsync();

    /// <summary>Stores a message. Ids are given in the order messages commit, so no reader passes one over.</summary>
    Task<StoredMessage> AddMessageAsync(string from, string title, string body, DateTimeOffset sentAt);

    /// <summary>Messages after <paramref name="afterId"/>, oldest first, at most <paramref name="limit"/>.</summary>
    Task<IReadOnlyList<StoredMessage>> MessagesAfterAsync(long afterId, int limit);

    Task<long> NewestMessageIdAsync();

    /// <summary>The newest messages, newest first, at most <paramref name="limit"/>.</summary>
    Task<IReadOnlyList<StoredMessage>> LatestMessagesAsync(int limit);

    /// <summary>Notes how many message streams an instance holds now.</summary>
    Task ReportStreamsAsync(string instance, int streams, DateTimeOffset now);

    /// <summary>The streams held by the instances other than <paramref name="instance"/> that reported since <paramref name="since"/>.</summary>
    Task<long> OtherStreamsAsync(string instance, DateTimeOffset since);

    /// <summary>
    /// Returns when another instance may have published or sent something, or after <paramref name="most"/> at the
    /// latest (the poll that stands in for a missed or impossible notification).
    /// </summary>
    Task WaitForChangeAsync(TimeSpan most, CancellationToken cancellation);
}
