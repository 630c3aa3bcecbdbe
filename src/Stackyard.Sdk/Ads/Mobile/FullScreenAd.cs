using Stackyard.Sdk.Overlay;
using Stackyard.Sdk.Simulation;

namespace Stackyard.Sdk.Ads.Mobile;

/// <summary>
/// A loaded full-screen ad of the first network: shown once, then used up. Its events arrive on the SDK's worker
/// thread unless <see cref="MobileAdsSim.RaiseAdEventsOnMainThread"/> is on; a destroyed ad raises nothing more.
/// </summary>
public abstract class FullScreenAd
{
    private const double ImpressionDelay = 0.25;
    private const double PaidDelay = 0.35;

    private readonly MobileAdsSim _sdk;
    private readonly string _responseInfo;
    private readonly double _expiresAt;
    private readonly Lock _lock = new();
    private AdState _state = AdState.Ready;

    private protected FullScreenAd(MobileAdsSim sdk, AdFormat format, string adUnitId, string responseInfo, double expiresAt)
    {
        _sdk = sdk;
        Format = format;
        AdUnitId = adUnitId;
        _responseInfo = responseInfo;
        _expiresAt = expiresAt;
    }

    /// <summary>What the ad earned, in millionths of the currency.</summary>
    public event Action<AdValue>? Paid;

    public event Action? ImpressionRecorded;

    public event Action? Clicked;

    /// <summary>The ad covers the screen.</summary>
    public event Action? Opened;

    /// <summary>The player closed the ad.</summary>
    public event Action? Closed;

    /// <summary>The ad could not be shown.</summary>
    public event Action<AdError>? FailedToShow;

    public AdFormat Format { get; }

    public string AdUnitId { get; }

    /// <summary>Whether <see cref="Show"/> would put the ad on screen now: loaded, not shown, not destroyed, not expired.</summary>
    public bool CanShowAd()
    {
        lock (_lock)
        {
            return _state == AdState.Ready && !IsExpired;
        }
    }

    /// <summary>Where the ad came from, as text for the log.</summary>
    public string GetResponseInfo() => _responseInfo;

    /// <summary>Releases the ad; it raises no event afterwards and cannot be shown.</summary>
    public void Destroy()
    {
        lock (_lock)
        {
            _state = AdState.Destroyed;
        }
    }

    private bool IsExpired => _sdk.Now >= _expiresAt;

    private bool IsDestroyed
    {
        get
        {
            lock (_lock)
            {
                return _state == AdState.Destroyed;
            }
        }
    }

    /// <summary>Puts the ad on the overlay (on the main thread, whichever thread asks); the outcome comes as events.</summary>
    private protected void ShowCore(Action<Reward>? onUserEarnedReward)
    {
        _sdk.BeforeCall("Show");
        if (!_sdk.Answers)
        {
            return;
        }
        var refusal = TakeForShow();
        if (refusal is null && _sdk.DrawsShowFailure())
        {
            refusal = new AdError(AdErrorCode.PresentationFailed, "The ad could not be presented.");
        }
        if (refusal is not null)
        {
            Raise("failed-to-show", () => FailedToShow?.Invoke(refusal));
            return;
        }
        var paidAt = _sdk.DrawPaidTiming();
        _sdk.OnMain($"{Format} show", () => Present(paidAt, onUserEarnedReward));
    }

    private AdError? TakeForShow()
    {
        lock (_lock)
        {
            var error = _state switch
            {
                AdState.Destroyed => new AdError(AdErrorCode.AdDestroyed, "The ad has been destroyed."),
                AdState.Used => new AdError(AdErrorCode.AdAlreadyUsed, "The ad has already been shown."),
                _ when IsExpired => new AdError(AdErrorCode.AdAlreadyUsed, "The ad has expired; load a new one."),
                _ => null,
            };
            if (_state != AdState.Destroyed)
            {
                _state = AdState.Used;
            }
            return error;
        }
    }

    private void Present(PaidTiming paidAt, Action<Reward>? onUserEarnedReward)
    {
        if (IsDestroyed)
        {
            return;
        }
        if (_sdk.Overlay.IsShowingAd)
        {
            Raise("failed-to-show", () => FailedToShow?.Invoke(new AdError(AdErrorCode.AnotherAdShowing, "Another full-screen ad is showing.")));
            return;
        }
        if (paidAt == PaidTiming.BeforeOpen)
        {
            RaisePaid();
        }
        _sdk.Overlay.OpenAd(MobileAdsSim.NetworkName, Format, new AdViewCallbacks(
            Clicked: () => Raise("clicked", () => Clicked?.Invoke()),
            RewardEarned: () =>
            {
                if (onUserEarnedReward is not null)
                {
                    Raise("user-earned-reward", () => onUserEarnedReward(new Reward("Reward", 1)));
                }
            },
            Closed: _ =>
            {
                Raise("closed", () => Closed?.Invoke());
                if (paidAt == PaidTiming.AfterClose)
                {
                    RaisePaid();
                }
            }));
        Raise("opened", () => Opened?.Invoke());
        Raise("impression", () => ImpressionRecorded?.Invoke(), ImpressionDelay);
        if (paidAt == PaidTiming.AtImpression)
        {
            RaisePaid(PaidDelay);
        }
    }

    private void RaisePaid(double delay = 0)
    {
        var value = _sdk.DrawPaidValue();
        Raise("paid", () => Paid?.Invoke(value), delay);
    }

    private void Raise(string label, Action raise, double delay = 0) => _sdk.RaiseEvent($"{Format} {label}", () =>
    {
        if (!IsDestroyed)
        {
            raise();
        }
    }, delay);

    private enum AdState
    {
        Ready,
        Used,
        Destroyed,
    }
}
