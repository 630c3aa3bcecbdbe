using Stackyard.Engine;
using Stackyard.Sdk.Ads;
using Stackyard.Sdk.Overlay;
using VelmorAdScripts;

/// <summary>
/// Adds the ad layer to the host's snapshot: the consent form, the consent error popup and the ad on screen with the
/// window points of their buttons, the game's time scale and who holds its pause, the loading panel, a scene change
/// waiting on an ad, and, while the development inspector is open, where its buttons are and what each network has
/// ready. It also counts the full-screen ads it saw on screen (each stays up for seconds, far longer than between
/// two snapshots).
/// </summary>
public sealed class AdsStateReporter(GameWorld world) : IStateReporter
{
    private FullScreenAdView? _lastAd;
    private int _adsSeen;

    private static readonly string[] InspectorButtons =
    [
        "InspectorAdmobLoadInterstitial", "InspectorAdmobShowInterstitial", "InspectorUnityLoadRewarded", "InspectorUnityShowRewarded",
        "InspectorProfile", "InspectorResetConsent",
    ];

    public void Report(IDictionary<string, object?> state)
    {
        state["timeScale"] = world.Time.TimeScale;
        if (GameContext.AdSdksOf(world) is not { } sdks || AdsManager.Live is not { } manager)
        {
            return;
        }
        state["adsPauseHolder"] = manager.PauseHolder;
        state["adLoadingPanelOn"] = manager.IsLoadingUiOn();
        state["fullpageAdOn"] = manager._isFullpageAdOn;
        state["sceneChangePending"] = manager.PendingChangeSceneLoad >= 0 || manager.IsSceneChangeScheduled;
        var form = sdks.Overlay.ShowingForm is { IsAnswered: false } shown ? shown : null;
        state["consentFormShown"] = form is not null;
        state["consentButton"] = form?.ConsentButton is { } consent ? ScreenPoint.CenterOf(world, consent.GameObject) : null;
        state["consentErrorCloseButton"] = manager.adsConsentHandler is { myCanvas.Enabled: true } consentHandler
            && consentHandler.myCanvas.GameObject.GetComponentsInChildren<Stackyard.Engine.Button>()
                .FirstOrDefault(b => b.GameObject.Name == SplashScene.ConsentErrorCloseButtonName) is { } ok
            ? ScreenPoint.CenterOf(world, ok.GameObject)
            : null;
        var ad = sdks.Overlay.ShowingAd is { IsClosed: false } view ? view : null;
        if (ad is not null && !ReferenceEquals(ad, _lastAd))
        {
            _lastAd = ad;
            _adsSeen++;
        }
        state["adsSeen"] = _adsSeen;
        state["adRequestBusy"] = manager.IsFullscreenRequestBusy;
        state["adShowing"] = ad is not null;
        state["adFormat"] = ad?.Format.ToString();
        state["adNetwork"] = ad?.Network;
        state["adRewardEarned"] = ad?.IsRewardEarned;
        state["adCloseButton"] = ad?.CloseButton is { } close && close.GameObject.ActiveInHierarchy && (ad.Format != AdFormat.Rewarded || ad.IsRewardEarned)
            ? ScreenPoint.CenterOf(world, close.GameObject)
            : null;
        var inspector = world.FindObjectOfType<AdInspector>();
        state["adInspectorOpen"] = inspector?.IsOpen == true;
        if (inspector?.IsOpen != true)
        {
            return;
        }
        state["admobInterstitialReady"] = manager.IsAdmobInterstitialAdReady;
        state["unityRewardedReady"] = manager.isUnityRewardedAdReady;
        foreach (var name in InspectorButtons)
        {
            state[char.ToLowerInvariant(name[0]) + name[1..]] = world.Ui.FindButton(name) is { } button ? ScreenPoint.CenterOf(world, button.GameObject) : null;
        }
    }
}
