namespace VelmorAdScripts;

/// <summary>App-open requests; only the first network serves app-open ads.</summary>
public sealed partial class AdsManager
{
    public DelegateLoadAndShowAppOpenAd? dlgLoadAndShowAppOpenAd;
    public List<AdNetworks>? appOpenAdNetworksToShow;

    public delegate void DelegateLoadAndShowAppOpenAd(List<AdNetworks>? ads);

    /// <summary>
    /// Shows a ready app-open ad at once. With none ready the request only registers: covering and pausing the
    /// game for an ad that may never come would hold the player for the panel's whole timer.
    /// </summary>
    public void FncShowAppOpenAd(List<AdNetworks>? ads)
    {
        try
        {
            DebugLog("FncShowAppOpenAd()");
            if (!IsAdAllowed(_clsSoAdTypes?.AppOpenAd))
            {
                return;
            }
            NoteAd(new AdSource(AdSource.AnyNetwork, AdSource.AppOpen), AdActivityKind.ShowAsked);
            adNetworksToShowAfterLoad = ads;
            if (IsAdmobAppOpenAdAvailable)
            {
                ShowAdmobAppOpenAd();
                return;
            }
            DebugLog("FncShowAppOpenAd().AppOpen Ad not available");
            if (dlgLoadAndShowAppOpenAd is null)
            {
                DebugLog("FncShowAppOpenAd().dlgLoadAndShowAppOpenAd == null");
                dlgLoadAndShowAppOpenAd = FncShowAppOpenAd;
            }
        }
        catch (Exception e)
        {
            GameContext.World.Log.Error("Exception in FncShowAppOpenAd(): " + e.Message);
        }
    }

    /// <summary>App-open ads load on their own (at start-up and after each close); a request to load adds nothing.</summary>
    public void FncLoadAppOpenAd(List<AdNetworks>? ads)
    {
    }

    public void AppOpenAdLoadedNowShowIt() => FireLoadAndShow("AppOpenAdLoadedNowShowIt().dlgLoadAndShowAppOpenAd",
        () => dlgLoadAndShowAppOpenAd, () => dlgLoadAndShowAppOpenAd = null, () => appOpenAdNetworksToShow,
        "AppOpenAdLoadedNowShowIt");
}
