using Stackyard.Engine;
using Stackyard.Sdk.Ads;
using Stackyard.Sdk.Overlay;
using VelmorAdScripts;

/// <summary>
/// Answers what the ad SDKs put on screen the way a player would, through the pointer and after a short human
/// delay: it consents on a consent form, watches a rewarded ad to its end, keeps watching when asked to give up,
/// and closes an ad once its close button is there. While anything is on the overlay it has the pointer.
/// </summary>
public sealed class BotOverlayPlayer(GameWorld world)
{
    /// <summary>Real seconds between something appearing (or becoming pressable) and the press.</summary>
    public const double HumanDelaySeconds = 0.8;

    private Component? _current;
    private Button? _target;
    private double _targetSince;
    private bool _releasing;

    /// <summary>Full-screen ads that appeared during the run.</summary>
    public int AdsSeen { get; private set; }

    public int FormsAnswered { get; private set; }

    /// <summary>Acts for this frame; true while the overlay has the player's attention, so nothing else should press.</summary>
    public bool BeforeFrame()
    {
        if (_releasing)
        {
            world.Input.SetPointerHeld(false);
            _releasing = false;
            return true;
        }
        var overlay = GameContext.AdSdksOf(world)?.Overlay;
        Component? showing = overlay is null ? null
            : overlay.IsShowingForm ? overlay.ShowingForm
            : overlay.IsShowingAd ? overlay.ShowingAd
            : null;
        if (showing is null)
        {
            _current = null;
            return false;
        }
        if (!ReferenceEquals(showing, _current))
        {
            _current = showing;
            _target = null;
            AdsSeen += showing is FullScreenAdView ? 1 : 0;
            world.Input.SetPointerHeld(false);
        }
        var target = TargetOn(showing);
        if (!ReferenceEquals(target, _target))
        {
            _target = target;
            _targetSince = world.Time.RealTime;
        }
        if (target is not null && world.Time.RealTime - _targetSince >= HumanDelaySeconds)
        {
            FormsAnswered += showing is ConsentFormView ? 1 : 0;
            world.Input.MovePointer(world.Ui.ScreenRectOf(target.GameObject).Center);
            world.Input.SetPointerHeld(true);
            _releasing = true;
            _target = null;
        }
        return true;
    }

    private static Button? TargetOn(Component showing)
    {
        var target = showing switch
        {
            ConsentFormView form => form.ConsentButton,
            FullScreenAdView { IsAskingToGiveUp: true } ad => ad.KeepWatchingButton,
            FullScreenAdView { Format: AdFormat.Rewarded, IsRewardEarned: false } => null,
            FullScreenAdView ad => ad.CloseButton,
            _ => null,
        };
        return target is { GameObject.ActiveInHierarchy: true } ? target : null;
    }
}
