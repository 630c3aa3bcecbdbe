/*
 * Checks how ad settings are saved, read back and protected from damaged files. Tests write JSON
 * where SaveFiles expects a record, load it through StoredRecords or the SO_AdsData asset, and
 * compare the result with the shipped defaults. A rejected file is renamed with a corrupt suffix
 * and logged, while a missing one changes nothing. The last test runs the same path through the
 * game's own start.
 */
using Stackyard.Engine;
using Stackyard.Game.Tests.Shared;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads;

public sealed class StoredRecordTests : IDisposable
{
    private readonly TestWorld _test = GameTestWorld.Create();

    /// <summary>
    /// Registers the assets before a test reads SO_AdsData.Instance.
    /// </summary>
    public StoredRecordTests() => AdsAssets.Register(_test.World);

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Covers broken syntax, a wrong root type, a negative count, a delay that is not a number, a
    /// control character, an over-long text, a wrongly typed flag, an incomplete record and null
    /// content. Several of these are valid JSON, so parsing alone would not reject them.
    /// </summary>
    public static TheoryData<string, string> BadRecords => new()
    {
        { "ClsAdmob", "{\"AppId\":" },
        { "ClsAdmob", "[1,2,3]" },
        { "ClsAdmob", "{\"AdmobInterstitialRequestAttemts\":-5}" },
        { "ClsAdmob", "{\"AdmobRewardRequestRecallDelay\":\"NaN\"}" },
        { "ClsAdmob", "{\"InterstitialAdId\":\"unit\\u001b[2Jcleared\"}" },
        { "ClsAdmob", "{\"BannerAdId\":\"" + new string('x', 5000) + "\"}" },
        { "ClsAdmob", "{\"IsAdsOn\":\"yes\"}" },
        { "SO_AdsData", "{\"Data\":{\"IsAdsOn\":false}}" },
        { "SO_AdsData", "{\"Data\":null,\"Admob\":null}" },
        { "SO_AdsData", "null" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_bad_record_is_kept_aside_with_one_warning_and_the_shipped_values_stay(string id, string content)
    {
        var path = _test.World.Storage.SaveFiles.PathOf(id);
        File.WriteAllText(path, content);

        // Both records are loaded though only one file exists; the other has no file and must not
        // add a second warning.
        var (admob, data) = LoadBoth();

        Assert.Equal(new AdsManager.ClassAdmob().InterstitialAdId, admob.InterstitialAdId);
        Assert.Equal(3, admob.AdmobInterstitialRequestAttemts);
        Assert.True(data.Data!.IsAdsOn);
        Assert.NotNull(data.Unity);
        Assert.False(File.Exists(path));
        // The bad content stays in the data folder under a new name, so it can still be inspected
        // and is not read again.
        Assert.Single(Directory.GetFiles(_test.DataFolder, id + "*.corrupt-*"));
        Assert.Equal(1, _test.Log.CountLevel(LogLevel.Warning));
    }

    [Fact]
    public void A_saved_record_comes_back_in_a_later_run()
    {
        var admob = new AdsManager.ClassAdmob { InterstitialAdId = "unit/42", AdmobRewardRequestAttemts = 7, IsBannerAdOn = false };
        StoredRecords.Save("ClsAdmob", admob);
        var text = File.ReadAllText(_test.World.Storage.SaveFiles.PathOf("ClsAdmob"));

        // A second world on the same data folder plays the later run; the values can reach it only
        // through the file.
        using var next = GameTestWorld.Create(dataFolder: _test.DataFolder);
        var loaded = StoredRecords.Load("ClsAdmob", new AdsManager.ClassAdmob());

        Assert.Equal("unit/42", loaded.InterstitialAdId);
        Assert.Equal(7, loaded.AdmobRewardRequestAttemts);
        Assert.False(loaded.IsBannerAdOn);
        Assert.DoesNotContain(' ', text.Replace("Android_", "", StringComparison.Ordinal));
        Assert.Contains("\"InterstitialAdId\":\"unit/42\"", text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_ad_id_record_is_read_once_per_run()
    {
        var asset = SO_AdsData.Instance!;
        asset.DB.Admob!.InterstitialAdId = "first";
        asset.FncSaveData();
        asset.DB.Admob.InterstitialAdId = "changed in memory";
        // The first load reads the file and overwrites the change made in memory.
        asset.FncLoadData();
        Assert.Equal("first", asset.DB.Admob!.InterstitialAdId);

        asset.DB.Admob.InterstitialAdId = "second";
        asset.FncSaveData();
        asset.DB.Admob.InterstitialAdId = "kept";
        // The file now says "second", but the record was already read in this run, so the value in
        // memory survives.
        asset.FncLoadData();

        Assert.Equal("kept", asset.DB.Admob.InterstitialAdId);
        Assert.True(asset.IsDataLoaded);
    }

    [Fact]
    public void Without_a_file_the_shipped_record_stays()
    {
        var asset = SO_AdsData.Instance!;
        var shipped = asset.DB;

        asset.FncLoadData();

        // Same instance, not just equal values: without a file the record is not even replaced.
        Assert.Same(shipped, asset.DB);
        Assert.Equal(0, _test.Log.CountLevel(LogLevel.Warning));
    }

    [Fact]
    public void The_game_s_start_reads_the_records_and_keeps_a_hostile_one_aside()
    {
        using var game = GameTestWorld.Create(development: true);
        // The banner flag is valid by itself, but the negative count rejects the whole record, so
        // the flag must keep its shipped value too.
        File.WriteAllText(game.World.Storage.SaveFiles.PathOf("ClsAdmob"), "{\"AdmobInterstitialRequestAttemts\":-5,\"IsBannerAdOn\":false}");
        File.WriteAllText(game.World.Storage.SaveFiles.PathOf("ClsUnity"), "{\"RewardedAdPlacement\":\"Placement_From_File\"}");
        // The files are written before this call because the start is what reads them.
        StackyardGame.Install(game.World, GameTestWorld.AdSdks(game.World));
        game.Step(2);

        var manager = AdsManager.Live!;
        Assert.Equal(3, manager.ClsAdmob.AdmobInterstitialRequestAttemts);
        Assert.True(manager.ClsAdmob.IsBannerAdOn);
        // A good record is still applied when its neighbour is rejected.
        Assert.Equal("Placement_From_File", manager.ClsUnity.RewardedAdPlacement);
        Assert.Single(Directory.GetFiles(game.DataFolder, "ClsAdmob*.corrupt-*"));
        // Filtered by record name, so other warnings from the game's start do not disturb the
        // count.
        Assert.Single(game.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("ClsAdmob", StringComparison.Ordinal));
    }

    private (AdsManager.ClassAdmob Admob, SO_AdsData.ClsDB Data) LoadBoth()
    {
        var admob = StoredRecords.Load("ClsAdmob", new AdsManager.ClassAdmob());
        var asset = SO_AdsData.Instance!;
        asset.FncLoadData();
        return (admob, asset.DB);
    }
}
