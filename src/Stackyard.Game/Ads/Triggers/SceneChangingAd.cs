namespace VelmorAdScripts;

/// <summary>A one-format trigger of a full-screen ad that may change the scene once its ad is over.</summary>
public abstract class SceneChangingAd : Ad
{
    public bool LoadSceneAfterAdDisplay;
    public int TargetSceneId = 1;
    public float AdReloadDelay = 5;
    public int Attempts = 3;

    private protected float NoAdWait => WaitFor(AdReloadDelay, Attempts);

    private protected override bool ShowsFullscreenAd => FullscreenAdAction == FullscreenAdActions.Show;

    private protected void AnnounceSceneChange(AdsManager manager, bool showCarriesSceneChange) =>
        AnnounceSceneChange(manager, LoadSceneAfterAdDisplay, showCarriesSceneChange, TargetSceneId, AdReloadDelay, Attempts);

    /// <summary>
    /// Loads or shows through the plain interstitial operations, announcing the scene change of a show first;
    /// <paramref name="carryOn"/>, when given, runs once the ad closes or none comes.
    /// </summary>
    private protected void LoadOrShowInterstitial(AdsManager manager, AdsManager.DelegateInterstitialRewardPlayer? receiver, Action? carryOn)
    {
        AnnounceSceneChange(manager, showCarriesSceneChange: true);
        if (FullscreenAdAction == FullscreenAdActions.Load)
        {
            manager.FncLoadInterstitialAd(IncludedAdNetworks);
        }
        else if (FullscreenAdAction == FullscreenAdActions.Show)
        {
            ShowFullscreenWithFollowUp(manager, manager._clsSoAdTypes?.InterstitialAd, manager.FncShowInterstitialAd, receiver, carryOn, NoAdWait, ChangesScene);
        }
    }

    /// <summary>Whether this action's show announced a scene change, which it must carry out if no ad comes.</summary>
    private protected bool ChangesScene => LoadSceneAfterAdDisplay && FullscreenAdAction == FullscreenAdActions.Show;
}
