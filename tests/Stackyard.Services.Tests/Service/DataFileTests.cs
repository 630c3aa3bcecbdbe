/*
 * Checks how SqliteServicesStore.Open treats the files on disk: the modes it gives them, a link in
 * the database's place, and a database with an older schema. Each test works in a temporary folder
 * with a random name, which Dispose deletes. The tests prepare the files, call Open, then look at
 * the file system or at the store's answers.
 */
using Stackyard.Services.Storage;

namespace Stackyard.Services.Tests.Service;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFileTests : IDisposable
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Only the path is made here. The first test relies on Open to create the folders, while the
    /// link and migration tests create theirs.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stackyard-services-files", Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task A_new_database_and_its_journal_are_readable_by_their_owner_alone()
    {
        var path = Path.Combine(_folder, "nested", "services.db");

        await using (var store = SqliteServicesStore.Open(path))
        {
            await store.RegisterTokenAsync("hash", DateTimeOffset.UtcNow);
            // The log is checked while the store is open and after a write, because SQLite
            // normally removes the -wal file when the last connection closes.
            Assert.Equal(OwnerOnly, File.GetUnixFileMode(path + "-wal"));
        }

        Assert.Equal(OwnerOnly, File.GetUnixFileMode(path));
        // A folder needs the execute bit as well, or its owner could not reach the files in it.
        Assert.Equal(OwnerOnly | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public async Task A_database_left_readable_by_others_is_narrowed_and_keeps_its_data()
    {
        var path = Path.Combine(_folder, "services.db");
        await using (var store = SqliteServicesStore.Open(path))
        {
            await store.RegisterTokenAsync("hash", DateTimeOffset.UtcNow);
        }
        // Widened to 0644 after the store has closed, so the narrowing seen below is the work of
        // the second Open.
        File.SetUnixFileMode(path, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        await using var reopened = SqliteServicesStore.Open(path);

        Assert.Equal(OwnerOnly, File.GetUnixFileMode(path));
        Assert.True(await reopened.IsTokenRegisteredAsync("hash"));
    }

    [Fact]
    public void A_link_where_the_database_belongs_is_refused_and_its_target_left_alone()
    {
        Directory.CreateDirectory(_folder);
        var target = Path.Combine(_folder, "elsewhere");
        File.WriteAllText(target, "not a database");
        var path = Path.Combine(_folder, "services.db");
        File.CreateSymbolicLink(path, target);

        var refused = Assert.Throws<StoreException>(() => SqliteServicesStore.Open(path));

        Assert.Contains("is a link", refused.Message, StringComparison.Ordinal);
        // The unchanged text shows that nothing was written through the link.
        Assert.Equal("not a database", File.ReadAllText(target));
    }

    [Fact]
    public async Task A_file_from_before_the_schema_had_versions_is_migrated_and_its_games_Version_is_the_next_stamps_floor()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "services.db");
        // Without pooling, disposing the connection really closes the file before the store opens
        // it.
        using (var old = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            old.Open();
            using var create = old.CreateCommand();
            // The old schema has neither a stamp column nor a table for events. The highest stamp
            // must therefore come from the Version in the stored values, 7, and an event total of
            // 0 rather than an error shows that events can be counted after the migration.
            create.CommandText = """
                CREATE TABLE meta (key TEXT PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
                INSERT INTO meta VALUES ('instance', 'olddatabase1');
                CREATE TABLE config_versions (version INTEGER PRIMARY KEY, published_at TEXT NOT NULL, note TEXT NOT NULL,
                    restored_from INTEGER NULL, values_json TEXT NOT NULL);
                INSERT INTO config_versions VALUES (1, '2026-12-01T10:00:00.0000000+00:00', 'old', NULL, '{"IsAdsOn":true,"Version":7}');
                """;
            create.ExecuteNonQuery();
        }

        await using var store = SqliteServicesStore.Open(path);

        Assert.Equal("olddatabase1", store.DatabaseId);
        Assert.Equal(7, await store.HighestStampAsync());
        Assert.True((await store.FindVersionAsync(1))!.Values["IsAdsOn"].GetBoolean());
        Assert.Equal(0, await store.EventTotalAsync());
    }

    public void Dispose()
    {
        // Deleting a missing folder throws, so a test that failed before creating it would
        // otherwise report a second error.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
