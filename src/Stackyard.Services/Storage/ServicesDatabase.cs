using Microsoft.Data.Sqlite;
using Stackyard.Engine;

namespace Stackyard.Services.Storage;

/// <summary>
/// The SQLite file: its schema, and connections with write-ahead logging so readers never wait on the writer.
/// Every statement takes its values as parameters. Events cannot be changed or removed once stored: triggers refuse
/// any update or delete of them. Their sequence number is the order they arrived in, and their client id, kept as
/// its 16 bytes (random keys in text made inserts four times slower), is unique.
/// </summary>
internal sealed class ServicesDatabase
{
    private const string Schema = """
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
        """;

    private readonly string _connectionString;

    // SQLite writes these beside the database, and opens every one of them through a link.
    private static readonly string[] s_companionSuffixes = ["", "-wal", "-shm", "-journal"];

    public ServicesDatabase(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null && !Directory.Exists(folder))
        {
            // Events and push tokens are the operator's alone.
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
            }
            else
            {
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
        RefuseWhatIsNoFileOfOurs(path);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var connection = Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA journal_mode = WAL;";
        pragma.ExecuteNonQuery();
        using var schema = connection.CreateCommand();
        schema.CommandText = Schema;
        schema.ExecuteNonQuery();
        using var instance = connection.CreateCommand();
        instance.CommandText = "SELECT value FROM meta WHERE key = 'instance';";
        InstanceId = (string)instance.ExecuteScalar()!;
    }

    // SQLite would write through a link planted at the database or beside it, and wait on a FIFO: it is never opened so.
    private static void RefuseWhatIsNoFileOfOurs(string path)
    {
        foreach (var suffix in s_companionSuffixes)
        {
            var file = path + suffix;
            var problem = DataEntry.KindOf(file) switch
            {
                EntryKind.Missing => null,
                EntryKind.RegularFile when DataEntry.BelongsToAnotherUser(file) => "belongs to another user",
                EntryKind.RegularFile => null,
                EntryKind.SymbolicLink => "is a link",
                EntryKind.Directory => "is a folder",
                _ => "is a FIFO, a device or a socket",
            };
            if (problem is not null)
            {
                throw new IOException($"{file} {problem}, not a file of this service; move it away or give another --data file");
            }
        }
    }

    /// <summary>A random name given to this database when it was made.</summary>
    public string InstanceId { get; }

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 30000;";
        pragma.ExecuteNonQuery();
        return connection;
    }
}
