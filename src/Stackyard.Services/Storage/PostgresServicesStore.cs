using System.Security.Cryptography;
using System.Text.Json;
using Npgsql;
using NpgsqlTypes;
using Stackyard.Services.Analytics;
using Stackyard.Services.Config;
using Stackyard.Services.Push;

namespace Stackyard.Services.Storage;

/// <summary>
/// A PostgreSQL database shared by several instances of the service. The database orders what they do together:
/// a version number is taken by the first instance to store it, an event's client id is unique, and a message id is
/// drawn under a lock so ids commit in their order. A publish or a message is announced on a channel (NOTIFY) that
/// every instance listens to; the listener's wait times out into a poll, so a missed notification costs a poll.
/// </summary>
internal sealed class PostgresServicesStore : IServicesStore
{
    private const string ConfigChannel = "stackyard_config";
    private const string PushChannel = "stackyard_push";

    // Arbitrary, fixed keys of the advisory locks: one for migrations, one for drawing message ids.
    private const long MigrationLock = 0x5374_6163_6b79_0001;
    private const long MessageLock = 0x5374_6163_6b79_0002;

    /// <summary>How soon a broken listening connection is opened again, whatever the poll interval.</summary>
    private static readonly TimeSpan ListenAgain = TimeSpan.FromSeconds(1);

