/*
 * Turns each callback of the second network into one text entry in Log, which adds the thread and
 * frame of the call. One recorder can listen to start-up, loading and showing, so their order can
 * be read from a single log.
 */
using Stackyard.Sdk.Ads.Unity;

namespace Stackyard.TestSupport;

/// <summary>A listener of the second network that writes every call into a <see cref="CallbackLog"/>.</summary>
public sealed class UnityRecorder(SdkRig rig) : IUnityInitializationListener, IUnityLoadListener, IUnityShowListener
{
    public CallbackLog Log { get; } = new(rig.World);

    public void OnInitializationComplete() => Log.Add("init complete");

    /// <summary>
    /// The message is dropped, here and in the other failure callbacks; only the error is recorded.
    /// </summary>
    public void OnInitializationFailed(UnityInitializationError error, string message) => Log.Add($"init failed {error}");

    /// <summary>
    /// Has and Single compare whole entries, so placement "p1" must be looked up as "loaded p1".
    /// </summary>
    public void OnUnityAdsAdLoaded(string placementId) => Log.Add($"loaded {placementId}");

    public void OnUnityAdsFailedToLoad(string placementId, UnityLoadError error, string message) => Log.Add($"load failed {placementId} {error}");

    public void OnUnityAdsShowFailure(string placementId, UnityShowError error, string message) => Log.Add($"show failed {placementId} {error}");

    public void OnUnityAdsShowStart(string placementId) => Log.Add($"start {placementId}");

    public void OnUnityAdsShowClick(string placementId) => Log.Add($"click {placementId}");

    public void OnUnityAdsShowComplete(string placementId, ShowCompletionState completionState) => Log.Add($"complete {placementId} {completionState}");
}
