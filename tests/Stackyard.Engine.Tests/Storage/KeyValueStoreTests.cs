/*
 * Checks the settings store: typed values, their JSON form, damaged files, failed writes and
 * several copies sharing one file. A test usually sets values through one opened store and reads
 * them through another opened on the same folder, because the first keeps its values in memory and
 * would hide a missing write. Setters write at once, while the file is read on first use, so some
 * tests call a getter only to trigger that read. StorageFixture provides the folder, the log and a
 * file writer that can be swapped for a failing one.
 */
using System.Text;
using Stackyard.Engine;

namespace Stackyard.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly StorageFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void Every_type_reads_back_in_the_next_run_without_an_explicit_save()
    {
        var first = _fixture.Open().Settings;
        first.SetInt("Level", 42);
        first.SetInt("Min", int.MinValue);
        // 0.1 has no exact binary form, so the exact comparison below needs the stored text to
        // carry enough digits to give back the same float.
        first.SetFloat("Volume", 0.1f);
        // JSON numbers cannot express NaN or infinity, so the store needs another form for these
        // two. NaN is not equal to itself under ==, hence the IsNaN check.
        first.SetFloat("Odd", float.NaN);
        first.SetFloat("Far", float.NegativeInfinity);
        first.SetString("Sound", "");
        first.SetString("lastClaimTime", "12/22/2026 12:00:00 \"quoted\" ünïcode");

        var next = _fixture.Open().Settings;

        Assert.Equal(42, next.GetInt("Level"));
        Assert.Equal(int.MinValue, next.GetInt("Min"));
        Assert.Equal(0.1f, next.GetFloat("Volume"));
        Assert.True(float.IsNaN(next.GetFloat("Odd")));
        Assert.Equal(float.NegativeInfinity, next.GetFloat("Far"));
        Assert.True(next.HasKey("Sound"));
        Assert.Equal("", next.GetString("Sound", "absent"));
        Assert.Equal("12/22/2026 12:00:00 \"quoted\" ünïcode", next.GetString("lastClaimTime"));
        Assert.Equal(0, _fixture.Warnings);
    }

    /// <summary>
    /// Null is expected for a missing key, for a value of another type, and for content that is cut
    /// short or is not an object. In the fourth row a bad entry follows a good one, and the good
    /// one is still found.
    /// </summary>
    [Theory]
    [InlineData("""{"Msaa":{"string":"off"},"Level":{"int":3}}""", "Msaa", "off")]
    [InlineData("""{"Msaa":{"string":"off"},"Level":{"int":3}}""", "Level", null)]
    [InlineData("""{"Level":{"int":3}}""", "Msaa", null)]
    [InlineData("""{"Msaa":{"string":"on"},"Bad":{"float":"x","int":1}}""", "Msaa", "on")]
    [InlineData("""{"Msaa":{"string":"on""", "Msaa", null)]
    [InlineData("""["Msaa"]""", "Msaa", null)]
    public void A_peek_before_any_world_reads_a_stored_string_and_leaves_a_bad_file_for_the_store_to_report(string content, string key, string? expected)
    {
        Directory.CreateDirectory(_fixture.Folder);
        var path = Path.Combine(_fixture.Folder, KeyValueStore.FileName);
        File.WriteAllText(path, content);

        Assert.Equal(expected, KeyValueStore.PeekString(_fixture.Folder, key));

        // Peeking must leave the folder as it was: even content that does not parse stays in
        // place, whereas a read through the store would move it aside.
        Assert.Equal(content, File.ReadAllText(path));
        Assert.Equal([KeyValueStore.FileName], _fixture.FilesInFolder());
    }

    [Fact]
    public void A_peek_finds_nothing_where_there_is_no_settings_file_or_only_a_folder_of_its_name()
    {
        // An absent file and then a folder at its name both have to give null instead of an
        // exception.
        Assert.Null(KeyValueStore.PeekString(_fixture.Folder, "Msaa"));
        Directory.CreateDirectory(Path.Combine(_fixture.Folder, KeyValueStore.FileName));

        Assert.Null(KeyValueStore.PeekString(_fixture.Folder, "Msaa"));
    }

    [Fact]
    public void A_value_keeps_its_type_and_reads_as_the_default_under_another_type()
    {
        var settings = _fixture.Open().Settings;
        settings.SetInt("k", 3);

        // The stored 3 is not converted to 3f or "3"; a type mismatch yields the caller's default.
        Assert.Equal(-1f, settings.GetFloat("k", -1f));
        Assert.Equal("none", settings.GetString("k", "none"));

        // Storing under another type replaces the entry, so the int is gone in the next run and 7
        // comes back as the default.
        settings.SetString("k", "text");
        var next = _fixture.Open().Settings;
        Assert.Equal(7, next.GetInt("k", 7));
        Assert.Equal("text", next.GetString("k"));
    }

    [Fact]
    public void Missing_keys_read_as_the_given_default()
    {
        var settings = _fixture.Open().Settings;

        Assert.False(settings.HasKey("Level"));
        Assert.Equal(1, settings.GetInt("Level", 1));
        Assert.Equal(2.5f, settings.GetFloat("Level", 2.5f));
        Assert.Equal("x", settings.GetString("Level", "x"));
    }

    [Fact]
    public void Deleting_one_key_or_all_reaches_the_disk()
    {
        var settings = _fixture.Open().Settings;
        settings.SetInt("Level", 5);
        settings.SetString("Sound", "");
        settings.SetInt("currentDay", 2);

        settings.DeleteKey("Sound");
        // A new store is opened because the one that deleted the key would answer from memory.
        var afterOne = _fixture.Open().Settings;
        Assert.False(afterOne.HasKey("Sound"));
        Assert.Equal(5, afterOne.GetInt("Level"));

        settings.DeleteAll();
        var afterAll = _fixture.Open().Settings;
        Assert.False(afterAll.HasKey("Level"));
        Assert.False(afterAll.HasKey("currentDay"));
    }

    [Fact]
    public void The_file_is_compact_json_with_the_type_of_each_value_and_no_leftover_temporary_file()
    {
        var settings = _fixture.Open().Settings;
        settings.SetString("Sound", "");
        settings.SetInt("Level", 3);
        settings.SetFloat("Volume", 0.5f);

        var text = File.ReadAllText(Path.Combine(_fixture.Folder, KeyValueStore.FileName));

        // The keys were set as Sound, Level, Volume but are written in name order, so the text
        // does not depend on the order of the calls.
        Assert.Equal("{\"Level\":{\"int\":3},\"Sound\":{\"string\":\"\"},\"Volume\":{\"float\":0.5}}", text);
        Assert.Equal([KeyValueStore.FileName], _fixture.FilesInFolder());
    }

    /// <summary>
    /// The last two rows are valid JSON but not an object, and are treated like text that does not
    /// parse.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"Level\":{\"int\":3")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("\"Level\"")]
    public void A_file_that_does_not_parse_reads_as_defaults_with_one_warning_and_is_moved_aside_whole(string content)
    {
        Directory.CreateDirectory(_fixture.Folder);
        var path = Path.Combine(_fixture.Folder, KeyValueStore.FileName);
        File.WriteAllText(path, content);

        var settings = _fixture.Open().Settings;

        Assert.Equal(1, settings.GetInt("Level", 1));
        Assert.False(settings.HasKey("Level"));
        var warning = Assert.Single(_fixture.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(path, warning.Message, StringComparison.Ordinal);
        // Reading alone writes no new settings file: until a value is set, the folder holds just
        // the file moved aside.
        Assert.Equal(["settings.json.corrupt-20261222T120000Z"], _fixture.FilesInFolder());
        Assert.Equal(content, File.ReadAllText(path + ".corrupt-20261222T120000Z"));

        settings.SetInt("Level", 2);
        Assert.Equal(2, _fixture.Open().Settings.GetInt("Level"));
        Assert.Equal(1, _fixture.Warnings);
    }

    /// <summary>
    /// Each row breaks the entry differently: no type wrapper, text or a fraction for an int, a
    /// number above int.MaxValue (2147483647), an unknown type, no type, two types, a null string,
    /// and text that is no float.
    /// </summary>
    [Theory]
    [InlineData("3")]
    [InlineData("{\"int\":\"three\"}")]
    [InlineData("{\"int\":3.5}")]
    [InlineData("{\"int\":99999999999}")]
    [InlineData("{\"bool\":true}")]
    [InlineData("{}")]
    [InlineData("{\"int\":1,\"string\":\"x\"}")]
    [InlineData("{\"string\":null}")]
    [InlineData("{\"float\":\"many\"}")]
    public void One_bad_entry_reads_as_its_default_with_one_warning_naming_it_and_every_other_entry_is_kept(string badValue)
    {
        Directory.CreateDirectory(_fixture.Folder);
        var path = Path.Combine(_fixture.Folder, KeyValueStore.FileName);
        // Doubled braces are literal ones, so the first row gives
        // {"Level":{"int":12},"currentDay":3,"Sound":{"string":""}}. The bad entry sits between
        // two good ones, so reading has to carry on past it.
        var content = $"{{\"Level\":{{\"int\":12}},\"currentDay\":{badValue},\"Sound\":{{\"string\":\"\"}}}}";
        File.WriteAllText(path, content);

        var settings = _fixture.Open().Settings;

        Assert.Equal(12, settings.GetInt("Level"));
        Assert.True(settings.HasKey("Sound"));
        Assert.False(settings.HasKey("currentDay"));
        Assert.Equal(4, settings.GetInt("currentDay", 4));
        var warning = Assert.Single(_fixture.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("\"currentDay\"", warning.Message, StringComparison.Ordinal);
        Assert.Contains(path, warning.Message, StringComparison.Ordinal);
        // The copy kept aside is the whole file, bad entry included, so that text survives when
        // the next write leaves it out.
        Assert.Equal(content, File.ReadAllText(path + ".corrupt-20261222T120000Z"));

        settings.SetInt("Level", 13);
        var next = _fixture.Open().Settings;
        Assert.Equal(13, next.GetInt("Level"));
        Assert.True(next.HasKey("Sound"));
        Assert.Equal(1, _fixture.Warnings);
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_does_not_replace_the_first_one_moved_aside()
    {
        Directory.CreateDirectory(_fixture.Folder);
        var path = Path.Combine(_fixture.Folder, KeyValueStore.FileName);
        File.WriteAllText(path, "first");
        // The key does not matter here: the call makes the store read the file and move it aside.
        _fixture.Open().Settings.HasKey("x");
        File.WriteAllText(path, "second");
        _fixture.Open().Settings.HasKey("x");

        Assert.Equal("first", File.ReadAllText(path + ".corrupt-20261222T120000Z"));
        // Both moves carry the same stamp, so the second gets the suffix -2 instead of overwriting
        // the first.
        Assert.Equal("second", File.ReadAllText(path + ".corrupt-20261222T120000Z-2"));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_is_still_read()
    {
        Directory.CreateDirectory(_fixture.Folder);
        // UTF8Encoding(true) puts the bytes EF BB BF in front of the text, which are not part of
        // JSON and have to be skipped before parsing.
        File.WriteAllText(Path.Combine(_fixture.Folder, KeyValueStore.FileName), "{\"Level\":{\"int\":9}}", new UTF8Encoding(true));

        Assert.Equal(9, _fixture.Open().Settings.GetInt("Level"));
        Assert.Equal(0, _fixture.Warnings);
    }

    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_file_whole_and_no_temporary_file()
    {
        _fixture.Open().Settings.SetInt("Level", 4);
        var path = Path.Combine(_fixture.Folder, KeyValueStore.FileName);
        var before = File.ReadAllBytes(path);
        var writer = new FailingFileWriter();
        var settings = _fixture.Open(writer).Settings;

        settings.SetInt("Level", 5);
        settings.SetString("Sound", "");

        // Both sets try to write; the first failure does not stop the second attempt.
        Assert.Equal(2, writer.Failures);
        Assert.Equal(before, File.ReadAllBytes(path));
        // FailingFileWriter leaves its half-written file behind when it throws, so a folder with
        // nothing else in it shows that the store removed it.
        Assert.Equal([KeyValueStore.FileName], _fixture.FilesInFolder());
        // The new value stays in memory although it was not written: this run sees 5, while the
        // next reads 4 from the disk. Two failures of the same cause give one warning.
        Assert.Equal(5, settings.GetInt("Level"));
        Assert.Equal(1, _fixture.Warnings);
        Assert.Equal(4, _fixture.Open().Settings.GetInt("Level"));
    }

    [Fact]
    public void Setting_the_value_already_stored_does_not_write()
    {
        // The failing writer serves as a counter of attempts. The first set makes it 1, and the
        // equal second one must not add to it, even though the first never reached the disk.
        var writer = new FailingFileWriter();
        var settings = _fixture.Open(writer).Settings;
        settings.SetInt("Level", 1);

        settings.SetInt("Level", 1);

        Assert.Equal(1, writer.Failures);
    }

    [Fact]
    public void The_version_moves_with_every_change_and_with_the_file_read_so_a_kept_read_is_never_stale()
    {
        _fixture.Open().Settings.SetInt("Level", 3);
        var settings = _fixture.Open().Settings;
        // The version is noted before anything is read, because the first GetInt loads the file
        // and has to move it as well.
        var versions = new List<int> { settings.Version };

        Assert.Equal(3, settings.GetInt("Level"));
        versions.Add(settings.Version);
        settings.SetInt("Level", 4);
        versions.Add(settings.Version);
        settings.SetString("Sound", "off");
        versions.Add(settings.Version);
        settings.DeleteKey("Sound");
        versions.Add(settings.Version);
        settings.DeleteAll();
        versions.Add(settings.Version);

        // Six versions are collected, and all must differ, so a value kept along with its version
        // can be recognised as outdated after any of these steps.
        Assert.Equal(versions.Count, versions.Distinct().Count());
        var before = settings.Version;
        settings.GetInt("Level");
        // Deleting an absent key and reading again change nothing, so the version must stand still
        // and kept values stay usable.
        settings.DeleteKey("absent");
        Assert.Equal(before, settings.Version);
    }

    /// <summary>
    /// A theirs of -1 means the other copy writes nothing. Ours holds 4 and sets 6: against a
    /// stored 31 the file keeps 31, against 3 or no change it ends at 6.
    /// </summary>
    [Theory]
    [InlineData("the other copy went further", 31, 31)]
    [InlineData("this copy went further", 3, 6)]
    [InlineData("the other copy changed nothing", -1, 6)]
    public void A_rising_key_is_never_put_back_below_what_another_copy_stored_meanwhile(string race, int theirs, int kept)
    {
        var start = _fixture.Open().Settings;
        start.SetInt("Level", 4);
        var ours = _fixture.Open().Settings;
        ours.KeepHighest("Level");
        // Reading now makes this store hold 4 before the other copy writes, so its knowledge is
        // out of date when it sets 6.
        Assert.Equal(4, ours.GetInt("Level"));
        if (theirs > 0)
        {
            _fixture.Open().Settings.SetInt("Level", theirs);
        }

        ours.SetInt("Level", 6);
        ours.Save();

        // Assert.True is used so that the name of the race becomes the failure message.
        Assert.True(_fixture.Open().Settings.GetInt("Level") == kept, race);
        // A warning is due only when the other copy's value wins: 31 is above 6 and gives one, 3
        // and -1 give none.
        Assert.Equal(theirs > 6 ? 1 : 0, _fixture.Warnings);
    }

    [Fact]
    public void A_rising_key_this_store_lowers_itself_is_written_as_it_is()
    {
        _fixture.Open().Settings.SetInt("Level", 9);
        var settings = _fixture.Open().Settings;
        settings.KeepHighest("Level");

        // The 9 is removed through this same store, so the 2 that follows is a deliberate
        // lowering; the rule protects against values another copy stored, not against this store's
        // own changes.
        settings.DeleteAll();
        settings.SetInt("Level", 2);

        Assert.Equal(2, _fixture.Open().Settings.GetInt("Level"));
    }
}
