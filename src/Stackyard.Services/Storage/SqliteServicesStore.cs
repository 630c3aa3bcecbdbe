using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Stackyard.Services.Analytics;
using Stackyard.Services.Config;
using Stackyard.Services.Push;

namespace Stackyard.Services.Storage;

/// <summary>
/// The embedded store: one SQLite file with write-ahead logging, so readers never wait on the writer. Every statement
/// takes its values as parameters. Events cannot be changed or removed once stored: triggers refuse any update or
/// delete of them. Their client id is kept as its 16 bytes (random keys in text made inserts four times slower).
/// Several processes may share the file on one machine; they see each other's publishes and messages by polling.
/// </summary>
internal sealed class SqliteServicesStore : IServicesStore
{
    /// <summary>Each step brings the schema from the version before it to its own; a file's version is its user_version.</summary>
    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE IF NOT EXISTS meta (
            key TEXT PRIMARY KEY,
            value TEXT NOT NULL) WITHOUT ROWID;
        INSERT OR IGNORE INTO meta (key, value) VALUES ('instance', lower(hex(randomblob(6))));
        CREATE TABLE IF NOT EXISTS config_versions (
            version INTEGER PRIMARY KEY,
            published_at TEXT NOT NULL,
            note TEXT NOT NULL,
            restored_from INTEGER NULL,
            values_json TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS events (
            seq INTEGER PRIMARY KEY,
            client_id BLOB NOT NULL UNIQUE,
            name TEXT NOT NULL,
            client_time TEXT NOT NULL,
            received_at TEXT NOT NULL,
            day TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS events_by_day_and_name ON events (day, name);
        CREATE TRIGGER IF NOT EXISTS events_no_update BEFORE UPDATE ON events
            BEGIN SELECT RAISE(ABORT, 'events are append-only'); END;
        CREATE TRIGGER IF NOT EXISTS events_no_delete BEFORE DELETE ON events
            BEGIN SELECT RAISE(ABORT, 'events are append-only'); END;
        CREATE TABLE IF NOT EXISTS push_tokens (
            token_hash TEXT PRIMARY KEY,
            registered_at TEXT NOT NULL,
            last_seen TEXT NOT NULL) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS push_messages (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            sent_at TEXT NOT NULL,
            sender TEXT NOT NULL,
            title TEXT NOT NULL,
            body TEXT NOT NULL);
        """,
        // The "Version" value each version gave the games, so the next stamp is above all of them.
        """
        ALTER TABLE config_versions ADD COLUMN stamp REAL NOT NULL DEFAULT 0;
        UPDATE config_versions SET stamp = CASE json_type(values_json, '$.Version')
            WHEN 'integer' THEN json_extract(values_json, '$.Version')
            WHEN 'real' THEN json_extract(values_json, '$.Version')
            ELSE 0 END;
        """,
        // How many message streams each running instance holds, so any of them can tell the operator the total.
        """
        CREATE TABLE instance_streams (
            instance TEXT PRIMARY KEY,
            streams INTEGER NOT NULL,
            seen_at TEXT NOT NULL) WITHOUT ROWID;
        """,
    ];

    private readonly string _connectionString;
    private readonly string _path;

    private SqliteServicesStore(string path)
    {
        _path = path;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var connection = Open();
        using (var wal = connection.CreateCommand())
        {
            // Kept in the file: set once, it holds for every connection after.
            wal.CommandText = "PRAGMA journal_mode = WAL;";
            wal.ExecuteNonQuery();
        }
        Migrate(connection);
        using var instance = connection.CreateCommand();
        instance.CommandText = "SELECT value FROM meta WHERE key = 'instance';";
        DatabaseId = (string)instance.ExecuteScalar()!;
    }

    public string DatabaseId { get; }

    public string Description => _path;

    /// <summary>Opens the file, creating it owner-only when it is missing, and brings its schema up to date.</summary>
    public static SqliteServicesStore Open(string path)
    {
        OwnerOnlyFile.Prepare(path);
        return new SqliteServicesStore(path);
    }

    /// <summary>A connection of its own (tests use one to try what the triggers refuse).</summary>
    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        // FULL: an event batch is answered only once it is on disk; the writer batches, so this costs one sync a batch.
        pragma.CommandText = "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 30000;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    private static void Migrate(SqliteConnection connection)
    {
        // IMMEDIATE takes the write lock first, so two processes starting at once migrate one after the other.
        using var transaction = connection.BeginTransaction(deferred: false);
        var version = Convert.ToInt32(Scalar(connection, transaction, "PRAGMA user_version;"), CultureInfo.InvariantCulture);
        if (version > Migrations.Length)
        {
            throw new StoreException($"the database's schema is version {version}, newer than this program's {Migrations.Length}; run a newer program");
        }
        for (; version < Migrations.Length; version++)
        {
            using var step = connection.CreateCommand();
            step.Transaction = transaction;
            step.CommandText = Migrations[version] + $"PRAGMA user_version = {version + 1};";
            step.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    private static object? Scalar(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public Task<long> NewestVersionNumberAsync()
    {
        using var connection = Open();
        return Task.FromResult((long)Scalar(connection, null, "SELECT COALESCE(MAX(version), 0) FROM config_versions;")!);
    }

    public async Task<ConfigVersion?> FindVersionAsync(long version) =>
        (await ReadVersionsAsync("WHERE version = $value", version)).FirstOrDefault();

    public async Task<IReadOnlyList<ConfigVersion>> VersionsAsync(int limit) =>
        await ReadVersionsAsync("ORDER BY version DESC LIMIT $value", limit);

    public Task<double> HighestStampAsync()
    {
        using var connection = Open();
        return Task.FromResult(Convert.ToDouble(Scalar(connection, null, "SELECT COALESCE(MAX(stamp), 0) FROM config_versions;"), CultureInfo.InvariantCulture));
    }

    public Task<bool> TryAddVersionAsync(ConfigVersion version)
    {
        using var connection = Open();
        using var insert = connection.CreateCommand();
        insert.CommandText = """
            INSERT INTO config_versions (version, published_at, note, restored_from, values_json, stamp)
            VALUES ($version, $published, $note, $restored, $values, $stamp)
            ON CONFLICT (version) DO NOTHING;
            """;
        insert.Parameters.AddWithValue("$version", version.Version);
        insert.Parameters.AddWithValue("$published", version.PublishedAt.ToString("O", CultureInfo.InvariantCulture));
        insert.Parameters.AddWithValue("$note", version.Note);
        insert.Parameters.AddWithValue("$restored", (object?)version.RestoredFrom ?? DBNull.Value);
        insert.Parameters.AddWithValue("$values", JsonSerializer.Serialize(version.Values));
        insert.Parameters.AddWithValue("$stamp", version.Stamp);
        return Task.FromResult(insert.ExecuteNonQuery() == 1);
    }

    private Task<List<ConfigVersion>> ReadVersionsAsync(string condition, long value)
    {
        using var connection = Open();
        using var select = connection.CreateCommand();
        select.CommandText = $"SELECT version, published_at, note, restored_from, values_json FROM config_versions {condition};";
        select.Parameters.AddWithValue("$value", value);
        var versions = new List<ConfigVersion>();
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            versions.Add(new ConfigVersion(
                reader.GetInt64(0),
                DateTimeOffset.Parse(reader.GetString(1), CultureInfo.InvariantCulture),
                reader.GetString(2),
                reader.IsDBNull(3) ? null : reader.GetInt64(3),
                StoredValues.Parse(reader.GetString(4))));
        }
        return Task.FromResult(versions);
    }

    public Task<int[]> AddEventsAsync(IReadOnlyList<ReceivedBatch> batches)
    {
        var accepted = new int[batches.Count];
        using var connection = Open();
        using var transaction = connection.BeginTransaction(deferred: false);
        using var insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = """
            INSERT OR IGNORE INTO events (client_id, name, client_time, received_at, day)
            VALUES ($id, $name, $time, $received, $day);
            """;
        var id = insert.Parameters.Add("$id", SqliteType.Blob);
        var name = insert.Parameters.Add("$name", SqliteType.Text);
        var time = insert.Parameters.Add("$time", SqliteType.Text);
        var received = insert.Parameters.Add("$received", SqliteType.Text);
        var day = insert.Parameters.Add("$day", SqliteType.Text);
        insert.Prepare();
        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            received.Value = batch.ReceivedAt.ToString("O", CultureInfo.InvariantCulture);
            foreach (var e in batch.Events)
            {
                id.Value = e.Id.ToByteArray();
                name.Value = e.Name;
                time.Value = e.Time.ToString("O", CultureInfo.InvariantCulture);
                day.Value = batch.DayOf(e).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
                accepted[b] += insert.ExecuteNonQuery();
            }
        }
        transaction.Commit();
        return Task.FromResult(accepted);
    }

    public Task<IReadOnlyList<EventCount>> CountsSinceAsync(DateOnly since, int top)
    {
        using var connection = Open();
        using var select = connection.CreateCommand();
        select.CommandText = """
            WITH named AS (
                SELECT day, name, COUNT(*) AS n FROM events WHERE day >= $since GROUP BY day, name),
            ranked AS (
                SELECT day, CASE WHEN ROW_NUMBER() OVER (PARTITION BY day ORDER BY n DESC, name) <= $top THEN name END AS shown, n
                FROM named)
            SELECT day, shown, SUM(n), COUNT(*) FROM ranked GROUP BY day, shown
            ORDER BY day DESC, shown IS NULL, SUM(n) DESC, shown;
            """;
        select.Parameters.AddWithValue("$since", since.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        select.Parameters.AddWithValue("$top", top);
        var counts = new List<EventCount>();
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            counts.Add(EventCount.Of(reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3)));
        }
        return Task.FromResult<IReadOnlyList<EventCount>>(counts);
    }

    public Task<long> EventTotalAsync()
    {
        using var connection = Open();
        return Task.FromResult((long)Scalar(connection, null, "SELECT COUNT(*) FROM events;")!);
    }

    public Task RegisterTokenAsync(string tokenHash, DateTimeOffset now)
    {
        using var connection = Open();
        using var upsert = connection.CreateCommand();
        upsert.CommandText = """
            INSERT INTO push_tokens (token_hash, registered_at, last_seen) VALUES ($hash, $now, $now)
            ON CONFLICT (token_hash) DO UPDATE SET last_seen = excluded.last_seen;
            """;
        upsert.Parameters.AddWithValue("$hash", tokenHash);
        upsert.Parameters.AddWithValue("$now", now.ToString("O", CultureInfo.InvariantCulture));
        upsert.ExecuteNonQuery();
        return Task.CompletedTask;
    }

    public Task<bool> IsTokenRegisteredAsync(string tokenHash)
    {
        using var connection = Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT 1 FROM push_tokens WHERE token_hash = $hash;";
        select.Parameters.AddWithValue("$hash", tokenHash);
        return Task.FromResult(select.ExecuteScalar() is not null);
    }

    public Task<long> RegisteredTokensAsync()
    {
        using var connection = Open();
        return Task.FromResult((long)Scalar(connection, null, "SELECT COUNT(*) FROM push_tokens;")!);
    }

    public Task<StoredMessage> AddMessageAsync(string from, string title, string body, DateTimeOffset sentAt)
    {
        using var connection = Open();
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
        return Task.FromResult(new StoredMessage(id, from, title, body, sentAt));
    }

    public Task<IReadOnlyList<StoredMessage>> MessagesAfterAsync(long afterId, int limit) => ReadMessagesAsync("""
        SELECT id, sender, title, body, sent_at FROM push_messages WHERE id > $after ORDER BY id LIMIT $limit;
        """, afterId, limit);

    public Task<IReadOnlyList<StoredMessage>> LatestMessagesAsync(int limit) => ReadMessagesAsync("""
        SELECT id, sender, title, body, sent_at FROM push_messages WHERE id > $after ORDER BY id DESC LIMIT $limit;
        """, 0, limit);

    private Task<IReadOnlyList<StoredMessage>> ReadMessagesAsync(string query, long afterId, int limit)
    {
        using var connection = Open();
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
        return Task.FromResult<IReadOnlyList<StoredMessage>>(messages);
    }

    public Task<long> NewestMessageIdAsync()
    {
        using var connection = Open();
        return Task.FromResult((long)Scalar(connection, null, "SELECT COALESCE(MAX(id), 0) FROM push_messages;")!);
    }

    public Task ReportStreamsAsync(string instance, int streams, DateTimeOffset now)
    {
        using var connection = Open();
        using var upsert = connection.CreateCommand();
        upsert.CommandText = """
            INSERT INTO instance_streams (instance, streams, seen_at) VALUES ($instance, $streams, $now)
            ON CONFLICT (instance) DO UPDATE SET streams = excluded.streams, seen_at = excluded.seen_at;
            """;
        upsert.Parameters.AddWithValue("$instance", instance);
        upsert.Parameters.AddWithValue("$streams", streams);
        upsert.Parameters.AddWithValue("$now", Stamp(now));
        upsert.ExecuteNonQuery();
        return Task.CompletedTask;
    }

    public Task<long> OtherStreamsAsync(string instance, DateTimeOffset since)
    {
        using var connection = Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT COALESCE(SUM(streams), 0) FROM instance_streams WHERE instance <> $instance AND seen_at >= $since;";
        select.Parameters.AddWithValue("$instance", instance);
        select.Parameters.AddWithValue("$since", Stamp(since));
        return Task.FromResult((long)select.ExecuteScalar()!);
    }

    /// <summary>A time as stored: UTC, fixed width, so that text order is time order.</summary>
    private static string Stamp(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);

    /// <summary>SQLite has no notifications: another process's change is found by the next poll.</summary>
    public Task WaitForChangeAsync(TimeSpan most, CancellationToken cancellation) => Task.Delay(most, cancellation);

    public ValueTask DisposeAsync()
    {
        using (var connection = new SqliteConnection(_connectionString))
        {
            SqliteConnection.ClearPool(connection);
        }
        return ValueTask.CompletedTask;
    }
}
