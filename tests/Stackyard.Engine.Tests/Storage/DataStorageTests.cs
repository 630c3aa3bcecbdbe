/*
 * Checks how DataStorage picks its data folder and how its settings and save files behave when
 * that folder cannot be made. The in-memory test points the fixture's Folder at an impossible path
 * before calling Open, then reads back through the same storage. The folder rules are checked
 * directly on ResolveDataFolder, and once through a whole TestWorld.
 */
using Stackyard.Engine;

namespace Stackyard.Engine.Tests.Storage;

public sealed class DataStorageTests : IDisposable
{
    private readonly StorageFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void A_data_folder_under_a_regular_file_warns_once_and_both_stores_keep_working_in_memory()
    {
        var blocker = Path.Combine(_fixture.Root, "blocker");
        File.WriteAllText(blocker, "a file, not a folder");
        _fixture.Folder = Path.Combine(blocker, "data");
        var storage = _fixture.Open();

        storage.Settings.SetInt("Level", 3);
        // An empty string is a stored value, so HasKey must report it below; a store that took
        // empty for absent would fail there.
        storage.Settings.SetString("Sound", "");
        storage.Settings.Save();
        storage.SaveFiles.Save("Map_1", new SaveFileStoreTests.MapData { IsUnlocked = true });
        storage.SaveFiles.Save("Map_2", new SaveFileStoreTests.MapData());

        Assert.Equal(3, storage.Settings.GetInt("Level"));
        Assert.True(storage.Settings.HasKey("Sound"));
        Assert.True(storage.SaveFiles.Exists("Map_1"));
        Assert.True(storage.SaveFiles.Load("Map_1", new SaveFileStoreTests.MapData()).IsUnlocked);
        // Two settings writes, an explicit Save and two record saves all meet the same unusable
        // folder, yet a single warning may result.
        var warning = Assert.Single(_fixture.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(_fixture.Folder, warning.Message, StringComparison.Ordinal);
        Assert.Contains("in memory", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_set_data_folder_is_used_as_an_absolute_path()
    {
        var relative = Path.Combine("some", "data");

        Assert.Equal(Path.GetFullPath(relative), DataStorage.ResolveDataFolder(new WorldOptions { DataFolder = relative }));
    }

    [Fact]
    public void Without_a_set_folder_the_platform_data_home_holds_the_publisher_and_product_folder()
    {
        var folder = DataStorage.ResolveDataFolder(new WorldOptions());

        Assert.True(Path.IsPathRooted(folder));
        Assert.EndsWith(Path.Combine("Velmor", "Stackyard"), folder, StringComparison.Ordinal);
    }

    [Fact]
    public void A_world_keeps_its_settings_in_the_data_folder_it_was_given()
    {
        using var test = new TestWorld();
        test.World.Storage.Settings.SetInt("Level", 7);

        Assert.Equal(test.DataFolder, test.World.Storage.DataFolder);
        // Save is not called, so the setter itself must have put the value on disk, wrapped in the
        // name of its type.
        Assert.Contains("\"Level\":{\"int\":7}", File.ReadAllText(Path.Combine(test.DataFolder, KeyValueStore.FileName)), StringComparison.Ordinal);
    }
}
