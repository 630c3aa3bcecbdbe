using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Stackyard.Services.Storage;

namespace Stackyard.Services.Config;

/// <summary>
/// Versioned remote configuration. The active version is the newest one; it is kept in memory, so a game's fetch
/// never touches the database. Versions are never changed or removed: a roll-back publishes a copy of an older one.
/// </summary>
internal sealed class ConfigStore
{
    private static readonly ConfigVersion Nothing = new(0, DateTimeOffset.UnixEpoch, "", null, new Dictionary<string, JsonElement>());

    private readonly ServicesDatabase _database;
    private readonly TimeProvider _clock;
    private readonly Lock _writeLock = new();
    private volatile ConfigAnswer _active;

    public ConfigStore(ServicesDatabase database, TimeProvider clock)
    {
        _database = database;
        _clock = clock;
        _active = new ConfigAnswer(List(1).FirstOrDefault() ?? Nothing, database.InstanceId);
    }

    /// <summary>The active version with its answer already written, or version 0 with no values before any publish.</summary>
    public ConfigAnswer Active => _active;

    /// <summary>Publishes a new version; null when <paramref name="expectedVersion"/> is given and no longer active.</summary>
    public ConfigVersion? Publish(IReadOnlyDictionary<string, JsonElement> values, string note, long? expectedVersion, long? restoredFrom = null)
    {
        lock (_writeLock)
        {
            var current = _active.Version.Version;
            if (expectedVersion is { } expected && expected != current)
            {
                return null;
            }
            var version = new ConfigVersion(current + 1, _clock.GetUtcNow(), note, restoredFrom, values);
            using var connection = _database.Open();
            using var insert = connection.CreateCommand();
            insert.CommandText = """
                INSERT INTO config_versions (version, published_at, note, restored_from, values_json)
                VALUES ($version, $published, $note, $restored, $values);
                """;
            insert.Parameters.AddWithValue("$version", version.Version);
            insert.Parameters.AddWithValue("$published", version.PublishedAt.ToString("O", CultureInfo.InvariantCulture));
            insert.Parameters.AddWithValue("$note", note);
            insert.Parameters.AddWithValue("$restored", (object?)restoredFrom ?? DBNull.Value);
            insert.Parameters.AddWithValue("$values", JsonSerializer.Serialize(values));
            insert.ExecuteNonQuery();
            _active = new ConfigAnswer(version, _database.InstanceId);
            return version;
        }
    }

    /// <summary>Publishes the values of an older version again; null when there is no such version.</summary>
    public ConfigVersion? RollBack(long toVersion, string note)
    {
        lock (_writeLock)
        {
            var old = Find(toVersion);
            return old is null ? null : Publish(old.Values, note.Length > 0 ? note : $"Roll back to version {toVersion}", null, toVersion);
        }
    }

    public IReadOnlyList<ConfigVersion> List(int limit)
    {
        using var connection = _database.Open();
        using var select = connection.CreateCommand();
        select.CommandText = """
            SELECT version, published_at, note, restored_from, values_json FROM config_versions
            ORDER BY version DESC LIMIT $limit;
            """;
        select.Parameters.AddWithValue("$limit", limit);
        return Read(select);
    }

    private ConfigVersion? Find(long version)
    {
        using var connection = _database.Open();
        using var select = connection.CreateCommand();
        select.CommandText = """
            SELECT version, published_at, note, restored_from, values_json FROM config_versions WHERE version = $version;
            """;
        select.Parameters.AddWithValue("$version", version);
        return Read(select).FirstOrDefault();
    }

    private static List<ConfigVersion> Read(SqliteCommand select)
    {
        var versions = new List<ConfigVersion>();
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var values = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(reader.GetString(4)) ?? [];
            versions.Add(new ConfigVersion(
                reader.GetInt64(0),
                DateTimeOffset.Parse(reader.GetString(1), CultureInfo.InvariantCulture),
                reader.GetString(2),
                reader.IsDBNull(3) ? null : reader.GetInt64(3),
                values));
        }
        return versions;
    }
}
