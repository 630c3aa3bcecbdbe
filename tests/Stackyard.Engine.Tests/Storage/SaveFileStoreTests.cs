/*
 * Runs the save file store against a real folder on disk and checks the bytes written, the folder
 * listing and the log. Apart from the two tests on registered record types, a test opens its store
 * through the StorageFixture field. A second call to Open stands for the next run of the program:
 * the new store knows only what the earlier one left on disk, while the fixture's log carries on
 * across both. A test that passes its own writer to Open can watch the temporary files or make
 * writes fail. The nested record types also feed TestRecordContext and SavedRecordCase, so a
 * change to their members changes the JSON expected here.
 */
using System.Text;
using Stackyard.Engine;
using Stackyard.Engine.Tests.Support;

namespace Stackyard.Engine.Tests.Storage;

public sealed class SaveFileStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test and each theory row, so every case
    /// starts with its own fixture and disposes of it afterwards.
    /// </summary>
    private readonly StorageFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    public sealed class MapData
    {
        /// <summary>
        /// False is also what a fresh fallback holds, so a test that must prove a value came from
        /// the file saves true, or saves false and passes a fallback of true.
        /// </summary>
        public bool IsUnlocked;
    }

    public sealed class Network
    {
        /// <summary>
        /// True unless the file says otherwise. A test therefore stores false to prove the member
        /// was read.
        /// </summary>
        public bool IsAdsOn = true;
        public string AppId = "";
        public float Share;
    }

    public sealed class Record
    {
        public int Version;
        /// <summary>
        /// Declared after Version but written before it: the expected JSON lists properties first
        /// and fields second, each group in declaration order.
        /// </summary>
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

        // Compared as bytes, so a byte order mark or any added whitespace fails the test.
        // ReadAllText below would drop a mark without a word.
        Assert.Equal("{\"IsUnlocked\":true}"u8.ToArray(), File.ReadAllBytes(Path.Combine(_fixture.Folder, "Map_1")));
        // The strict encoding throws on invalid UTF-8 instead of putting replacement characters in
        // its place.
        Assert.Equal(
            "{\"Name\":\"Größe <&>\",\"Version\":2,\"Admob\":{\"IsAdsOn\":true,\"AppId\":\"ca-app\",\"Share\":0.25},\"Levels\":[1,2]}",
            File.ReadAllText(Path.Combine(_fixture.Folder, "SO_Firebase"), new UTF8Encoding(false, true)));
    }

    [Fact]
    public void Every_write_goes_through_a_temporary_file_of_its_own_random_name_that_a_later_start_knows_as_left_over()
    {
        var writer = new RecordingFileWriter();
        var saves = _fixture.Open(writer).SaveFiles;

        for (var i = 0; i < 20; i++)
        {
            saves.Save("Map_1", new MapData { IsUnlocked = i % 2 == 0 });
        }

        // One path per save and no repeats, so a name built only from the identifier would fail
        // here.
        Assert.Equal(20, writer.Temporaries.Distinct(StringComparer.Ordinal).Count());
        // A later start has only the file name to go by, so IsOwnTemporary must recognise each one
        // without its folder.
        Assert.All(writer.Temporaries, path => Assert.True(AtomicFile.IsOwnTemporary(Path.GetFileName(path)), path));
        Assert.Equal(["Map_1"], _fixture.FilesInFolder());
        // The last pass had i = 19, which is odd, so false was saved. The fallback holds true, so
        // false can only come from the file.
        Assert.False(_fixture.Open().SaveFiles.Load("Map_1", new MapData { IsUnlocked = true }).IsUnlocked);
    }

    public enum Difficulty
    {
        Easy,
        Hard,
    }

    /// <summary>Members of every kind the store meets: a property declared between fields, a getter-only one, nesting, collections, floats.</summary>
    public sealed class Profile
    {
        public int Version = 1;
        public string Player { get; set; } = "";
        public Network? Primary;
        public List<Network> Networks = [];
        public Dictionary<string, float> Scores = [];
        public double Best;
        public float[] Ratios = [];
        public Difficulty Level;
        /// <summary>
        /// Has no setter, so a load cannot assign it; its value follows from Networks.
        /// </summary>
        public bool HasNetworks => Networks.Count > 0;
    }

    /// <summary>
    /// All three types are listed in TestRecordContext, and a new type here needs an entry there
    /// too. The values are ones where two ways of writing could differ: quotes and a control
    /// character that need escaping, floats such as 0.1 and 1e-7 whose shortest digits matter,
    /// negative zero, the largest float, and infinities and NaN, for which JSON has no number.
    /// </summary>
    public static TheoryData<SavedRecordCase> RecordsOfTheTestContext() =>
    [
        SavedRecordCase.Of(new MapData { IsUnlocked = true }),
        SavedRecordCase.Of(new Record { Version = 7, Name = "Größe <&> \"x\"", Admob = new Network { AppId = "ca-app", Share = 0.1f }, Levels = [3, 1] }),
        SavedRecordCase.Of(new Profile
        {
            Version = 3,
            Player = "ä\u0001\n",
            Primary = new Network { IsAdsOn = false, AppId = "p", Share = float.PositiveInfinity },
            Networks = [new Network { AppId = "a", Share = 1e-7f }, new Network { AppId = "b", Share = float.NaN }],
            Scores = new() { ["z"] = 2.5f, ["a"] = float.NegativeInfinity },
            Best = 1.0 / 3.0,
            Ratios = [0.5f, -0f, 3.4028235e38f],
            Level = Difficulty.Hard,
        }),
    ];

    [Theory]
    [MemberData(nameof(RecordsOfTheTestContext))]
    public void A_registered_record_type_is_written_and_read_as_reflection_does_without_reflection(SavedRecordCase record) =>
        record.AssertWrittenAsByReflection(TestRecordContext.Default);

    [Fact]
    public void A_type_no_registered_context_knows_is_read_by_reflection_named_once_in_a_development_build_log()
    {
        using var development = new TestWorld(development: true);
        var saves = development.World.Storage.SaveFiles;
        // The context knows MapData but not Unregistered, so of the two types saved below only the
        // second has to fall back on reflection.
        saves.RegisterRecordTypes(TestRecordContext.Default);

        saves.Save("Map_1", new MapData { IsUnlocked = true });
        saves.Save("Other", new Unregistered { Value = 4 });
        saves.Save("Other", new Unregistered { Value = 5 });

        Assert.Equal(5, saves.Load("Other", new Unregistered()).Value);
        var notices = development.Log.Lines.Where(l => l.Message.StartsWith(SavedRecordCase.ReflectionNotice, StringComparison.Ordinal)).ToList();
        // Two saves and a load of Unregistered give one notice between them, and the MapData save
        // adds none, since the filter would have caught that as well.
        var notice = Assert.Single(notices);
        Assert.Contains(typeof(Unregistered).FullName!, notice.Message, StringComparison.Ordinal);
        Assert.Equal(LogLevel.Info, notice.Level);
    }

    /// <summary>
    /// Must stay out of TestRecordContext, or the store would no longer need reflection for it and
    /// no notice would be logged.
    /// </summary>
    public sealed class Unregistered
    {
        public int Value;
    }

    /// <summary>Writes as the disk writer does and keeps the temporary paths it was given.</summary>
    private sealed class RecordingFileWriter : IFileWriter
    {
        public List<string> Temporaries { get; } = [];

        public bool TryCreateDurably(string path, ReadOnlySpan<byte> content)
        {
            Temporaries.Add(path);
            // CreateNew throws if the path already exists, so a temporary name still in use cannot
            // be overwritten unnoticed.
            using var stream = new FileStream(path, FileMode.CreateNew);
            stream.Write(content);
            return true;
        }

        /// <summary>
        /// Overwriting is needed from the second save of an identifier on, when the destination is
        /// already there.
        /// </summary>
        public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);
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

        // Loaded through a second store, so the values come from disk and not from anything the
        // first store still holds.
        var loaded = _fixture.Open().SaveFiles.Load("ClsAdmob", new Record());

        Assert.Equal(3, loaded.Version);
        Assert.Equal("x", loaded.Name);
        Assert.False(loaded.Admob!.IsAdsOn);
        Assert.Equal("id", loaded.Admob.AppId);
        // JSON numbers cannot express NaN, so this passes only if the store writes it in another
        // form and reads that form back.
        Assert.True(float.IsNaN(loaded.Admob.Share));
    }

    /// <summary>
    /// The last argument is the text the warning must contain. A nested member is named by its
    /// dotted path, and an unknown object is listed together with the members inside it. Null means
    /// that nothing would be lost, so neither a copy nor a warning is expected.
    /// </summary>
    [Theory]
    [InlineData("a garbled member name", "{\"Version\":3,\"Name\":\"x\",\"Admob\":{\"IsAdzOn\":false,\"AppId\":\"id\"}}", "\"Admob.IsAdzOn\"")]
    [InlineData("a newer version's member", "{\"Version\":3,\"Name\":\"x\",\"Consent\":{\"Given\":true}}", "\"Consent\", \"Consent.Given\"")]
    [InlineData("nothing unknown", "{\"Version\":3,\"Name\":\"x\"}", null)]
    public void A_rewrite_that_would_drop_a_member_keeps_the_file_as_it_was_aside_once_first(string why, string content, string? dropped)
    {
        Directory.CreateDirectory(_fixture.Folder);
        File.WriteAllText(Path.Combine(_fixture.Folder, "ClsAdmob"), content);
        var saves = _fixture.Open().SaveFiles;

        var record = saves.Load("ClsAdmob", new Record());
        saves.Save("ClsAdmob", record);
        // After the first save the file holds only members Record knows, so this one must not put
        // a second copy aside.
        saves.Save("ClsAdmob", record);

        var copies = Directory.GetFiles(_fixture.Folder, "ClsAdmob.corrupt-*");
        if (dropped is null)
        {
            Assert.Empty(copies);
            Assert.Equal(0, _fixture.Warnings);
            return;
        }
        // The copy must equal the text from before the first save, with the unknown member still
        // in it.
        Assert.Equal(content, File.ReadAllText(Assert.Single(copies)));
        var warning = Assert.Single(_fixture.Log.Lines, l => l.Level == LogLevel.Warning).Message;
        Assert.True(warning.Contains(dropped, StringComparison.Ordinal), $"{why}: {warning}");
    }

    [Fact]
    public void A_missing_record_does_not_exist_and_loads_as_the_default()
    {
        var saves = _fixture.Open().SaveFiles;
        var fallback = new MapData();
        // Counts calls of the factory passed to Load: it must run once while the record is missing
        // and not at all once the record is saved.
        var made = 0;

        Assert.False(saves.Exists("Map_2"));
        // The caller gets its own fallback instance back, not a copy of it.
        Assert.Same(fallback, saves.Load("Map_2", fallback));
        saves.Load("Map_2", () => new MapData { IsUnlocked = made++ == 0 });
        Assert.Equal(1, made);

        saves.Save("Map_2", new MapData());
        Assert.True(saves.Exists("Map_2"));
        saves.Load("Map_2", () => new MapData { IsUnlocked = made++ == 0 });
        Assert.Equal(1, made);
    }

    /// <summary>
    /// Four ways to be unreadable as MapData: no content, JSON cut off inside a literal, a string
    /// where a bool belongs, and NUL characters.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"IsUnlocked\":tru")]
    [InlineData("{\"IsUnlocked\":\"yes\"}")]
    [InlineData("\0\0\0\0")]
    public void A_corrupt_or_truncated_save_file_reads_as_the_default_with_one_warning_and_is_moved_aside(string content)
    {
        Directory.CreateDirectory(_fixture.Folder);
        var path = Path.Combine(_fixture.Folder, "Map_3");
        File.WriteAllText(path, content);
        var saves = _fixture.Open().SaveFiles;

        Assert.False(saves.Load("Map_3", new MapData()).IsUnlocked);
        // The first load has already moved the file away, so this one finds no record and must not
        // warn again.
        Assert.False(saves.Load("Map_3", new MapData()).IsUnlocked);

        var warning = Assert.Single(_fixture.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(path, warning.Message, StringComparison.Ordinal);
        Assert.False(saves.Exists("Map_3"));
        // The suffix is a UTC time, so the exact name can be expected only while the fixture's
        // clock starts at that moment.
        Assert.Equal(content, File.ReadAllText(path + ".corrupt-20261222T120000Z"));
    }

    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_file_whole_and_no_temporary_file()
    {
        _fixture.Open().SaveFiles.Save("ClsUnity", new Network { AppId = "old" });
        var path = Path.Combine(_fixture.Folder, "ClsUnity");
        var before = File.ReadAllBytes(path);
        var writer = new FailingFileWriter();

        // Save must return normally although the writer fails; the failure shows only in the log.
        // The longer text would make a partial overwrite of the old file visible.
        _fixture.Open(writer).SaveFiles.Save("ClsUnity", new Network { AppId = "a much longer new identifier" });

        Assert.Equal(1, writer.Failures);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(["ClsUnity"], _fixture.FilesInFolder());
        // Read through yet another store, because the one whose write failed may answer from
        // memory.
        Assert.Equal("old", _fixture.Open().SaveFiles.Load("ClsUnity", new Network()).AppId);
        Assert.Equal(1, _fixture.Warnings);
    }

    [Fact]
    public void A_failing_write_is_reported_each_time_its_cause_is_new_naming_the_identifier_and_the_cause()
    {
        var writer = new FailingFileWriter { Cause = "No space left on device" };
        var saves = _fixture.Open(writer).SaveFiles;

        // Warnings go by identifier and cause. This save warns, the next repeats both and stays
        // silent, the third has a new identifier and the fourth a new cause, which makes four
        // failures but three warnings.
        saves.Save("MapItem_01", new MapData());
        saves.Save("MapItem_01", new MapData { IsUnlocked = true });
        saves.Save("MapItem_02", new MapData());
        writer.Cause = "Read-only file system";
        saves.Save("MapItem_01", new MapData());

        Assert.Equal(4, writer.Failures);
        var warnings = _fixture.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToArray();
        Assert.Equal(3, warnings.Length);
        Assert.Contains("\"MapItem_01\"", warnings[0], StringComparison.Ordinal);
        Assert.Contains("No space left on device", warnings[0], StringComparison.Ordinal);
        Assert.Contains("\"MapItem_02\"", warnings[1], StringComparison.Ordinal);
        Assert.Contains("\"MapItem_01\"", warnings[2], StringComparison.Ordinal);
        Assert.Contains("Read-only file system", warnings[2], StringComparison.Ordinal);
        // Nothing reached the disk, yet the record exists: a store keeps what it could not write
        // for the rest of its run.
        Assert.True(saves.Exists("MapItem_02"));
        Assert.Empty(_fixture.FilesInFolder());
    }

    [Fact]
    public void A_record_too_big_for_a_save_file_is_not_written_and_is_kept_for_the_run_with_a_warning()
    {
        var saves = _fixture.Open().SaveFiles;
        // The name alone fills the limit at one byte per letter, so the JSON around it takes the
        // record past it.
        var record = new Record { Name = new string('x', SaveFileStore.MaxFileBytes) };

        saves.Save("SO_Firebase", record);

        // No file is written, so the long name can come only from the store's memory.
        Assert.Equal(record.Name, saves.Load("SO_Firebase", new Record()).Name);
        Assert.False(File.Exists(saves.PathOf("SO_Firebase")));
        Assert.Contains("more than the", Assert.Single(_fixture.Log.Lines).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_record_of_an_earlier_version_with_a_json_extension_is_read_and_renamed_once_with_one_log_line()
    {
        Directory.CreateDirectory(_fixture.Folder);
        File.WriteAllText(Path.Combine(_fixture.Folder, "MapItem_01.json"), "{\"IsUnlocked\":true}");
        File.WriteAllText(Path.Combine(_fixture.Folder, "MapItem_02.json"), "{\"IsUnlocked\":true}");
        var saves = _fixture.Open().SaveFiles;

        // Asked before any load, so Exists must already answer for a file that still has its old
        // name. MapItem_02 is loaded without this question first, so both ways lead to the rename.
        Assert.True(saves.Exists("MapItem_01"));
        Assert.True(saves.Load("MapItem_01", new MapData()).IsUnlocked);
        Assert.True(saves.Load("MapItem_02", new MapData()).IsUnlocked);
        // The next run finds the renamed file and must not add a third log line.
        Assert.True(_fixture.Open().SaveFiles.Load("MapItem_01", new MapData()).IsUnlocked);

        Assert.Equal(["MapItem_01", "MapItem_02"], _fixture.FilesInFolder());
        Assert.Equal(
            ["Save file MapItem_01.json of an earlier version renamed to MapItem_01", "Save file MapItem_02.json of an earlier version renamed to MapItem_02"],
            _fixture.Log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void A_record_of_this_version_wins_over_a_leftover_of_an_earlier_one_which_is_left_alone()
    {
        Directory.CreateDirectory(_fixture.Folder);
        File.WriteAllText(Path.Combine(_fixture.Folder, "MapItem_01"), "{\"IsUnlocked\":false}");
        File.WriteAllText(Path.Combine(_fixture.Folder, "MapItem_01.json"), "{\"IsUnlocked\":true}");
        var saves = _fixture.Open().SaveFiles;

        // Both the leftover and the fallback hold true, so false proves that the file without the
        // extension was read.
        Assert.False(saves.Load("MapItem_01", new MapData { IsUnlocked = true }).IsUnlocked);
        saves.Save("MapItem_01", new MapData());

        Assert.Equal(["MapItem_01", "MapItem_01.json"], _fixture.FilesInFolder());
        Assert.Equal("{\"IsUnlocked\":true}", File.ReadAllText(Path.Combine(_fixture.Folder, "MapItem_01.json")));
        Assert.Empty(_fixture.Log.Lines);
    }

    /// <summary>
    /// The rows cover path parts and separators, characters and endings that some file systems
    /// reject, names that clash with the settings, the logs or the store's own .tmp and .json
    /// files, and Windows device names in any case, with or without an extension. None depends on
    /// the system the test runs on.
    /// </summary>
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
    [InlineData("settings.json")]
    [InlineData("SETTINGS.JSON")]
    [InlineData("stackyard.log")]
    [InlineData("stackyard_001.log")]
    [InlineData("Map_1.tmp")]
    [InlineData("MapItem_01.json")]
    [InlineData("CON")]
    [InlineData("con")]
    [InlineData("Nul.json")]
    [InlineData("aux.tar.gz")]
    [InlineData("COM1")]
    [InlineData("com9.txt")]
    [InlineData("LPT1")]
    [InlineData("lpt9")]
    [InlineData("CONOUT$")]
    public void Identifiers_that_could_leave_the_folder_are_not_file_names_or_clash_are_refused(string id)
    {
        var saves = _fixture.Open().SaveFiles;

        var error = Assert.Throws<ArgumentException>(() => saves.Save(id, new MapData()));
        Assert.Contains("refused", error.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => saves.Exists(id));
        Assert.Throws<ArgumentException>(() => saves.Load(id, new MapData()));
        // Searches all of Root and not just the data folder, so a file that escaped to a place
        // beside it is found. Directories count as entries too, so a refused call must not create
        // even an empty one.
        Assert.Empty(Directory.GetFileSystemEntries(_fixture.Root, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// The limit is on UTF-8 bytes, not characters: 112 letters ß take two bytes each and make 224,
    /// the same as 224 letters a.
    /// </summary>
    [Theory]
    [InlineData(224, 'a')]
    [InlineData(112, 'ß')]
    [InlineData(1000, 'x')]
    public void Identifiers_whose_file_name_with_a_temporary_suffix_would_pass_the_file_system_limit_are_refused(int length, char letter)
    {
        var saves = _fixture.Open().SaveFiles;
        var id = new string(letter, length);

        var error = Assert.Throws<ArgumentException>(() => saves.Save(id, new MapData()));
        Assert.Contains("bytes as a file name", error.Message, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(_fixture.Root, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Near misses of the refused names: CONFIG, COM10 and Console.v1 only begin like device names,
    /// and spaces or dots inside a name are allowed.
    /// </summary>
    [Theory]
    [InlineData("SO_AdsData")]
    [InlineData("Map 1 (Forest)")]
    [InlineData("Karte-Größe.v2")]
    [InlineData("CONFIG")]
    [InlineData("COM10")]
    [InlineData("Console.v1")]
    public void Ordinary_asset_names_are_accepted(string id)
    {
        var saves = _fixture.Open().SaveFiles;

        saves.Save(id, new MapData { IsUnlocked = true });

        Assert.Equal([id], _fixture.FilesInFolder());
        Assert.True(saves.Load(id, new MapData()).IsUnlocked);
    }

    [Fact]
    public void The_longest_identifier_allowed_is_saved_and_loaded()
    {
        var saves = _fixture.Open().SaveFiles;
        // At one byte per letter this is 223 bytes, one less than the shortest name refused above.
        var id = new string('a', 223);

        saves.Save(id, new MapData { IsUnlocked = true });

        Assert.True(_fixture.Open().SaveFiles.Load(id, new MapData()).IsUnlocked);
        Assert.Equal(0, _fixture.Warnings);
    }
}
