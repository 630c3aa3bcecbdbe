/*
 * Runs the settings store and the save file store over folders holding FIFOs, sockets, links,
 * folders, oversized files and broken JSON. The Cases table ties a name to what is planted and
 * what the run should then see; the main test looks its case up, plants it before the first Open,
 * reads under a time limit, then writes and opens again. Further tests cover entries that appear
 * during a run, randomly damaged files and what is left of an entry moved aside. StorageFixture
 * supplies the folder, the log and each opening, and the constructor prepares the folder and the
 * outside file that links point to.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using Stackyard.Engine;

namespace Stackyard.Engine.Tests.Storage;

/// <summary>
/// Data folders as a hostile user or a crash leaves them. Each case plants something at the settings file or a save
/// file, then a run reads both, writes both, and a next run reads them back: nothing hangs or follows a link out,
/// every refusal is one warning naming the path, and the writes go through.
/// </summary>
public sealed class HostileDataFolderTests : IDisposable
{
    /// <summary>
    /// Serves as the record's id and as its file name in the data folder, so an entry planted under
    /// this name is what loading the id meets.
    /// </summary>
    private const string SaveId = "MapItem_01";
    /// <summary>
    /// Valid both as settings and as a save record: if a link to it were followed, Level would read
    /// 9 or IsUnlocked true, and neither is the default the tests pass.
    /// </summary>
    private const string OutsideContent = "{\"Level\":{\"int\":9},\"IsUnlocked\":true}";

    private readonly StorageFixture _fixture = new();

    public HostileDataFolderTests()
    {
        // The cases plant straight into this folder before any storage is opened, so it has to
        // exist already.
        Directory.CreateDirectory(_fixture.Folder);
        Outside = Path.Combine(_fixture.Root, "outside.json");
        File.WriteAllText(Outside, OutsideContent);
    }

    /// <summary>A file of the player's outside the data folder, which no case may read or change.</summary>
    private string Outside { get; }

    public void Dispose() => _fixture.Dispose();

    /// <summary>What one case plants, the level the run reads (1 is the default), and the warning it gives (null: none).</summary>
    private sealed record HostileCase(string Target, Action<string, string> Plant, int Level, string? Warning);

    /// <summary>
    /// Plant receives the target's full path and the outside file's path. Level 9 marks the cases
    /// whose settings must still be read, namely the link that stays inside the folder and the
    /// files with one bad entry; 1 means the settings were refused or absent. Warning is a fragment
    /// the single message must contain, and it is null where the entry sits at a temporary name
    /// beside the two files or is allowed.
    /// </summary>
    private static readonly Dictionary<string, HostileCase> Cases = new()
    {
        ["FIFO at the settings file"] = new(KeyValueStore.FileName, (path, _) => SpecialEntries.MakeFifo(path), 1, "FIFO"),
        ["FIFO at a save file"] = new(SaveId, (path, _) => SpecialEntries.MakeFifo(path), 1, "FIFO"),
        ["socket at the settings file"] = new(KeyValueStore.FileName, (path, _) => MakeSocket(path), 1, "socket"),
        ["link to the zero device at the settings file"] = new(KeyValueStore.FileName, (path, _) => File.CreateSymbolicLink(path, "/dev/zero"), 1, "outside the data folder"),
        ["link to the random device at a save file"] = new(SaveId, (path, _) => File.CreateSymbolicLink(path, "/dev/urandom"), 1, "outside the data folder"),
        ["folder at the settings file"] = new(KeyValueStore.FileName, (path, _) => MakeFolderWithAFile(path), 1, "folder"),
        ["folder at a save file"] = new(SaveId, (path, _) => MakeFolderWithAFile(path), 1, "folder"),
        ["link out of the folder at the settings file"] = new(KeyValueStore.FileName, (path, outside) => File.CreateSymbolicLink(path, outside), 1, "outside the data folder"),
        ["relative link out of the folder at a save file"] = new(SaveId, (path, _) => File.CreateSymbolicLink(path, "../outside.json"), 1, "outside the data folder"),
        ["dangling link at the settings file"] = new(KeyValueStore.FileName, (path, _) => File.CreateSymbolicLink(path, "nowhere"), 1, "not a regular file"),
        ["link to a file inside the folder"] = new(KeyValueStore.FileName, LinkToAFileInsideTheFolder, 9, null),
        ["settings file over the size cap"] = new(KeyValueStore.FileName, (path, _) => WriteHuge(path, KeyValueStore.MaxFileBytes), 1, "larger than"),
        ["save file over the size cap"] = new(SaveId, (path, _) => WriteHuge(path, SaveFileStore.MaxFileBytes), 1, "larger than"),
        ["truncated settings file"] = new(KeyValueStore.FileName, (path, _) => File.WriteAllText(path, "{\"Level\":{\"int\":9"), 1, "unreadable"),
        ["truncated save file"] = new(SaveId, (path, _) => File.WriteAllText(path, "{\"IsUnlocked\":tr"), 1, "unreadable"),
        ["one bad entry in the settings file"] = new(KeyValueStore.FileName, (path, _) => File.WriteAllText(path, "{\"Level\":{\"int\":9},\"Sound\":{\"int\":\"off\"}}"), 9, "\"Sound\""),
        ["one settings entry nested 65 deep"] = new(KeyValueStore.FileName, (path, _) => File.WriteAllText(path, "{\"Level\":{\"int\":9},\"Deep\":" + new string('[', 65) + new string(']', 65) + "}"), 9, "\"Deep\""),
        ["one settings entry nested as deep as the size cap allows"] = new(KeyValueStore.FileName, (path, _) => File.WriteAllText(path, "{\"Level\":{\"int\":9},\"Deep\":" + new string('[', 100_000) + new string(']', 100_000) + "}"), 9, "\"Deep\""),
        ["planted link at the old temporary name"] = new(KeyValueStore.FileName + ".tmp", (path, outside) => File.CreateSymbolicLink(path, outside), 1, null),
        ["planted link at a temporary name of this version"] = new(".settings.json.stackyard-abcdefghijkl.tmp", (path, outside) => File.CreateSymbolicLink(path, outside), 1, null),
        ["folder at the old temporary name"] = new(KeyValueStore.FileName + ".tmp", (path, _) => Directory.CreateDirectory(path), 1, null),
        ["half-written temporary file of a crashed run"] = new($".{SaveId}.stackyard-qrstuvwxyz23.tmp", (path, _) => File.WriteAllText(path, "{\"IsUnl"), 1, null),
    };

    /// <summary>
    /// Names are passed instead of the cases themselves, which hold delegates; the test finds its
    /// case again in the dictionary.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [SkippableTheory]
    [MemberData(nameof(CaseNames))]
    public void A_hostile_entry_never_hangs_the_start_never_reaches_outside_and_the_next_writes_go_through(string caseName)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs, sockets and device links are planted the Linux way.");
        var hostile = Cases[caseName];
        hostile.Plant(Path.Combine(_fixture.Folder, hostile.Target), Outside);

        var run = Task.Run(() =>
        {
            var storage = _fixture.Open();
            return (Level: storage.Settings.GetInt("Level", 1), Unlocked: storage.SaveFiles.Load(SaveId, new SaveFileStoreTests.MapData()).IsUnlocked, storage);
        });
        // The reads run in a task because opening a FIFO or reading an endless device could block
        // for good; twenty seconds turns that into a failure. Result is touched only once the task
        // has finished.
        Assert.True(run.Wait(TimeSpan.FromSeconds(20)), "reading the data folder hung");
        var (level, unlocked, storage) = run.Result;

        Assert.Equal(hostile.Level, level);
        // False for each case, even where the planted bytes say otherwise: the oversized file
        // begins with IsUnlocked true, and the truncated one breaks off inside the word.
        Assert.False(unlocked);
        var warnings = _fixture.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToArray();
        if (hostile.Warning is null)
        {
            Assert.Empty(warnings);
        }
        else
        {
            var warning = Assert.Single(warnings);
            Assert.Contains(hostile.Warning, warning, StringComparison.Ordinal);
        }

        // Both writes have to succeed over whatever was planted. They are checked through a newly
        // opened storage, so the values come from the disk and not from the first one's memory.
        storage.Settings.SetInt("Level", 5);
        storage.SaveFiles.Save(SaveId, new SaveFileStoreTests.MapData { IsUnlocked = true });
        var next = _fixture.Open();
        Assert.Equal(5, next.Settings.GetInt("Level"));
        Assert.True(next.SaveFiles.Load(SaveId, new SaveFileStoreTests.MapData()).IsUnlocked);

        // Catches a write that went through a planted link, which the earlier reads could not
        // show.
        Assert.Equal(OutsideContent, File.ReadAllText(Outside));
        // The writes and the second run may add no warning, so the total still equals what the
        // first reads gave: 0 or 1.
        Assert.Equal(warnings.Length, _fixture.Warnings);
        Assert.Equal(EntryKind.RegularFile, DataEntry.KindOf(Path.Combine(_fixture.Folder, KeyValueStore.FileName)));
        Assert.Equal(EntryKind.RegularFile, DataEntry.KindOf(Path.Combine(_fixture.Folder, SaveId)));
        // One case plants a folder at a .tmp name, and folders are left out of this check. Other
        // .tmp entries must be gone, both the planted links and the half-written file of an
        // earlier run.
        var leftovers = Directory.GetFileSystemEntries(_fixture.Folder).Select(Path.GetFileName)
            .Where(name => name!.EndsWith(".tmp", StringComparison.Ordinal) && DataEntry.KindOf(Path.Combine(_fixture.Folder, name)) != EntryKind.Directory);
        Assert.Empty(leftovers);
    }

    [SkippableTheory]
    [InlineData("FIFO", false)]
    [InlineData("folder", false)]
    [InlineData("link out", false)]
    [InlineData("dangling link", false)]
    [InlineData("link inside", true)]
    [InlineData("regular file", true)]
    public void A_record_exists_only_as_a_regular_file_reached_without_leaving_the_folder(string entry, bool exists)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs are planted the Linux way.");
        var path = Path.Combine(_fixture.Folder, SaveId);
        var mine = Path.Combine(_fixture.Folder, "mine.json");
        File.WriteAllText(mine, "{\"IsUnlocked\":true}");
        switch (entry)
        {
            case "FIFO": SpecialEntries.MakeFifo(path); break;
            case "folder": MakeFolderWithAFile(path); break;
            case "link out": File.CreateSymbolicLink(path, Outside); break;
            case "dangling link": File.CreateSymbolicLink(path, "nowhere"); break;
            case "link inside": File.CreateSymbolicLink(path, mine); break;
            default: File.Copy(mine, path); break;
        }

        var saves = _fixture.Open().SaveFiles;

        // Exists is asked first, while the planted entry is still in place, because loading can
        // move a refused entry aside.
        Assert.Equal(exists, saves.Exists(SaveId));
        // The flag shows whether content was reached: mine.json, its copy and the outside file
        // hold true, while a refused entry gives the default's false. Following "link out" would
        // therefore be noticed.
        Assert.Equal(exists, saves.Load(SaveId, new SaveFileStoreTests.MapData()).IsUnlocked);
    }

    [Fact]
    public void A_folder_that_appears_at_the_settings_file_during_a_run_is_moved_aside_and_the_write_goes_through()
    {
        var storage = _fixture.Open();
        storage.Settings.SetInt("Level", 2);
        var path = Path.Combine(_fixture.Folder, KeyValueStore.FileName);
        // The store has already read and written its settings by now, so it is the write of 3 that
        // meets the folder, which is why the warning speaks of a blocked write.
        File.Delete(path);
        MakeFolderWithAFile(path);

        storage.Settings.SetInt("Level", 3);

        Assert.Equal(3, _fixture.Open().Settings.GetInt("Level"));
        var warning = Assert.Single(_fixture.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("blocks the write", warning.Message, StringComparison.Ordinal);
        Assert.Contains(path, warning.Message, StringComparison.Ordinal);
        // The folder has to be moved with its content. The literal stamp relies on the fixture's
        // clock standing at that moment.
        Assert.Equal("the player's", File.ReadAllText(Path.Combine(path + ".corrupt-20261222T120000Z", "kept.txt")));
    }

    [Fact]
    public void Mangled_files_are_either_read_or_kept_aside_byte_for_byte_and_never_stop_the_run()
    {
        var settings = Encoding.UTF8.GetBytes("{\"Level\":{\"int\":12},\"Sound\":{\"string\":\"\"},\"Volume\":{\"float\":0.5},\"lastClaimTime\":{\"string\":\"12/22/2026\"}}");
        var save = Encoding.UTF8.GetBytes("{\"IsUnlocked\":true}");
        // A fixed seed repeats the same sequence of edits, so a failing trial can be run again.
        var random = new Random(8);
        for (var trial = 0; trial < 400; trial++)
        {
            // Each trial gets its own folder, so files kept aside by an earlier one cannot be
            // counted here. The log is shared between trials, hence the warning count taken before
            // opening.
            _fixture.Folder = Path.Combine(_fixture.Root, $"fuzz-{trial}");
            Directory.CreateDirectory(_fixture.Folder);
            var mangledSettings = Mangle(settings, random);
            var mangledSave = Mangle(save, random);
            File.WriteAllBytes(Path.Combine(_fixture.Folder, KeyValueStore.FileName), mangledSettings);
            File.WriteAllBytes(Path.Combine(_fixture.Folder, SaveId), mangledSave);
            var warningsBefore = _fixture.Warnings;

            var storage = _fixture.Open();
            storage.Settings.GetInt("Level");
            storage.SaveFiles.Load(SaveId, new SaveFileStoreTests.MapData());

            // Some damaged content still parses, so a warning is not required. When there is one,
            // at least one file must have been kept, and each kept file must equal one of the two
            // inputs exactly; the pattern matches settings and saves alike, so either is accepted.
            if (_fixture.Warnings > warningsBefore)
            {
                var kept = Directory.GetFiles(_fixture.Folder, "*.corrupt-*").Select(File.ReadAllBytes).ToArray();
                Assert.NotEmpty(kept);
                Assert.All(kept, bytes => Assert.True(bytes.AsSpan().SequenceEqual(mangledSettings) || bytes.AsSpan().SequenceEqual(mangledSave)));
            }
            storage.Settings.SetInt("Level", 20);
            storage.SaveFiles.Save(SaveId, new SaveFileStoreTests.MapData { IsUnlocked = true });
            // Only Level is read back here; for the save record it is enough that the write does
            // not throw.
            Assert.Equal(20, _fixture.Open().Settings.GetInt("Level"));
        }
    }

    // One to four of: flip a byte, drop a run, repeat a run, cut the end.
    private static byte[] Mangle(byte[] content, Random random)
    {
        var bytes = content.ToList();
        // Next(1, 5) draws 1 to 4 edits. The loop also ends once nothing is left, because an empty
        // list has no position to edit.
        for (var edits = random.Next(1, 5); edits > 0 && bytes.Count > 0; edits--)
        {
            var at = random.Next(bytes.Count);
            // Keeps the run inside the content: with 20 bytes and at = 17, a drawn length of 7
            // becomes 3, so neither RemoveRange nor GetRange can overrun.
            var length = Math.Min(random.Next(1, 8), bytes.Count - at);
            switch (random.Next(4))
            {
                // The drawn byte can equal the old one, so a trial may leave the content
                // unchanged.
                case 0: bytes[at] = (byte)random.Next(256); break;
                case 1: bytes.RemoveRange(at, length); break;
                case 2: bytes.InsertRange(at, bytes.GetRange(at, length)); break;
                default: bytes.RemoveRange(at, bytes.Count - at); break;
            }
        }
        return [.. bytes];
    }

    [SkippableFact]
    public void What_is_moved_aside_is_kept_as_it_was_beside_the_file()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs are planted the Linux way.");
        var settings = Path.Combine(_fixture.Folder, KeyValueStore.FileName);
        SpecialEntries.MakeFifo(settings);
        var save = Path.Combine(_fixture.Folder, SaveId);
        File.CreateSymbolicLink(save, Outside);

        var storage = _fixture.Open();
        // This call and the Load below are made for their side effect: the first read meets the
        // planted entry and moves it aside.
        storage.Settings.HasKey("Level");
        storage.SaveFiles.Load(SaveId, new SaveFileStoreTests.MapData());

        Assert.Equal(EntryKind.Special, DataEntry.KindOf(settings + ".corrupt-20261222T120000Z"));
        // The link itself must have been renamed with its target intact; a copy of the file behind
        // it would have no LinkTarget.
        Assert.Equal(Outside, new FileInfo(save + ".corrupt-20261222T120000Z").LinkTarget);
    }

    // A closed socket removes the name it was bound to, so it is bound elsewhere and its entry renamed into place.
    private static void MakeSocket(string path)
    {
        var bound = path + ".bound";
        using (var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            socket.Bind(new UnixDomainSocketEndPoint(bound));
            // The rename has to come before the using block ends, so that closing the socket finds
            // nothing left at the bound name.
            File.Move(bound, path);
        }
        // Confirms that the entry outlived its socket; otherwise the case would quietly test a
        // missing file.
        Assert.Equal(EntryKind.Special, DataEntry.KindOf(path));
    }

    /// <summary>
    /// The file inside keeps the folder from being removed as an empty one, and lets a test see
    /// whether the content survived the move.
    /// </summary>
    private static void MakeFolderWithAFile(string path)
    {
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "kept.txt"), "the player's");
    }

    /// <summary>
    /// Writes a short JSON beginning and then cap zero bytes, so the file exceeds the limit by the
    /// length of that beginning. Level 9 and IsUnlocked true come first, so a reader that used the
    /// start of the file would give itself away in either store.
    /// </summary>
    private static void WriteHuge(string path, int cap)
    {
        using var stream = File.Create(path);
        stream.Write("{\"IsUnlocked\":true,\"Level\":{\"int\":9},\"pad\":\""u8);
        stream.Write(new byte[cap]);
    }

    /// <summary>
    /// Takes the outside path only to fit the Plant delegate. The link's target is an absolute
    /// path, so what makes it acceptable is where it leads, not how it is written.
    /// </summary>
    private static void LinkToAFileInsideTheFolder(string path, string outside)
    {
        var mine = Path.Combine(Path.GetDirectoryName(path)!, "mine.json");
        File.WriteAllText(mine, "{\"Level\":{\"int\":9}}");
        File.CreateSymbolicLink(path, mine);
    }
}
