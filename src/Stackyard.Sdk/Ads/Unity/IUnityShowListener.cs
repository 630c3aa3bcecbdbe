/*
 * Receives what follows a Show call in UnityAdsSim: a failure alone, or a start, possible clicks
 * and a completion state.
 */
namespace Stackyard.Sdk.Ads.Unity;

/// <summary>Hears what happens to a shown placement.</summary>
public interface IUnityShowListener
{
    void OnUnityAdsShowFailure(string placementId, UnityShowError error, string message);

    void OnUnityAdsShowStart(string placementId);

    void OnUnityAdsShowClick(string placementId);

    void OnUnityAdsShowComplete(string placementId, ShowCompletionState completionState);
}
