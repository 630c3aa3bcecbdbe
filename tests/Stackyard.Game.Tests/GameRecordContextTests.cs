/*
 * Checks that the game's saved records pass through GameRecordContext.Default with the same
 * outcome as through reflection, and that the installed game really takes that path. The theory
 * compares sample records one by one. The last test saves files from one world, plays a bot
 * session in a second world on the same data folder, then inspects the files and the log.
 */
using Stackyard.Game.Tests.Bots;
using Stackyard.Game.Tests.Shared;
using VelmorAdScripts;
using VelmorScripts;

namespace Stackyard.Game.Tests;

public sealed class GameRecordContextTests
{
    /// <summary>
    /// The samples are filled with values that serializers easily treat differently: nulls, an
    /// empty string, quotes, markup and non-ASCII letters. NaN and infinity have no JSON number
    /// form. The float 0.1f shows a widening to double, which would be written as
    /// 0.10000000149011612.
    /// </summary>
    public static TheoryData<SavedRecordCase> RecordsOfTheGame() =>
    [
        SavedRecordCase.Of(new SO_Firebase.ClsDB
        {
            Version = 1.0000001,
            IsAdsOn = false,
            AdSdkBools = new SO_Firebase.ClsDB.ClsAdSdkBools { IsAdmobAdsOn = false, IsUnityAdsOn = false, IsAppLovinAdsOn = false },
            InGameMsg = "Grüße <b>\"bonus\"</b> & more",
            Reward = 0.1f,
            RateUs = "https://example.org/rate?a=1&b=2",
            MoreGames = null,
            PrivacyPolicy = "p",
        }),
        SavedRecordCase.Of(new SO_AdsData.ClsDB
        {
            Data = new SO_AdsData.ClsDB.ClsData { IsAdsOn = false },
            Admob = new SO_AdsData.ClsDB.ClsAdmob { IsAdsOn = false, AppId = "ca-app-pub-1~2", RewardedInterstitialAdId = "ri", IsBannerAdOn = false },
            Facebook = new SO_AdsData.ClsDB.ClsFacebook { AppId = "fb", RewardedAdId = "r" },
            Unity = null,
            AppLovin = new SO_AdsData.ClsDB.ClsAppLovin { IsAdsOn = false, InterstitialSplashAdId = "s" },
        }),
        SavedRecordCase.Of(new AdsManager.ClassAdmob
        {
            AppId = "a",
            IsNativeAdOn = false,
            AdmobBannerRequestRecallDelay = 2.75f,
            AdmobRewardRequestAttemts = 9,
            AdmobNativeRequestRecallDelay = float.NaN,
            AdmobInterstitialRequestRecallDelay = float.PositiveInfinity,
            RewardedInterstitialAdId = null,
        }),
        SavedRecordCase.Of(new AdsManager.ClassUnity
        {
            AppId = "5",
            IsAdsOn = false,
            BannerPosition = BannerPositions.BottomRight,
            InterstitialAdPlacement = "Interstitial_Linux",
            RewardedAdPlacement = "",
        }),
        SavedRecordCase.Of(new So_Maps.Data { IsUnlocked = true }),
    ];

    [Theory]
    [MemberData(nameof(RecordsOfTheGame))]
    public void Each_record_of_the_game_is_written_and_read_as_reflection_does_without_reflection(SavedRecordCase record) =>
        record.AssertWrittenAsByReflection(GameRecordContext.Default);

    [Fact]
    public void An_installed_game_reads_the_records_an_earlier_build_wrote_and_writes_its_own_without_reflection()
    {
        // Declared first and so disposed last: the second world works in this one's data folder
        // until the test ends.
        using var earlier = new TestWorld();
        var earlierFiles = earlier.World.Storage.SaveFiles;
        earlierFiles.Save(SO_AdsData.AssetName, SO_AdsData.ClsDB.Shipped());
        // The 4 serves as a marker. Finding it on the live manager after the session shows that
        // the saved file was read.
        earlierFiles.Save(nameof(AdsManager.ClsAdmob), new AdsManager.ClassAdmob { AdmobBannerRequestAttemts = 4 });
        earlierFiles.Save(nameof(AdsManager.ClsUnity), new AdsManager.ClassUnity());
        // The bytes are taken before the game starts, so the later comparison catches any rewrite
        // that alters a file, even one that keeps its meaning.
        var kept = new[] { SO_AdsData.AssetName, nameof(AdsManager.ClsAdmob), nameof(AdsManager.ClsUnity) }
            .ToDictionary(id => id, id => File.ReadAllBytes(earlierFiles.PathOf(id)));
        using var test = GameTestWorld.Create(seed: 4, development: true, dataFolder: earlier.DataFolder);
        StackyardGame.Install(test.World, GameTestWorld.AdSdks(test.World));
        var session = new BotSession(test.World, levels: 1, seed: 4);

        for (var frame = 0; frame < 60 * 60 * 30 && !session.Finished; frame++)
        {
            session.BeforeFrame();
            test.Step();
        }

        Assert.True(session.Finished);
        Assert.Equal(4, test.World.FindObjectOfType<AdsManager>()?.ClsAdmob.AdmobBannerRequestAttemts);
        Assert.All(kept, file => Assert.Equal(file.Value, File.ReadAllBytes(Path.Combine(test.DataFolder, file.Key))));
        // No such record was saved above, so this file can only come from the installed game,
        // which covers writing as well as reading.
        Assert.True(File.Exists(Path.Combine(test.DataFolder, SO_Firebase.AssetName)));
        // The log is checked last, once start-up and a whole level have had their chance to read
        // records.
        SavedRecordCase.AssertNoneReadByReflection(test.Log);
    }
}
