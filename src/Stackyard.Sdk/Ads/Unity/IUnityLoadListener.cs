namespace Stackyard.Sdk.Ads.Unity;

/// <summary>Hears how a placement's load ended.</summary>
public interface IUnityLoadListener
{
    void OnUnityAdsAdLoaded(string placementId);

    void OnUnityAdsFailedToLoad(string placementId, UnityLoadError error, string message);
}
