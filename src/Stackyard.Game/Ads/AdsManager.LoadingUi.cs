using System.Collections;
using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// The loading panel that covers the game while a full-screen ad is fetched and shown, the game pause that goes
/// with it, and the small full-page state (on screen, shown recently, cool-down).
/// </summary>
public sealed partial class AdsManager
{
    /// <summary>Longest a full-page ad may keep the panel up after its timer ran out, for an SDK that never reports the close.</summary>
    public const float MaxFullpageAdSeconds = 120f;

    public TaskHandle? _handleAdLoadingCanvas;
    public TaskHandle? _handleBtnCloseCG;
    public bool _isLoadingUiOn;
    public float _oldTimeScaleBeforeShowingAd = 1f;
    public bool _isFullpageAdOn;
    public bool _isFullpageAdDisplayedRecently;
    public TaskHandle? _fullpageAdDisplayedRecentlyHandle;
    public bool _isFullpageAdCooldownComplete = true;
    public float _fullpageAdCooldownDelay = 5f;

    /// <summary>Set while the ad layer holds the game paused; a second pause then keeps the scale saved by the first.</summary>
    private bool _isGamePausedByAds;

    public bool _isGamePaused => World.Time.TimeScale == 0;

    /// <summary>Who holds the game's time scale at 0: the ad layer, the game itself, or nobody.</summary>
    public string PauseHolder => _isGamePausedByAds ? "ads" : _isGamePaused ? "game" : "none";

    public void ShowLoadingUi()
    {
        ToggleLoadingUi(true);
        ToggleGamePauseState(true);
        FullpageAdCalled();
        HideBannerForFullpageAd();
    }

    public void HideLoadingUi()
    {
        _isFullscreenShowInFlight = false;
        ToggleLoadingUi(false);
        ToggleGamePauseState(false);
        RestoreBannerAfterFullpageAd();
    }

    public void ToggleLoadingUi(bool isOn)
    {
        DebugLogWarning("----------------------------AdsManager.ToggleLoadingUi().isOn:  " + AdsText.Bool(isOn));
        var canvases = Ui?.Canvases;
        try
        {
            if (CanShowLoadingUi)
            {
                canvases!.Loading!.Enabled = isOn;
            }
        }
        catch (Exception)
        {
            // A missing panel must not keep the timers from starting: they are what ends the pause.
            DebugLogError("Exception in ShowLoadingUi()");
        }
        _isLoadingUiOn = isOn;
        ShowBtnCloseOfAdLoadingPnl(false);
        StopPanelTimers();
        if (isOn)
        {
            if (canvases?.CanShowBtnClose == true)
            {
                _handleBtnCloseCG = StartTask(DelayedFunctionRealtime(() => ShowBtnCloseOfAdLoadingPnl(true), canvases.Delay_ShowBtnClose));
            }
            var hideAfter = canvases?.Delay_HideAdLoadingPnl ?? 10f;
            _handleAdLoadingCanvas = StartTask(HidePanelWhenNoAdIsOnScreen(hideAfter));
        }
        DebugLogWarning("----------------------------AdsManager.ToggleLoadingUi().isCanvasEnabled:  " +
            AdsText.Bool(canvases?.Loading?.Enabled == true));
    }

    public void ShowBtnCloseOfAdLoadingPnl(bool isOn)
    {
        try
        {
            var canvases = Ui.Canvases;
            StaticMethods.ShowCanvasGroup(canvases.BtnCloseAdLoadingPnl!, isOn && canvases.CanShowBtnClose);
        }
        catch (Exception)
        {
            DebugLogError("Exception in ShowBtnCloseAdLoadingPnl()");
        }
    }

    public bool IsLoadingUiOn() => _isLoadingUiOn;

    /// <summary>
    /// Pauses or resumes the game. Pauses do not nest in the time scale: the scale in force before the first pause
    /// is the one a resume restores, and a resume with no pause held leaves the scale alone.
    /// </summary>
    public void ToggleGamePauseState(bool isFullpageAdOn)
    {
        var time = World.Time;
        if (isFullpageAdOn)
        {
            if (!_isGamePausedByAds)
            {
                _oldTimeScaleBeforeShowingAd = time.TimeScale;
                _isGamePausedByAds = true;
            }
            time.TimeScale = 0;
        }
        else if (_isGamePausedByAds)
        {
            _isGamePausedByAds = false;
            time.TimeScale = _oldTimeScaleBeforeShowingAd;
        }
        World.Audio.Paused = time.TimeScale == 0;
    }

    public void PauseGameDueToAdOpen() => ToggleGamePauseState(true);

    public void ResumeGameDueToAdClose() => ToggleGamePauseState(false);

    public void FullpageAdCalled()
    {
        _isFullpageAdDisplayedRecently = true;
        _fullpageAdDisplayedRecentlyHandle?.Stop();
        _fullpageAdDisplayedRecentlyHandle = World.Scheduler.Run(DelayedMethodViaSched(() => _isFullpageAdDisplayedRecently = false, 10f));
    }

    public void FncFullpageAdCalled() => FullpageAdCalled();

    public void ToggleFullpageAd(bool isFullpageAdOn) => _isFullpageAdOn = isFullpageAdOn;

    public void ShowingFullpageAd() => ToggleFullpageAd(true);

    public void HidingFullpageAd() => ToggleFullpageAd(false);

    /// <summary>Implemented by the banner facet: remember whether a banner showed, and hide it.</summary>
    partial void HideBannerForFullpageAd();

    /// <summary>Implemented by the banner facet: show the banner again if it showed before.</summary>
    partial void RestoreBannerAfterFullpageAd();

    private void StopPanelTimers()
    {
        _handleAdLoadingCanvas?.Stop();
        _handleBtnCloseCG?.Stop();
        _handleAdLoadingCanvas = null;
        _handleBtnCloseCG = null;
    }

    /// <summary>
    /// The panel's own end: after the delay, unless a full-page ad is on screen, whose close takes the panel down
    /// (a rewarded ad runs longer than the delay). An ad that never reports its close is given up on in the end.
    /// </summary>
    private IEnumerator HidePanelWhenNoAdIsOnScreen(float delay)
    {
        yield return Wait.ForRealSeconds(delay);
        var waited = 0f;
        while (_isFullpageAdOn && waited < MaxFullpageAdSeconds)
        {
            yield return Wait.ForRealSeconds(1);
            waited += 1;
        }
        if (_isFullpageAdOn)
        {
            DebugLogError("The full-page ad reported no close within " + MaxFullpageAdSeconds + " s; the game goes on.");
            ToggleFullpageAd(false);
        }
        _handleAdLoadingCanvas = null;
        HideLoadingUi();
    }
}
