using System.Text;
using Stackyard.Engine;

namespace Stackyard.Engine.Tests.Storage;

public sealed class SaveFileStoreTests : IDisposable
{
    private readonly StorageFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    public sealed class MapData
    {
        public bool IsUnlocked;
    }

    public sealed class Network
    {
        public bool IsAdsOn = true;
        public string AppId = "";
        public float Share;
    }

    public sealed class Record
    {
        public int Version;
        public string Name { get; set; } = "";
        public Network? Admob;
        public List<int> Levels = [];
    }

    [Fact]
    public void A_record_is_saved_as_compact_utf8_json_of_its_public_members()
    {
        var saves = _fixture.Open().SaveFiles;

        saves.Save("Map_1", new MapData { IsUnlocked = true });
        saves.Save("SO_Firebase", new Record
        {
            Version = 2,
            Name = "Größe <&>",
            Admob = new Network { AppId = "ca-app", Share = 0.25f },
            Levels = [1, 2],
        });

        Assert.Equal("{\"IsUnlocked\":true}"u8.ToArray(), File.ReadAllBytes(Path.Combine(_fixture.Folder, "Map_1.json")));
        Assert.Equal(
            "{\"Name\":\"Größe <&>\",\"Version\":2,\"Admob\":{\"IsAdsOn\":true,\"AppId\":\"ca-app\",\"Share\":0.25},\"Levels\":[1,2]}",
            File.ReadAllText(Path.Combine(_fixture.Folder, "SO_Firebase.json"), new UTF8Encoding(false, true)));
    }

    [Fact]
    public void A_saved_record_loads_back_in_the_next_run()
    {
        _fixture.Open().SaveFiles.Save("ClsAdmob", new Record
        {
            Version = 3,
            Name = "x",
            Admob = new Network { IsAdsOn = false, AppId = "id", Share = float.NaN },
        });

        var loaded = _fixture.Open().SaveFiles.Load("ClsAdmob", new Record());

        Assert.Equal(3, loaded.Version);
        Assert.Equal("x", loaded.Name);
        Assert.False(loaded.Admob!.IsAdsOn);
        Assert.Equal("id", loaded.Admob.AppId);
        Assert.True(float.IsNaN(loaded.Admob.Share));
    }

    [Fact]
    public void A_missing_record_does_not_exist_and_loads_as_the_default()
    {
        var saves = _fixture.Open().SaveFiles;
        var fallback = new MapData();
        var made = 0;

        Assert.False(saves.Exists("Map_2"));
        Assert.Same(fallback, saves.Load("Map_2", fallback));
        saves.Load("Map_2", () => new MapData { IsUnlocked = made++ == 0 });
        Assert.Equal(1, made);

        saves.Save("Map_2", new MapData());
        Assert.True(saves.Exists("Map_2"));
        saves.Load("Map_2", () => new MapData { IsUnlocked = made++ == 0 });
        Assert.Equal(1, made);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"IsUnlocked\":tru")]
    [InlineData("{\"IsUnlocked\":\"yes\"}")]
    [InlineData("\0\0\0\0")]
    public void A_corrupt_or_truncated_save_file_reads_as_the_default_with_one_warning_and_is_moved_aside(string content)
    {
        Directory.CreateDirectory(_fixture.Folder);
        var path = Path.Combine(_fixture.Folder, "Map_3.json");
        File.WriteAllText(path, content);
        var saves = _fixture.Open().SaveFiles;

        Assert.False(saves.Load("Map_3", new MapData()).IsUnlocked);
        Assert.False(saves.Load("Map_3", new MapData()).IsUnlocked);

        var warning = Assert.Single(_fixture.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(path, warning.Message, StringComparison.Ordinal);
        Assert.False(saves.Exists("Map_3"));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt-20261222T120000Z"));
    }

    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_file_whole_and_no_temporary_file()
    {
        _fixture.Open().SaveFiles.Save("ClsUnity", new Network { AppId = "old" });
        var path = Path.Combine(_fixture.Folder, "ClsUnity.json");
        var before = File.ReadAllBytes(path);
        var writer = new FailingFileWriter();

        _fixture.Open(writer).SaveFiles.Save("ClsUnity", new Network { AppId = "a much longer new identifier" });

        Assert.Equal(1, writer.Failures);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(["ClsUnity.json"], _fixture.FilesInFolder());
        Assert.Equal("old", _fixture.Open().SaveFiles.Load("ClsUnity", new Network()).AppId);
        Assert.Equal(1, _fixture.Warnings);
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("../outside")]
    [InlineData("..\\outside")]
    [InlineData("a/b")]
    [InlineData("/etc/passwd")]
    [InlineData("C:evil")]
    [InlineData("a\0b")]
    [InlineData("what?")]
    [InlineData("trailing.")]
    [InlineData(" lead")]
    [InlineData("settings")]
    public void Identifiers_that_could_leave_the_folder_or_are_not_file_names_are_refused(string id)
    {
        var saves = _fixture.Open().SaveFiles;

        var error = Assert.Throws<ArgumentException>(() => saves.Save(id, new MapData()));
        Assert.Contains("refused", error.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => saves.Exists(id));
        Assert.Throws<ArgumentException>(() => saves.Load(id, new MapData()));
        Assert.Empty(Directory.GetFileSystemEntries(_fixture.Root, "*", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("SO_AdsData")]
    [InlineData("Map 1 (Forest)")]
    [InlineData("Karte-Größe.v2")]
    public void Ordinary_asset_names_are_accepted(string id)
    {
        var saves = _fixture.Open().SaveFiles;

        saves.Save(id, new MapData { IsUnlocked = true });

        Assert.True(File.Exists(Path.Combine(_fixture.Folder, id + ".json")));
        Assert.True(saves.Load(id, new MapData()).IsUnlocked);
    }
}
