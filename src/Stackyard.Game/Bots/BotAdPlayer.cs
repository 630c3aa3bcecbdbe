using Stackyard.Engine;
using Stackyard.Sdk.Overlay;
using VelmorAdScripts;

/// <summary>
/// The bot's way with ads and the consent form: it looks at what the SDKs put on screen and, after a short human
/// delay, presses what a player would (Consent; Close once an ad offers it, a rewarded ad watched to its end; OK on
/// the consent error popup, which stays until closed),
/// through pointer events. While anything of that is on screen the rest of the bot waits.
/// </summary>
public sealed class BotAdPlayer(GameWorld world, int seed)
{
    /// <summary>Shortest and longest real seconds the bot looks at a form or a close button before pressing it.</summary>
    public const double MinDelay = 0.6;
    public const double MaxDelay = 1.4;

    private readonly Random _random = new(seed);
    private readonly HashSet<FullScreenAdView> _seen = [];
    private object? _target;
    private double _pressAt;
    private bool _releaseNext;

    public int AdsSeen => _seen.Count;

    public int FormsAnswered { get; private set; }

    /// <summary>Acts on the overlay; true while a form or an ad is on screen, so the caller leaves the game alone.</summary>
    public bool BeforeFrame()
    {
        if (_releaseNext)
        {
            world.Input.SetPointerHeld(false);
            _releaseNext = false;
            return true;
        }
        if (Overlay is not { } overlay)
        {
            return false;
        }
        if (overlay.ShowingForm is { IsAnswered: false } form)
        {
            if (form.ConsentButton is { } consent && Press(form, consent))
            {
                FormsAnswered++;
            }
            return true;
        }
        if (ConsentErrorCloseButton() is { } ok)
        {
            Press(ok, ok);
            return true;
        }
        if (overlay.ShowingClickThrough is { IsClosed: false } page && page.BackButton is { } back)
        {
            Press(page, back);
            return true;
        }
        if (overlay.ShowingAd is { IsClosed: false } ad)
        {
            _seen.Add(ad);
            var button = ad.IsAskingToGiveUp ? ad.KeepWatchingButton : ad.CloseButton;
            var watched = ad.Format != Stackyard.Sdk.Ads.AdFormat.Rewarded || ad.IsRewardEarned;
            if (button is not null && button.GameObject.ActiveInHierarchy && watched)
            {
                Press(ad, button);
            }
            return true;
        }
        _target = null;
        return false;
    }

    private static Button? ConsentErrorCloseButton() =>
        AdsManager.Live?.adsConsentHandler is { myCanvas: { Enabled: true } popup }
            ? popup.GameObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.GameObject.Name == SplashScene.ConsentErrorCloseButtonName)
            : null;

    private static SdkOverlay? Overlay
    {
        get
        {
            try
            {
                return GameContext.AdSdks.Overlay;
            }
            catch (InvalidOperationException)
            {
                return null;
            }
        }
    }

    /// <summary>Presses <paramref name="button"/> once its delay has passed since <paramref name="target"/> came up.</summary>
    private bool Press(object target, Button button)
    {
        var now = world.Time.RealTime;
        if (!ReferenceEquals(_target, target))
        {
            _target = target;
            _pressAt = now + MinDelay + _random.NextDouble() * (MaxDelay - MinDelay);
            return false;
        }
        if (now < _pressAt)
        {
            return false;
        }
        if (world.Input.PointerHeld)
        {
            // A drag the ad interrupted still holds the pointer: let go first, or the press never lands.
            world.Input.SetPointerHeld(false);
            return false;
        }
        world.Input.MovePointer(world.Ui.ScreenRectOf(button.GameObject).Center);
        world.Input.SetPointerHeld(true);
        _releaseNext = true;
        // Should the press not take, the bot tries again after another look.
        _pressAt = now + MaxDelay;
        return true;
    }
}
