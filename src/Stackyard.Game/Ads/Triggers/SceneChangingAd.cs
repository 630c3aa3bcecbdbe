namespace VelmorAdScripts;

/// <summary>A one-format trigger of a full-screen ad that may change the scene once its ad is over.</summary>
public abstract class SceneChangingAd : Ad
{
    public bool LoadSceneAfterAdDisplay;
    public int TargetSceneId = 1;
    public float AdReloadDelay = 5;
    public int Attempts = 3;

    private protected float NoAdWait => WaitFor(AdReloadDelay, Attempts);

    private protected void AnnounceSceneChange(AdsManager manager, bool showCarriesSceneChange) =>
        AnnounceSceneChange(manager, LoadSceneAfterAdDisplay, showCarriesSceneChange, TargetSceneId, AdReloadDelay, Attempts);

    /// <summary>Whether this action's show announced a scene change, which it must carry out if no ad comes.</summary>
    private protected bool ChangesScene => LoadSceneAfterAdDisplay && FullscreenAdAction == FullscreenAdActions.Show;
}
