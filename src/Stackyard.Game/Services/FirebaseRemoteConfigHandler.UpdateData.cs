/*
 * Copies the values of a remote configuration fetch over the settings in force. UpdateData runs
 * the readers one after another; general settings, links, pacing and ad switches go into the given
 * ClsDB, while network ids and two network switches go into the records held by the ads manager.
 * The small helpers at the end turn a null answer into "keep the old value". The readers share the
 * adSdkBools field, which GetAdmobAdBools sets, so that reader has to run before the other network
 * switches are written.
 */
using VelmorAdScripts;

namespace VelmorScripts;

/// <summary>
/// The readers that apply a fetch, in their order. Each takes only what the fetch carried: a key the remote project
/// lacks, or a value of the wrong type, leaves the stored value as it was.
/// </summary>
public sealed partial class FirebaseRemoteConfigHandler
{
    /// <summary>
    /// Changes db and the ads manager's records in place and returns nothing. There is no rollback:
    /// if a reader throws, what earlier readers wrote stays written.
    /// </summary>
    private void UpdateData(RemoteValueReader values, SO_Firebase.ClsDB db)
    {
        DebugLog("UpdateData()");
        GetIngameData(values, db);
        DebugLog("GetOtherData()");
        GetLinks(values, db);
        GetAdPacing(values, db);
        GetAdmobAdBools(values, db);
        DebugLog("GetApplovinBools()");
        // The null-forgiving mark relies on GetAdmobAdBools having just assigned adSdkBools. It is
        // the same object as db.AdSdkBools, so these writes land in db; moved above that call,
        // they could hit null or an older record.
        Set(values, ConfigKeys.IsAppLovinAdsOn, ref adSdkBools!.IsAppLovinAdsOn);
        DebugLog("GetFacebookBools()");
        Set(values, ConfigKeys.IsFacebookAdsOn, ref adSdkBools.IsFacebookAdsOn);
        DebugLog("GetUnityBools()");
        Set(values, ConfigKeys.IsUnityAdsOn, ref adSdkBools.IsUnityAdsOn);
        GetAdmobKeys(values);
        DebugLog("GetAppLovinKeys()");
        DebugLog("GetFacebookAdsKeys()");
        GetUnityAdsKeys(values);
    }

    private void GetIngameData(RemoteValueReader values, SO_Firebase.ClsDB db)
    {
        DebugLog("GetIngameData()");
        Set(values, ConfigKeys.IsAdsOn, ref db.IsAdsOn);
        // Only null keeps the old message; any text the reader returns replaces it.
        db.InGameMsg = values.Text(ConfigKeys.InGameMsg) ?? db.InGameMsg;
        // The check is made after narrowing to float, because a finite double can overflow: 1e39
        // becomes infinity as a float and is refused, as is NaN.
        if (values.Number(ConfigKeys.Reward) is { } reward && float.IsFinite((float)reward))
        {
            db.Reward = (float)reward;
        }
    }

    private void GetLinks(RemoteValueReader values, SO_Firebase.ClsDB db)
    {
        DebugLog("GetLinks()");
        db.RateUs = values.Text(ConfigKeys.RateUs) ?? db.RateUs;
        db.MoreGames = values.Text(ConfigKeys.MoreGames) ?? db.MoreGames;
        db.PrivacyPolicy = values.Text(ConfigKeys.PrivacyPolicy) ?? db.PrivacyPolicy;
    }

    /// <summary>How often Play and Next may bring an interstitial; a value out of range is refused with a warning.</summary>
    private void GetAdPacing(RemoteValueReader values, SO_Firebase.ClsDB db)
    {
        DebugLog("GetAdPacing()");
        // A null from PacingNumber means missing or refused, so the old value stays; 0 is not null
        // and is applied.
        db.FullpageAdCooldownSeconds = PacingNumber(values, ConfigKeys.FullpageAdCooldownSeconds, SO_Firebase.ClsDB.MaxPacingSeconds)
            ?? db.FullpageAdCooldownSeconds;
        db.FullpageAdGapAfterAppOpenSeconds = PacingNumber(values, ConfigKeys.FullpageAdGapAfterAppOpenSeconds, SO_Firebase.ClsDB.MaxPacingSeconds)
            ?? db.FullpageAdGapAfterAppOpenSeconds;
        // The range is checked before the cast, which then drops the fraction: 0.9 passes and is
        // stored as 0. A null stays null through the cast.
        db.AdFreeOpeningLevels = (int?)PacingNumber(values, ConfigKeys.AdFreeOpeningLevels, SO_Firebase.ClsDB.MaxAdFreeOpeningLevels)
            ?? db.AdFreeOpeningLevels;
    }

