namespace VelmorAdScripts;

/// <summary>Native-ad requests exist for the triggers that name them; no network serves native ads.</summary>
public sealed partial class AdsManager
{
    public DelegateLoadAndShowNativeAd? dlgLoadAndShowNativeAd;
    public List<AdNetworks>? nativeAdNetworksToShow;

    public delegate void DelegateLoadAndShowNativeAd(List<AdNetworks>? ads);

    public void FncLoadNativeAd(List<AdNetworks>? ads)
    {
    }

    public void FncShowNativeAd()
    {
    }

    public void FncShowNativeAd(List<AdNetworks>? ads)
    {
    }

    public void FncLoadAndShowNativeAd()
    {
    }

    public void FncHideNativeAd()
    {
    }

    public void FncDestroyNativeAd() => DebugLog("FncDestroyNativeAd()");

    /// <summary>Nothing registers a native request, so this only reports that none is there.</summary>
    public void NativeAdLoadedNowShowIt() =>
        ExecuteInUpdate(() => DebugLog("NativeAdLoadedNowShowIt().dlgLoadAndShowNativeAd has method:  " + AdsText.Bool(dlgLoadAndShowNativeAd is not null)));
}
