using System.Text.Json;
using Stackyard.Sdk.Firebase;
using VelmorAdScripts;
using VelmorScripts;

namespace Stackyard.Game.Tests.Services;

public sealed class RemoteConfigTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name keeps cases apart while
    /// the runs within one case share the folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stackyard-services-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder does no harm.
        }
    }

    private ServicesWorld Run(string? remoteConfig, bool development = true, Func<RemoteServicesOptions, RemoteServicesOptions>? options = null,
        bool withServices = true, Action<Stackyard.Engine.GameWorld>? splash = null) =>
        new(_folder, remoteConfig, development, withServices, options, splash);

    /// <summary>
    /// Single throws unless exactly one saved file remains once copies set aside as corrupt are
    /// left out.
    /// </summary>
    private string SavedRecord => File.ReadAllText(Directory.GetFiles(_folder, SO_Firebase.AssetName + "*").Single(f => !f.Contains(".corrupt")));

    [Fact]
    public void First_run_saves_the_defaults_then_applies_every_key_of_a_newer_version()
    {
        using var run = Run("""
            {"IsAdsOn": true, "IsVersionCheckOn": true, "Version": 1, "InGameMsg": "Hello", "Reward": 2.5,
             "RateUs": "https://r.example", "MoreGames": "https://m.example", "PrivacyPolicy": "https://p.example",
             "IsAdmobBannerAdOn": false, "IsUnityAdsOn": false, "UnityAppId": "5512345", "AdmobBannerAdId": "remote-banner"}
            """);
        Assert.Equal(1, run.Logged("DB missing"));
        run.SettleFetch();
        var db = run.Record;
        Assert.Equal(1, db.Version);
        Assert.Equal(("Hello", 2.5f, "https://r.example", "https://m.example", "https://p.example"), (db.InGameMsg, db.Reward, db.RateUs, db.MoreGames, db.PrivacyPolicy));
        Assert.False(db.AdSdkBools!.IsAdmobBannerAdOn);
        Assert.False(db.AdSdkBools.IsUnityAdsOn);
        // The configuration has no key for interstitials, so the switch keeps its default even
        // though its neighbours change.
        Assert.True(db.AdSdkBools.IsAdmobInterstitialAdOn);
        Assert.False(run.Manager.ClsUnity.IsAdsOn);
        Assert.Equal("5512345", run.Manager.ClsUnity.AppId);
        // A development build keeps the ad-unit ids it was built with.
        Assert.Equal(ProductInfo.ClsAdmob.AndroidIds.BannerAdId, run.Manager.ClsAdmob.BannerAdId);
        Assert.Equal(1, run.NetworkStarts);
        // Reads the file rather than the record in memory, to prove that the applied version was
        // written out.
        Assert.Contains("\"Version\":1", SavedRecord);
        Assert.Equal(1, run.Logged("Firebase status available"));
        Assert.Equal(1, run.Logged("Velmor:  InitializeFirebasePluginHandlers()"));
    }

    [Fact]
    public void A_release_build_takes_the_ad_unit_ids_from_remote_values()
    {
        using var run = Run("""{"AdmobBannerAdId": "remote-banner", "AdmobInterstitialAdId": "bad\nid"}""", development: false);
        // Waits for the value itself instead of the log lines that SettleFetch counts. The other
        // id contains a line break, so it is refused with a warning and the built-in id stays.
        Assert.True(run.Settle(() => run.Manager.ClsAdmob.BannerAdId == "remote-banner"));
        Assert.Equal(ProductInfo.ClsAdmob.AndroidIds.InterstitialAdId, run.Manager.ClsAdmob.InterstitialAdId);
        Assert.Contains(run.Warnings, w => w.Contains("\"AdmobInterstitialAdId\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Keys_the_fetch_does_not_carry_leave_the_stored_values_alone()
    {
        using (var first = Run("""{"Version": 1, "PrivacyPolicy": "https://p.example", "IsAdmobRewardedAdOn": false}"""))
        {
            first.SettleFetch();
        }
        using var run = Run("""{"Version": 2}""");
        run.SettleFetch();
        // The second fetch has no ads key; a missing key read as false would switch the ads off
        // here.
        Assert.True(run.Manager.IsAdsAllowedInFirebase);
        Assert.True(run.Record.IsAdsOn);
        Assert.Equal("https://p.example", run.Record.PrivacyPolicy);
        Assert.False(run.Record.AdSdkBools!.IsAdmobRewardedAdOn);
        Assert.Equal(ProductInfo.ClsUnity.AndroidIds.RewardedAd, run.Manager.ClsUnity.RewardedAdPlacement);
        // A key that is simply absent is no fault worth a warning.
        Assert.DoesNotContain(run.Warnings, w => w.StartsWith("Remote configuration value", StringComparison.Ordinal));
    }

    /// <summary>
    /// With the check on, only a greater remote version applies the values: 1 over 1 is held back,
    /// 1 over 0 is not. With it off, even 2 over 3 applies. The pair 16777216 and 16777217 would
    /// both become 16777216 as floats, so a float comparison would wrongly see no newer version.
    /// </summary>
    public static TheoryData<double, double, bool, bool> VersionCases => new()
    {
        // stored, remote, check on, applied
        { 0, 1, true, true },
        { 1, 1, true, false },
        { 3, 2, true, false },
        { 3, 2, false, true },
        { 1, 1, false, true },
        // Two versions a float cannot tell apart.
        { 16777216, 16777217, true, true },
        { 1.0000001, 1.0000002, true, true },
    };

    [Theory]
    [MemberData(nameof(VersionCases))]
    public void The_version_check_applies_only_a_newer_version_and_the_remote_version_is_stored(double stored, double remote, bool checkOn, bool applied)
    {
        // The seeding run turns the check off so that "old" is stored whatever the version. With
        // it on, a stored version of 0 would not be newer than the default 0 and the message would
        // be held back.
        using (var first = Run(JsonSerializer.Serialize(new { Version = stored, IsVersionCheckOn = false, InGameMsg = "old" })))
        {
            first.SettleFetch();
        }
        using var run = Run(JsonSerializer.Serialize(new { Version = remote, IsVersionCheckOn = checkOn, InGameMsg = "new" }));
        run.SettleFetch();
        Assert.Equal(applied ? "new" : "old", run.Record.InGameMsg);
        // The remote version is stored even when the values are held back: 3 then 2 with the check
        // on keeps "old" but leaves version 2.
        Assert.Equal(remote, run.Record.Version);
        Assert.Equal(1, run.NetworkStarts);
    }

    [Fact]
    public void The_operators_ads_off_holds_on_a_later_run_whose_fetch_fails()
    {
        using (var first = Run("""{"IsAdsOn": false, "IsVersionCheckOn": true, "Version": 5}"""))
        {
            first.SettleFetch();
            Assert.False(first.Manager.IsAdsAllowedInFirebase);
        }
        using var offline = Run(remoteConfig: null);
        // In force before anything could start the networks.
        Assert.False(offline.Manager.IsAdsAllowedInFirebase);
        Assert.True(offline.Settle(() => offline.Logged("Fetch failed for unknown reason") == 1));
        // The count is of requests to start the networks. One is made even after a failed fetch,
        // and the stored switch still keeps ads disallowed.
        Assert.Equal(1, offline.NetworkStarts);
        Assert.False(offline.Manager.IsAdsAllowedInFirebase);
        Assert.False(offline.Manager.AllowAds);
        Assert.Equal(5, offline.Record.Version);
    }

    [Fact]
    public void The_master_switch_is_kept_even_when_the_version_check_holds_the_rest()
    {
        using (var first = Run("""{"IsVersionCheckOn": true, "Version": 2}"""))
        {
            first.SettleFetch();
        }
        // Version 2 is not newer than the stored 2, so the check holds the other values back, yet
        // the ads switch must still get through.
        using (var second = Run("""{"IsAdsOn": false, "IsVersionCheckOn": true, "Version": 2}"""))
        {
            second.SettleFetch();
            Assert.False(second.Manager.IsAdsAllowedInFirebase);
        }
        // With the configuration gone, only the saved record can carry the switch into this third
        // run.
        using var offline = Run(remoteConfig: null);
        Assert.False(offline.Manager.IsAdsAllowedInFirebase);
    }

    [Fact]
    public void Values_of_the_wrong_type_keep_the_stored_value_with_one_warning_each()
    {
        // Each key has the wrong JSON type: text or a number for a switch, text or a switch for a
        // number. The fetch itself still succeeds.
        using var run = Run("""{"IsAdsOn": "maybe", "IsAdmobBannerAdOn": 3, "Version": "x", "Reward": true}""");
        run.SettleFetch();
        Assert.True(run.Manager.IsAdsAllowedInFirebase);
        Assert.True(run.Record.AdSdkBools!.IsAdmobBannerAdOn);
        Assert.Equal(0, run.Record.Version);
        foreach (var key in new[] { "IsAdsOn", "IsAdmobBannerAdOn", "Version", "Reward" })
        {
            // Searching for the key with its quotes keeps "Version" from matching a longer key
            // such as IsVersionCheckOn.
            Assert.Single(run.Warnings, w => w.Contains($"\"{key}\"", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("""{"FullpageAdCooldownSeconds": 90, "FullpageAdGapAfterAppOpenSeconds": 0, "AdFreeOpeningLevels": 3}""", 90f, 0f, 3, 0)]
    [InlineData("""{"FullpageAdCooldownSeconds": -1, "FullpageAdGapAfterAppOpenSeconds": 7200, "AdFreeOpeningLevels": 1e9}""", null, null, null, 3)]
    [InlineData("""{"IsAdsOn": true}""", null, null, null, 0)]
    public void Ad_pacing_keys_are_stored_and_a_value_out_of_range_keeps_the_game_s_own(string config, float? cooldown, float? gap, int? levels, int warnings)
    {
        using var run = Run(config);
        run.SettleFetch();

        Assert.Equal((cooldown, gap, levels), (run.Record.FullpageAdCooldownSeconds, run.Record.FullpageAdGapAfterAppOpenSeconds, run.Record.AdFreeOpeningLevels));
        Assert.Equal(cooldown ?? AdPacing.CooldownSeconds, run.Manager.FullpageAdCooldownSeconds);
        Assert.Equal(warnings, run.Warnings.Count(w => w.Contains("is outside 0 to", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_corrupt_saved_record_is_kept_aside_and_the_defaults_rule()
    {
        using (var first = Run("""{"MoreGames": "https://m.example"}"""))
        {
            first.SettleFetch();
        }
        var saved = Directory.GetFiles(_folder, SO_Firebase.AssetName + "*").Single();
        // Cuts the JSON off in the middle so that the next load cannot parse it.
        File.WriteAllText(saved, "{\"Version\": ");
        using var run = Run(remoteConfig: null);
        // The fetch fails as well, so neither the file nor the service can supply values, and the
        // networks must still be started.
        Assert.True(run.Settle(() => run.NetworkStarts == 1));
        Assert.NotEmpty(Directory.GetFiles(_folder, SO_Firebase.AssetName + "*corrupt*"));
        Assert.Equal("", run.Record.MoreGames);
        Assert.True(run.Manager.IsAdsAllowedInFirebase);
    }

    [Fact]
    public void Loading_the_saved_record_again_makes_new_objects_and_the_ads_manager_follows_them()
    {
        using (var first = Run("""{"IsAdmobInterstitialAdOn": false}"""))
        {
            first.SettleFetch();
        }
        using var run = Run(remoteConfig: null);
        run.SettleFetch();
        var record = SO_Firebase.Instance!;
        var db = record.DB;
        Assert.Same(db.AdSdkBools, run.Manager._clsAdSdkBools);
        record.FncLoadData();
        Assert.NotSame(db, record.DB);
        Assert.NotSame(db.AdSdkBools, record.DB.AdSdkBools);
        Assert.False(record.DB.AdSdkBools!.IsAdmobInterstitialAdOn);
        Assert.False(run.Manager.IsAdAllowed(SO_AdTypesManager.Instance!.SoAdTypes.InterstitialAd));
    }

    [Fact]
    public void The_admob_master_switch_closes_every_admob_format()
    {
        using var run = Run("""{"IsAdmobAdsOn": false}""");
        run.SettleFetch();
        Assert.False(run.Manager.ClsAdmob.IsAdsOn);
        // The rewarded format has no key of its own in the configuration, so the refusal comes
        // from the master switch alone.
        Assert.False(run.Manager.IsThisAdAllowedInFirebaseRemoteConfig(SO_AdTypesManager.Instance!.SoAdTypes.RewardedAd));
    }

    [Fact]
    public void Config_callbacks_run_after_the_values_are_applied_and_one_that_fails_spares_the_rest()
    {
        var seen = new List<string>();
        // The splash hook runs before the service bootstrap is built, so both callbacks are
        // registered ahead of the fetch. The second reads the record when called; seeing "applied"
        // proves both that the values came first and that the exception did not stop it.
        using var run = Run("""{"InGameMsg": "applied"}""", splash: _ =>
        {
            VelmorScripts.StaticMethods.FirebaseConfigCallback += () => throw new InvalidOperationException("boom");
            VelmorScripts.StaticMethods.FirebaseConfigCallback += () => seen.Add(SO_Firebase.Instance!.DB.InGameMsg!);
        });
        run.SettleFetch();
        Assert.Equal(["applied"], seen);
    }

    [Fact]
    public void A_new_world_starts_without_the_last_runs_callbacks()
    {
        // The callback list is static and would outlive its world, so starting the next run has to
        // clear it.
        using (var first = Run(null, splash: _ => VelmorScripts.StaticMethods.FirebaseConfigCallback += () => { }))
        {
            Assert.NotNull(VelmorScripts.StaticMethods.FirebaseConfigCallback);
        }
        using var run = Run(null);
        Assert.Null(VelmorScripts.StaticMethods.FirebaseConfigCallback);
    }
}
