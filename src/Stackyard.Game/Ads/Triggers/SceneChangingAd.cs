namespace VelmorAdScripts;

/// <summary>A one-format trigger of a full-screen ad that may change the scene once its ad is over.</summary>
public abstract class SceneChangingAd : Ad
{
    public bool LoadSceneAfterAdDisplay;
    public int TargetSceneId = 1;
    public float AdReloadDelay = 5;
    public int Attempts = 3;

    /// <summary>
    /// Paces this trigger's interstitial by the manager's full-page cool-down (started when its ad closes) and the
    /// gap after an app-open ad: while either holds, the moment carries on at once without an ad.
    /// </summary>
    public bool UseFullpageAdCooldown;

    /// <summary>Set in the scene: the scene's own reason to bring no ad at this moment (null: none).</summary>
    public Func<string?>? HoldAdBack;

    /// <summary>Seconds a paced moment waits before its scene change: the press shows it took, the level comes at once.</summary>
    private const float PacedSceneChangeDelay = 0.1f;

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
        else if (FullscreenAdAction == FullscreenAdActions.Show && PacingRefusal(manager) is { } reason)
        {
            Log(GetType().Name + " on " + Name + ": " + reason + "; carrying on without an ad.");
            manager.NoteRefusal(manager._clsSoAdTypes?.InterstitialAd, reason);
            if (ChangesScene)
            {
                manager.AdFailedToDisplay_LoadNextScene(manager._targetSceneId, PacedSceneChangeDelay);
            }
            carryOn?.Invoke();
        }
        else if (FullscreenAdAction == FullscreenAdActions.Show)
        {
            ShowFullscreenWithFollowUp(manager, manager._clsSoAdTypes?.InterstitialAd, manager.FncShowInterstitialAd, receiver, carryOn, NoAdWait, ChangesScene);
        }
    }

    private string? PacingRefusal(AdsManager manager) =>
        HoldAdBack?.Invoke() ?? (UseFullpageAdCooldown ? manager.FullpageAdPacingRefusal(manager._clsSoAdTypes?.InterstitialAd) : null);

    /// <summary>Whether this action's show announced a scene change, which it must carry out if no ad comes.</summary>
    private protected bool ChangesScene => LoadSceneAfterAdDisplay && FullscreenAdAction == FullscreenAdActions.Show;
}