    /// <summary>
    /// Returns null both for a key without a usable number, silently, and for a number out of
    /// range, with a warning. Callers treat the two alike.
    /// </summary>
    private static float? PacingNumber(RemoteValueReader values, string key, float max)
    {
        if (values.Number(key) is not { } number)
        {
            return null;
        }
        // Both ends are allowed. NaN fails the comparisons and infinity exceeds max, so both end
        // in the warning below.
        if (number is >= 0 && number <= max)
        {
            return (float)number;
        }
        GameContext.World.Log.Warning($"Remote configuration key {key}: {number} is outside 0 to {max}; the value in force stays.");
        return null;
    }

    private void GetAdmobAdBools(RemoteValueReader values, SO_Firebase.ClsDB db)
    {
        DebugLog("GetAdmobAdBools()");
        // Creates the switches record when db has none and stores it back in db, so the field and
        // db share one object. Switches the fetch lacks then keep the new record's defaults.
        adSdkBools = db.AdSdkBools ??= new SO_Firebase.ClsDB.ClsAdSdkBools();
        Set(values, ConfigKeys.IsAdmobAdsOn, ref adSdkBools.IsAdmobAdsOn);
        Set(values, ConfigKeys.IsAdmobAppOpenAdOn, ref adSdkBools.IsAdmobAppOpenAdOn);
        Set(values, ConfigKeys.IsAdmobBannerAdOn, ref adSdkBools.IsAdmobBannerAdOn);
        Set(values, ConfigKeys.IsAdmobBannerRectAdOn, ref adSdkBools.IsAdmobBannerRectAdOn);
        Set(values, ConfigKeys.IsAdmobInterstitialAdOn, ref adSdkBools.IsAdmobInterstitialAdOn);
        Set(values, ConfigKeys.IsAdmobInterstitialSplashAdOn, ref adSdkBools.IsAdmobInterstitialSplashAdOn);
        Set(values, ConfigKeys.IsAdmobNativeAdOn, ref adSdkBools.IsAdmobNativeAdOn);
        Set(values, ConfigKeys.IsAdmobRewardedAdOn, ref adSdkBools.IsAdmobRewardedAdOn);
        Set(values, ConfigKeys.IsAdmobRewardedInterstitialAdOn, ref adSdkBools.IsAdmobRewardedInterstitialAdOn);
    }

    /// <summary>A development build keeps the ad-unit ids it was built or saved with.</summary>
    private void GetAdmobKeys(RemoteValueReader values)
    {
        DebugLog("GetAdmobKeys()");
        // Without an ads manager there is no record to write to; the switches already stored in db
        // are unaffected.
        if (adsManager is null)
        {
            return;
        }
        var admob = adsManager.ClsAdmob;
        // Comes before the development build exit, so such a build still follows the remote switch
        // and only its ids stay.
        Set(values, ConfigKeys.IsAdmobAdsOn, ref admob.IsAdsOn);
        if (Temp.IsDebugBuild)
        {
            return;
        }
        SetId(values, ConfigKeys.AdmobAppOpenAdId, ref admob.AppOpenAdId);
        SetId(values, ConfigKeys.AdmobBannerAdId, ref admob.BannerAdId);
        SetId(values, ConfigKeys.AdmobInterstitialAdId, ref admob.InterstitialAdId);
        SetId(values, ConfigKeys.AdmobInterstitialSplashAdId, ref admob.InterstitialSplashAdId);
        SetId(values, ConfigKeys.AdmobRewardedAdId, ref admob.RewardedAdId);
        SetId(values, ConfigKeys.AdmobNativeAdId, ref admob.NativeAdId);
    }

    private void GetUnityAdsKeys(RemoteValueReader values)
    {
        DebugLog("GetUnityAdsKeys()");
        if (adsManager is null)
        {
            return;
        }
        var unity = adsManager.ClsUnity;
        // Repeats the switch already stored in db, this time for the manager's Unity record, so
        // the two agree after a fetch that carries it.
        Set(values, ConfigKeys.IsUnityAdsOn, ref unity.IsAdsOn);
        SetId(values, ConfigKeys.UnityAppId, ref unity.AppId);
        SetId(values, ConfigKeys.UnityBannerAdPlacement, ref unity.BannerAdPlacement);
        SetId(values, ConfigKeys.UnityInterstitialAdPlacement, ref unity.InterstitialAdPlacement);
        SetId(values, ConfigKeys.UnityRewardedAdPlacement, ref unity.RewardedAdPlacement);
    }

    /// <summary>
    /// Writes through the ref straight into the caller's field. A fetched false is a value and
    /// overwrites true; only null leaves the field alone.
    /// </summary>
    private static void Set(RemoteValueReader values, string key, ref bool field) => field = values.Bool(key) ?? field;

    /// <summary>Ids go into the network records, whose saves refuse what does not look like an id; so does this.</summary>
    private static void SetId(RemoteValueReader values, string key, ref string? field) =>
        field = values.Identifier(key, StoredRecords.MaxTextLength) ?? field;
}
