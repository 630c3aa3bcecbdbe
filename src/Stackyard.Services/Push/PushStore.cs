using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Stackyard.Services.Storage;

namespace Stackyard.Services.Push;

/// <summary>
/// Registered devices and sent messages. A device's token is kept only as its hash: the service needs to know a
/// token again, never to give it back.
/// </summary>
internal sealed class PushStore(ServicesDatabase database, TimeProvider clock)
{
    public void Register(string token)
    {
        var now = clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture);
        using var connection = database.Open();
        using var upsert = connection.CreateCommand();
        upsert.CommandText = """
            INSERT INTO push_tokens (token_hash, registered_at, last_seen) VALUES ($hash, $now, $now)
            ON CONFLICT (token_hash) DO UPDATE SET last_seen = excluded.last_seen;
            """;
        upsert.Parameters.AddWithValue("$hash", HashOf(token));
        upsert.Parameters.AddWithValue("$now", now);
        upsert.ExecuteNonQuery();
    }

    public bool IsRegistered(string token)
    {
        using var connection = database.Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT 1 FROM push_tokens WHERE token_hash = $hash;";
        select.Parameters.AddWithValue("$hash", HashOf(token));
        return select.ExecuteScalar() is not null;
    }

    public long RegisteredCount()
    {
        using var connection = database.Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT COUNT(*) FROM push_tokens;";
        return (long)select.ExecuteScalar()!;
    }

    public StoredMessage Save(string from, string title, string body)
    {
        var sentAt = clock.GetUtcNow();
        using var connection = database.Open();
        using var insert = connection.CreateCommand();
        insert.CommandText = """
            INSERT INTO push_messages (sent_at, sender, title, body) VALUES ($sent, $from, $title, $body)
            RETURNING id;
            """;
        insert.Parameters.AddWithValue("$sent", sentAt.ToString("O", CultureInfo.InvariantCulture));
        insert.Parameters.AddWithValue("$from", from);
        insert.Parameters.AddWithValue("$title", title);
        insert.Parameters.AddWithValue("$body", body);
        var id = (long)insert.ExecuteScalar()!;
        return new StoredMessage(id, from, title, body, sentAt);
    }

    /// <summary>The id of the newest message sent, 0 before the first.</summary>
    public long NewestId()
    {
        using var connection = database.Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT COALESCE(MAX(id), 0) FROM push_messages;";
        return (long)select.ExecuteScalar()!;
    }

    /// <summary>Messages after <paramref name="afterId"/>, oldest first, at most <paramref name="limit"/>.</summary>
    public IReadOnlyList<StoredMessage> Since(long afterId, int limit) => Read("""
        SELECT id, sender, title, body, sent_at FROM push_messages WHERE id > $after ORDER BY id LIMIT $limit;
        """, afterId, limit);

    /// <summary>The newest messages, newest first, at most <paramref name="limit"/>.</summary>
    public IReadOnlyList<StoredMessage> Latest(int limit) => Read("""
        SELECT id, sender, title, body, sent_at FROM push_messages WHERE id > $after ORDER BY id DESC LIMIT $limit;
        """, 0, limit);

    private List<StoredMessage> Read(string query, long afterId, int limit)
    {
        using var connection = database.Open();
        using var select = connection.CreateCommand();
        select.CommandText = query;
        select.Parameters.AddWithValue("$after", afterId);
        select.Parameters.AddWithValue("$limit", limit);
        var messages = new List<StoredMessage>();
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            messages.Add(new StoredMessage(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
                DateTimeOffset.Parse(reader.GetString(4), CultureInfo.InvariantCulture)));
        }
        return messages;
    }

    private static string HashOf(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
