using System.Collections;
using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// Starts the ad framework on a later visit to the splash (Home from a level): the stored ad-id records, then the
/// ad networks (a second load reads nothing; a start while one is under way or done adds nothing, and with ads off
/// it moves the splash on). The greeting ad belongs to the first start, so the splash moves on to the main menu as
/// soon as a start without ads would; the splash has no banner, so the banner of the scene left goes with it. On the
/// first visit the service bootstrap does the start, around the remote configuration fetch.
/// </summary>
public sealed class AdsBootstrap : Component
{
    /// <summary>Real seconds a later visit shows the splash.</summary>
    public const float LaterVisitSplashSeconds = 2f;

    protected override void Start()
    {
        SO_AdsData.Instance?.FncLoadData();
        if (AdsManager.Instance is { } manager)
        {
            manager.FncHideBanner();
            manager.FncLoadData();
            manager.FncInitializeAdNetworks();
        }
        StartTask(LeaveSplash());
    }

    private static IEnumerator LeaveSplash()
    {
        yield return Wait.ForRealSeconds(LaterVisitSplashSeconds);
        SceneLoader.Instance?.FncLoadMainMenuFromSplash(false);
    }
}
