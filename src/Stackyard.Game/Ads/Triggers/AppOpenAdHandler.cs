/*
 * Passes the trigger's action to the manager's app-open load or show, with a scene change as the
 * only follow-up.
 */
namespace VelmorAdScripts;

/// <summary>Loads or shows an app-open ad, optionally changing the scene after it.</summary>
public sealed class AppOpenAdHandler : SceneChangingAd
{
    private protected override SO_AdType? ShownFormat(AdsManager manager) => manager._clsSoAdTypes?.AppOpenAd;

    private protected override void Action(AdsManager manager)
    {
        // Must precede the show, whose refusal path reads the manager's target scene at once.
        AnnounceSceneChange(manager, showCarriesSceneChange: true);
        if (FullscreenAdAction == FullscreenAdActions.Load)
        {
            manager.FncLoadAppOpenAd(IncludedAdNetworks);
        }
        else if (FullscreenAdAction == FullscreenAdActions.Show)
        {
            // With null receiver and carry-on, the no-ad watch starts only when ChangesScene is
            // true.
            ShowFullscreenWithFollowUp(manager, manager._clsSoAdTypes?.AppOpenAd, manager.FncShowAppOpenAd, null, null, NoAdWait, ChangesScene);
        }
    }
}
