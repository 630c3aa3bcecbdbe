using Stackyard.Sdk.Overlay;

namespace Stackyard.Sdk.Ads.Mobile;

/// <summary>
/// A banner view of the first network: loaded with a request, it becomes visible (unless hidden first) as a strip on
/// the SDK overlay, can be hidden, shown, moved and destroyed. A tap on it raises clicked and opens a full-screen
/// click-through, which raises opened and, when the player goes back, closed. Its events arrive on the SDK's worker
/// thread unless <see cref="MobileAdsSim.RaiseAdEventsOnMainThread"/> is on; a destroyed view raises nothing more.
/// Any thread may call it; the strip itself is built and changed on the main thread.
/// </summary>
public sealed class BannerView
{
    private const double ImpressionDelay = 0.25;
    private const double PaidDelay = 0.35;

    private readonly MobileAdsSim _sdk;
    private readonly Lock _lock = new();
    private BannerPlacement _placement;
    private BannerStripView? _strip;
    private string _responseInfo = "";
    private bool _hidden;
    private bool _destroyed;
    private int _loads;

    internal BannerView(MobileAdsSim sdk, string adUnitId, AdSize size, BannerPlacement placement)
    {
        ArgumentNullException.ThrowIfNull(size);
        _sdk = sdk;
        AdUnitId = adUnitId;
        Size = size;
        _placement = placement;
    }

    public event Action? Loaded;

    public event Action<AdError>? FailedToLoad;

    /// <summary>What the banner earned, in millionths of the currency.</summary>
    public event Action<AdValue>? Paid;

    public event Action? ImpressionRecorded;

    public event Action? Clicked;

    /// <summary>The click-through covers the app.</summary>
    public event Action? Opened;

    /// <summary>The player came back from the click-through.</summary>
    public event Action? Closed;

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public BannerPlacement Placement
    {
        get
        {
            lock (_lock)
            {
                return _placement;
            }
        }
    }

    public void LoadAd(AdRequest request)
    {
        _sdk.BeforeCall("Load banner");
        var load = ++_loads;
        _sdk.AnswerLoad("Banner", AdUnitId, request, info => Raise("loaded", () =>
        {
            lock (_lock)
            {
                _responseInfo = info;
            }
            _sdk.OnMain("Banner present", () => Present(load));
            Loaded?.Invoke();
        }), error => Raise("failed to load", () => FailedToLoad?.Invoke(error)));
    }

    public void Show()
    {
        _sdk.BeforeCall("Show banner");
        lock (_lock)
        {
            _hidden = false;
        }
        _sdk.OnMain("Banner show", ApplyVisibility);
    }

    public void Hide()
    {
        _sdk.BeforeCall("Hide banner");
        lock (_lock)
        {
            _hidden = true;
        }
        _sdk.OnMain("Banner hide", ApplyVisibility);
    }

    public void SetPosition(AdPosition position) => Move(BannerPlacement.At(position));

    /// <summary>Moves the top-left corner to x, y density-independent pixels; a point off the screen is clamped into view.</summary>
    public void SetPosition(int x, int y) => Move(BannerPlacement.AtPoint(x, y));

    public void Destroy()
    {
        BannerStripView? strip;
        lock (_lock)
        {
            _destroyed = true;
            strip = _strip;
            _strip = null;
        }
        if (strip is not null)
        {
            _sdk.OnMain("Banner destroy", () => _sdk.Overlay.CloseBanner(strip));
        }
    }

    /// <summary>The banner's height in screen pixels at the screen's density.</summary>
    public float GetHeightInPixels() => SizeInPixels().Y;

    public float GetWidthInPixels() => SizeInPixels().X;

    public string GetResponseInfo()
    {
        lock (_lock)
        {
            return _responseInfo;
        }
    }

    public bool IsDestroyed
    {
        get
        {
            lock (_lock)
            {
                return _destroyed;
            }
        }
    }

    private System.Numerics.Vector2 SizeInPixels()
    {
        var device = _sdk.Device;
        return BannerGeometry.SizeInPixels(Size, device.ScreenWidth, device.ScreenHeight, device.ScreenDpi);
    }

    private void Move(BannerPlacement placement)
    {
        _sdk.BeforeCall("Move banner");
        lock (_lock)
        {
            _placement = placement;
        }
        _sdk.OnMain("Banner move", () => _strip?.Place(Placement));
    }

    /// <summary>A fresh ad replaces the creative on the strip, which is made on the first load.</summary>
    private void Present(int load)
    {
        lock (_lock)
        {
            if (_destroyed || load != _loads)
            {
                return;
            }
        }
        if (_strip is null)
        {
            var strip = _sdk.Overlay.OpenBanner(MobileAdsSim.NetworkName, Size, Placement, OnStripClicked);
            lock (_lock)
            {
                if (!_destroyed)
                {
                    _strip = strip;
                }
            }
            if (_strip is null)
            {
                _sdk.Overlay.CloseBanner(strip);
                return;
            }
        }
        ApplyVisibility();
        Raise("impression", () => ImpressionRecorded?.Invoke(), ImpressionDelay);
        var value = _sdk.DrawPaidValue();
        Raise("paid", () => Paid?.Invoke(value), PaidDelay);
    }

    private void ApplyVisibility()
    {
        bool visible;
        lock (_lock)
        {
            visible = !_hidden && !_destroyed;
        }
        if (_strip is { Exists: true } strip)
        {
            strip.GameObject.SetActive(visible);
        }
    }

    private void OnStripClicked()
    {
        Raise("clicked", () => Clicked?.Invoke());
        if (_sdk.Overlay.OpenClickThrough(MobileAdsSim.NetworkName, () => Raise("closed", () => Closed?.Invoke())))
        {
            Raise("opened", () => Opened?.Invoke());
        }
    }

    private void Raise(string label, Action raise, double delay = 0) => _sdk.RaiseEvent($"Banner {label}", () =>
    {
        if (!IsDestroyed)
        {
            raise();
        }
    }, delay);
}
