using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// The one pending scene change that an ad may precede. It belongs to the scene that announced it: loading any
/// other scene drops it, so a later ad in another scene never carries it out.
/// </summary>
public sealed partial class AdsManager
{
    public bool _isLoadSceneAfterAdDisplay;
    public int _targetSceneId = SceneLoader.MainMenuSceneIndex;
    public float _adReloadDelay;
    public int _attempts;
    public List<AdNetworks>? adNetworksToRecallAd = [];

    /// <summary>Counts scene loads, so an announcement knows which scene it was made in.</summary>
    private int _sceneLoadCount;
    private int _announcedInSceneLoad = -1;

    /// <summary>A load scheduled by a trigger and not yet carried out; it too belongs to its scene.</summary>
    private TaskHandle? _scheduledSceneChange;

    private bool _isSceneChangeScheduled => _scheduledSceneChange?.IsRunning == true;

    /// <summary>A triggered change waiting out its delay.</summary>
    public bool IsSceneChangeScheduled => _isSceneChangeScheduled;

    /// <summary>The announcing scene's load number while a change is pending, for the inspector.</summary>
    public int PendingChangeSceneLoad => _isLoadSceneAfterAdDisplay ? _announcedInSceneLoad : -1;

    public void FncLoadSceneAfterAd(int sceneId, float adReloadDelay, int attempts)
    {
        DebugLog("FncLoadSceneAfterAd()");
        AnnounceSceneChange(sceneId, adReloadDelay, attempts);
    }

    public void LoadNextSceneAfterAdDisplayIfNecessary(float delay)
    {
        DebugLog("LoadNextSceneAfterAdDisplayIfNecessary().sceneId:  " + _targetSceneId);
        LoadNextSceneCallback(_targetSceneId, delay);
    }

    public void LoadNextSceneCallback(int sceneIndex, float delay)
    {
        try
        {
            DebugLog("AdDisplayedSoLoadNextScene().sceneIndex:  " + sceneIndex);
            if (!_isLoadSceneAfterAdDisplay)
            {
                return;
            }
            if (CurrentSceneBuildIndex == sceneIndex)
            {
                // Already there: the change is done, and kept pending it would go stale.
                DropPendingSceneChange();
                return;
            }
            DebugLog("AdDisplayedSoLoadNextScene().Loading scene:  " + sceneIndex);
            _isLoadSceneAfterAdDisplay = false;
            _scheduledSceneChange = RunBound(DelayedMethodViaSched(() => SceneLoader.Instance?.FncLoadScene(sceneIndex, false, true), delay));
            adNetworksToRecallAd = null;
            _attempts = 0;
        }
        catch (Exception)
        {
            DebugLogError("Exception in AdDisplayedSoLoadNextScene()");
        }
    }

    public void AdDisplayed_LoadNextScene(int sceneIndex, float delay) => LoadNextSceneCallback(_targetSceneId, delay);

    public void AdFailedToDisplay_LoadNextScene(int sceneIndex, float delay) => LoadNextSceneCallback(_targetSceneId, delay);

    public void LoadSceneMainMenu(float delay)
    {
        if (CurrentSceneBuildIndex == SceneLoader.SplashSceneIndex)
        {
            RunBound(DelayedMethodViaSched(() => SceneLoader.Instance?.FncLoadScene(SceneLoader.MainMenuSceneIndex, false, true), delay));
        }
    }

    private void AnnounceSceneChange(int sceneId, float adReloadDelay, int attempts)
    {
        _targetSceneId = sceneId;
        _adReloadDelay = adReloadDelay;
        _isLoadSceneAfterAdDisplay = true;
        _attempts = attempts;
        _announcedInSceneLoad = _sceneLoadCount;
    }

    private void DropPendingSceneChange()
    {
        _isLoadSceneAfterAdDisplay = false;
        _attempts = 0;
        adNetworksToRecallAd = null;
    }

    private void OnSceneLoaded(SceneInfo scene)
    {
        _sceneLoadCount++;
        _scheduledSceneChange?.Stop();
        _scheduledSceneChange = null;
        if (_isLoadSceneAfterAdDisplay)
        {
            DebugLog("Pending scene change to " + _targetSceneId + " dropped: its scene was left.");
            DropPendingSceneChange();
        }
    }
}