    /// <summary>Each step brings the schema from the version before it to its own; applied steps are in schema_migrations.</summary>
    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE meta (
            key text PRIMARY KEY,
            value text NOT NULL);
        CREATE TABLE config_versions (
            version bigint PRIMARY KEY,
            published_at timestamptz NOT NULL,
            note text NOT NULL,
            restored_from bigint NULL,
            values_json text NOT NULL,
            stamp double precision NOT NULL);
        CREATE TABLE events (
            seq bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            client_id uuid NOT NULL UNIQUE,
            name text NOT NULL,
            client_time timestamptz NOT NULL,
            received_at timestamptz NOT NULL,
            day date NOT NULL);
        CREATE INDEX events_by_day_and_name ON events (day, name);
        CREATE FUNCTION events_append_only() RETURNS trigger LANGUAGE plpgsql AS
            $$ BEGIN RAISE EXCEPTION 'events are append-only'; END $$;
        CREATE TRIGGER events_no_change BEFORE UPDATE OR DELETE ON events
            FOR EACH ROW EXECUTE FUNCTION events_append_only();
        CREATE TRIGGER events_no_truncate BEFORE TRUNCATE ON events
            FOR EACH STATEMENT EXECUTE FUNCTION events_append_only();
        CREATE TABLE push_tokens (
            token_hash text PRIMARY KEY,
            registered_at timestamptz NOT NULL,
            last_seen timestamptz NOT NULL);
        CREATE TABLE push_messages (
            id bigint PRIMARY KEY,
            sent_at timestamptz NOT NULL,
            sender text NOT NULL,
            title text NOT NULL,
            body text NOT NULL);
        """,
        // How many message streams each running instance holds, so any of them can tell the operator the total.
        """
        CREATE TABLE instance_streams (
            instance text PRIMARY KEY,
            streams int NOT NULL,
            seen_at timestamptz NOT NULL);
        """,
    ];

    private readonly NpgsqlDataSource _source;
    private readonly SemaphoreSlim _listening = new(1, 1);
    private NpgsqlConnection? _listener;

    private PostgresServicesStore(NpgsqlDataSource source, string description, string databaseId)
    {
        _source = source;
        Description = description;
        DatabaseId = databaseId;
    }

    public string DatabaseId { get; }

    public string Description { get; }

    /// <summary>The schema version this program migrates a database to.</summary>
    public static int SchemaVersion => Migrations.Length;

    /// <summary>Connects, brings the schema up to date (one instance at a time) and reads the database's name.</summary>
    public static async Task<PostgresServicesStore> OpenAsync(PostgresAddress address)
    {
        var source = NpgsqlDataSource.Create(address.ConnectionString);
        try
        {
            await using var connection = await source.OpenConnectionAsync();
            await MigrateAsync(connection);
            await using var name = new NpgsqlCommand("""
                INSERT INTO meta (key, value) VALUES ('instance', @id) ON CONFLICT (key) DO NOTHING;
                SELECT value FROM meta WHERE key = 'instance';
                """, connection);
            name.Parameters.AddWithValue("id", Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6)));
            var databaseId = (string)(await name.ExecuteScalarAsync())!;
            return new PostgresServicesStore(source, address.Description, databaseId);
        }
        catch
        {
            await source.DisposeAsync();
            throw;
        }
    }

    private static async Task MigrateAsync(NpgsqlConnection connection)
    {
        // A second instance starting at the same moment waits here until the first has migrated, then finds nothing to do.
        await ExecuteAsync(connection, $"SELECT pg_advisory_lock({MigrationLock});");
        try
        {
            await ExecuteAsync(connection, "CREATE TABLE IF NOT EXISTS schema_migrations (version int PRIMARY KEY, applied_at timestamptz NOT NULL DEFAULT now());");
            await using var current = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM schema_migrations;", connection);
            var version = (int)(await current.ExecuteScalarAsync())!;
            if (version > Migrations.Length)
            {
                throw new StoreException($"the database's schema is version {version}, newer than this program's {Migrations.Length}; run a newer program");
            }
            for (; version < Migrations.Length; version++)
            {
                await using var transaction = await connection.BeginTransactionAsync();
                await using var step = new NpgsqlCommand(Migrations[version] + $"INSERT INTO schema_migrations (version) VALUES ({version + 1});",
                    connection, transaction);
                await step.ExecuteNonQueryAsync();
                await transaction.CommitAsync();
            }
        }
        finally
        {
            await ExecuteAsync(connection, $"SELECT pg_advisory_unlock({MigrationLock});");
        }
    }

    private static async Task ExecuteAsync(NpgsqlConnection connection, string sql)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    private async Task<T> ScalarAsync<T>(string sql)
    {
        await using var command = _source.CreateCommand(sql);
        return (T)(await command.ExecuteScalarAsync())!;
    }

    public Task<long> NewestVersionNumberAsync() => ScalarAsync<long>("SELECT COALESCE(MAX(version), 0) FROM config_versions;");

    public async Task<ConfigVersion?> FindVersionAsync(long version) =>
        (await ReadVersionsAsync("WHERE version = @value", version)).FirstOrDefault();

    public async Task<IReadOnlyList<ConfigVersion>> VersionsAsync(int limit) =>
        await ReadVersionsAsync("ORDER BY version DESC LIMIT @value", limit);

    public Task<double> HighestStampAsync() => ScalarAsync<double>("SELECT COALESCE(MAX(stamp), 0) FROM config_versions;");

    public async Task<bool> TryAddVersionAsync(ConfigVersion version)
    {
        await using var insert = _source.CreateCommand($"""
            WITH added AS (
                INSERT INTO config_versions (version, published_at, note, restored_from, values_json, stamp)
                VALUES (@version, @published, @note, @restored, @values, @stamp)
                ON CONFLICT (version) DO NOTHING RETURNING version)
            SELECT pg_notify('{ConfigChannel}', version::text) FROM added;
            """);
        insert.Parameters.AddWithValue("version", version.Version);
        insert.Parameters.AddWithValue("published", version.PublishedAt.ToUniversalTime());
        insert.Parameters.AddWithValue("note", version.Note);
        insert.Parameters.Add(new NpgsqlParameter<long?>("restored", NpgsqlDbType.Bigint) { TypedValue = version.RestoredFrom });
        insert.Parameters.AddWithValue("values", JsonSerializer.Serialize(version.Values));
        insert.Parameters.AddWithValue("stamp", version.Stamp);
        await using var reader = await insert.ExecuteReaderAsync();
        return await reader.ReadAsync();
    }

    private async Task<List<ConfigVersion>> ReadVersionsAsync(string condition, long value)
    {
        await using var select = _source.CreateCommand(
            $"SELECT version, published_at, note, restored_from, values_json FROM config_versions {condition};");
        select.Parameters.AddWithValue("value", value);
        var versions = new List<ConfigVersion>();
        await using var reader = await select.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            versions.Add(new ConfigVersion(
                reader.GetInt64(0),
                reader.GetFieldValue<DateTimeOffset>(1),
                reader.GetString(2),
                reader.IsDBNull(3) ? null : reader.GetInt64(3),
                StoredValues.Parse(reader.GetString(4))));
        }
        return versions;
    }

    public async Task<int[]> AddEventsAsync(IReadOnlyList<ReceivedBatch> batches)
    {
        // Each id once, owned by the first batch that has it, in id order: two instances writing overlapping batches
        // then take the unique index's row locks in the same order and cannot deadlock.
        var owner = new Dictionary<Guid, int>();
        var rows = new List<(Guid Id, string Name, DateTime Time, DateTime Received, DateOnly Day)>();
        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            foreach (var e in batch.Events)
            {
                if (owner.TryAdd(e.Id, b))
                {
                    rows.Add((e.Id, e.Name, e.Time.UtcDateTime, batch.ReceivedAt.UtcDateTime, batch.DayOf(e)));
                }
            }
        }
        rows.Sort((x, y) => x.Id.CompareTo(y.Id));
        await using var insert = _source.CreateCommand("""
            INSERT INTO events (client_id, name, client_time, received_at, day)
            SELECT * FROM unnest(@ids, @names, @times, @received, @days)
            ON CONFLICT (client_id) DO NOTHING RETURNING client_id;
            """);
        insert.Parameters.AddWithValue("ids", rows.Select(r => r.Id).ToArray());
        insert.Parameters.AddWithValue("names", rows.Select(r => r.Name).ToArray());
        insert.Parameters.AddWithValue("times", NpgsqlDbType.Array | NpgsqlDbType.TimestampTz, rows.Select(r => r.Time).ToArray());
        insert.Parameters.AddWithValue("received", NpgsqlDbType.Array | NpgsqlDbType.TimestampTz, rows.Select(r => r.Received).ToArray());
        insert.Parameters.AddWithValue("days", rows.Select(r => r.Day).ToArray());
        var accepted = new int[batches.Count];
        await using var reader = await insert.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            accepted[owner[reader.GetGuid(0)]]++;
        }
        return accepted;
    }

    public async Task<IReadOnlyList<EventCount>> CountsSinceAsync(DateOnly since, int top)
    {
        await using var select = _source.CreateCommand("""
            WITH named AS (
                SELECT day, name, COUNT(*) AS n FROM events WHERE day >= @since GROUP BY day, name),
            ranked AS (
                SELECT day, CASE WHEN ROW_NUMBER() OVER (PARTITION BY day ORDER BY n DESC, name) <= @top THEN name END AS shown, n
                FROM named)
            SELECT to_char(day, 'YYYY-MM-DD'), shown, SUM(n)::bigint, COUNT(*)::bigint FROM ranked GROUP BY day, shown
            ORDER BY day DESC, shown IS NULL, SUM(n) DESC, shown;
            """);
        select.Parameters.AddWithValue("since", since);
        select.Parameters.AddWithValue("top", (long)top);
        var counts = new List<EventCount>();
        await using var reader = await select.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            counts.Add(EventCount.Of(reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3)));
        }
        return counts;
    }

    public Task<long> EventTotalAsync() => ScalarAsync<long>("SELECT COUNT(*) FROM events;");

    public async Task RegisterTokenAsync(string tokenHash, DateTimeOffset now)
    {
        await using var upsert = _source.CreateCommand("""
            INSERT INTO push_tokens (token_hash, registered_at, last_seen) VALUES (@hash, @now, @now)
            ON CONFLICT (token_hash) DO UPDATE SET last_seen = excluded.last_seen;
            """);
        upsert.Parameters.AddWithValue("hash", tokenHash);
        upsert.Parameters.AddWithValue("now", now.ToUniversalTime());
        await upsert.ExecuteNonQueryAsync();
    }

    public async Task<bool> IsTokenRegisteredAsync(string tokenHash)
    {
        await using var select = _source.CreateCommand("SELECT 1 FROM push_tokens WHERE token_hash = @hash;");
        select.Parameters.AddWithValue("hash", tokenHash);
        return await select.ExecuteScalarAsync() is not null;
    }

    public Task<long> RegisteredTokensAsync() => ScalarAsync<long>("SELECT COUNT(*) FROM push_tokens;");

    public async Task<StoredMessage> AddMessageAsync(string from, string title, string body, DateTimeOffset sentAt)
    {
        await using var connection = await _source.OpenConnectionAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        // A sequence would hand out ids in one order and commit them in another, and an instance that had seen
        // id 11 would never look for 10: under the lock, ids are drawn and committed one message at a time.
        await using var insert = new NpgsqlCommand($"""
            SELECT pg_advisory_xact_lock({MessageLock});
            INSERT INTO push_messages (id, sent_at, sender, title, body)
                SELECT COALESCE(MAX(id), 0) + 1, @sent, @from, @title, @body FROM push_messages
                RETURNING id;
            """, connection, transaction);
        insert.Parameters.AddWithValue("sent", sentAt.ToUniversalTime());
        insert.Parameters.AddWithValue("from", from);
        insert.Parameters.AddWithValue("title", title);
        insert.Parameters.AddWithValue("body", body);
        long id;
        await using (var reader = await insert.ExecuteReaderAsync())
        {
            await reader.NextResultAsync();
            await reader.ReadAsync();
            id = reader.GetInt64(0);
        }
        await using var notify = new NpgsqlCommand($"SELECT pg_notify('{PushChannel}', @id);", connection, transaction);
        notify.Parameters.AddWithValue("id", id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        await notify.ExecuteNonQueryAsync();
        await transaction.CommitAsync();
        return new StoredMessage(id, from, title, body, sentAt);
    }

    public Task<IReadOnlyList<StoredMessage>> MessagesAfterAsync(long afterId, int limit) => ReadMessagesAsync("""
        SELECT id, sender, title, body, sent_at FROM push_messages WHERE id > @after ORDER BY id LIMIT @limit;
        """, afterId, limit);

    public Task<IReadOnlyList<StoredMessage>> LatestMessagesAsync(int limit) => ReadMessagesAsync("""
        SELECT id, sender, title, body, sent_at FROM push_messages WHERE id > @after ORDER BY id DESC LIMIT @limit;
        """, 0, limit);

    private async Task<IReadOnlyList<StoredMessage>> ReadMessagesAsync(string query, long afterId, int limit)
    {
        await using var select = _source.CreateCommand(query);
        select.Parameters.AddWithValue("after", afterId);
        select.Parameters.AddWithValue("limit", limit);
        var messages = new List<StoredMessage>();
        await using var reader = await select.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            messages.Add(new StoredMessage(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
                reader.GetFieldValue<DateTimeOffset>(4)));
        }
        return messages;
    }

    public Task<long> NewestMessageIdAsync() => ScalarAsync<long>("SELECT COALESCE(MAX(id), 0) FROM push_messages;");

    public async Task ReportStreamsAsync(string instance, int streams, DateTimeOffset now)
    {
        await using var upsert = _source.CreateCommand("""
            INSERT INTO instance_streams (instance, streams, seen_at) VALUES (@instance, @streams, @now)
            ON CONFLICT (instance) DO UPDATE SET streams = excluded.streams, seen_at = excluded.seen_at;
            """);
        upsert.Parameters.AddWithValue("instance", instance);
        upsert.Parameters.AddWithValue("streams", streams);
        upsert.Parameters.AddWithValue("now", now.ToUniversalTime());
        await upsert.ExecuteNonQueryAsync();
    }

    public async Task<long> OtherStreamsAsync(string instance, DateTimeOffset since)
    {
        await using var select = _source.CreateCommand(
            "SELECT COALESCE(SUM(streams), 0) FROM instance_streams WHERE instance <> @instance AND seen_at >= @since;");
        select.Parameters.AddWithValue("instance", instance);
        select.Parameters.AddWithValue("since", since.ToUniversalTime());
        return (long)(await select.ExecuteScalarAsync())!;
    }

    public async Task WaitForChangeAsync(TimeSpan most, CancellationToken cancellation)
    {
        await _listening.WaitAsync(cancellation);
        try
        {
            _listener ??= await ListenAsync(cancellation);
            // Returns at the first notification on either channel; what changed is read from the tables.
            await _listener.WaitAsync(most, cancellation);
        }
        catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException)
        {
            // The listening connection broke: the caller reads the store after this wait, and the next wait listens again.
            if (_listener is not null)
            {
                await _listener.DisposeAsync();
                _listener = null;
            }
            await Task.Delay(most < ListenAgain ? most : ListenAgain, cancellation);
        }
        finally
        {
            _listening.Release();
        }
    }

    private async Task<NpgsqlConnection> ListenAsync(CancellationToken cancellation)
    {
        var connection = await _source.OpenConnectionAsync(cancellation);
        await ExecuteAsync(connection, $"LISTEN {ConfigChannel}; LISTEN {PushChannel};");
        return connection;
    }

    public async ValueTask DisposeAsync()
    {
        if (_listener is not null)
        {
            await _listener.DisposeAsync();
        }
        await _source.DisposeAsync();
        _listening.Dispose();
    }
}
