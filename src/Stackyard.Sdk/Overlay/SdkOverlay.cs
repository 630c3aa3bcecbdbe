using Stackyard.Engine;
using Stackyard.Sdk.Ads;
using Stackyard.Sdk.Ads.Mobile;
using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Simulation;

namespace Stackyard.Sdk.Overlay;

/// <summary>
/// The SDKs' own canvas, above everything the game draws (its loading panel included), kept across scene loads.
/// One full-screen ad and one consent dialog at most are on it at a time; a dialog always covers an ad, whichever came
/// first. Only the main thread builds on it.
/// </summary>
public sealed class SdkOverlay
{
    private readonly AdSdkOptions _options;
    private readonly Transform _bannerLayer;
    private readonly Transform _adLayer;
    private readonly Transform _formLayer;
    private readonly List<BannerStripView> _banners = [];

    internal SdkOverlay(GameWorld world, AdSdkOptions options)
    {
        _options = options;
        Canvas = UiFactory.Canvas(world, "SDK Overlay", SdkCanvasLayers.Overlay);
        world.Scenes.KeepAcrossLoads(Canvas.GameObject);
        // Banners lie under full-screen ads and dialogs, as a banner view lies under the app's full-screen content.
        _bannerLayer = UiFactory.Rect(Canvas.Transform, "Banners").Transform;
        _adLayer = UiFactory.Rect(Canvas.Transform, "Ads").Transform;
        _formLayer = UiFactory.Rect(Canvas.Transform, "Forms").Transform;
    }

    public Canvas Canvas { get; }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public FullScreenAdView? ShowingAd { get; private set; }

    /// <summary>The consent or privacy options dialog on screen, or null.</summary>
    public ConsentFormView? ShowingForm { get; private set; }

    public bool IsShowingAd => ShowingAd is { IsClosed: false };

    /// <summary>The banners on the overlay, shown or hidden; a destroyed one leaves the list.</summary>
    public IReadOnlyList<BannerStripView> Banners => _banners;

    /// <summary>The banner on screen, or null.</summary>
    public BannerStripView? VisibleBanner
    {
        get
        {
            foreach (var banner in _banners)
            {
                if (banner.Exists && banner.IsVisible)
                {
                    return banner;
                }
            }
            return null;
        }
    }

    /// <summary>
    /// A banner was opened, shown, hidden, laid out anew or closed, on the main thread: what fits itself around the
    /// banner on screen measures it again then rather than every frame.
    /// </summary>
    public event Action? BannersChanged;

    /// <summary>The page a banner click or a full-screen ad's "Learn more" opened, or null.</summary>
    public ClickThroughView? ShowingClickThrough { get; private set; }

    internal BannerStripView OpenBanner(string network, AdSize size, BannerPlacement placement, Action onClick)
    {
        var view = BannerStripView.Open(_bannerLayer, Canvas, network, size, placement, onClick, NoteBannersChanged);
        _banners.Add(view);
        NoteBannersChanged();
        return view;
    }

    internal void CloseBanner(BannerStripView view)
    {
        _banners.Remove(view);
        if (view.Exists)
        {
            view.World.Destroy(view.GameObject);
        }
        NoteBannersChanged();
    }

    private void NoteBannersChanged() => BannersChanged?.Invoke();

    /// <summary>Opens the click-through page of a banner (or an ad); while one is open a second tap opens nothing.</summary>
    internal bool OpenClickThrough(string network, Action onClosed, string what = "banner")
    {
        if (ShowingClickThrough is { IsClosed: false })
        {
            return false;
        }
        ShowingClickThrough = ClickThroughView.Open(_adLayer, network, what, () =>
        {
            ShowingClickThrough = null;
            onClosed();
        });
        return true;
    }

    public bool IsShowingForm => ShowingForm is { IsAnswered: false };

    internal FullScreenAdView OpenAd(string network, AdFormat format, AdViewCallbacks callbacks)
    {
        FullScreenAdView? view = null;
        view = FullScreenAdView.Open(_adLayer, network, format, _options, callbacks with
        {
            // As a tap on a real ad leaves for the advertiser's page, the ad stands still until the player comes back.
            Clicked = () =>
            {
                callbacks.Clicked();
                if (OpenClickThrough(network, () => { }, "ad"))
                {
                    view!.Away = ShowingClickThrough;
                }
            },
            Closed = rewarded =>
            {
                ShowingAd = null;
                callbacks.Closed(rewarded);
            },
        });
        ShowingAd = view;
        return view;
    }

    internal ConsentFormView OpenForm(ConsentFormKind kind, ConsentStatus current, Action<bool> onChoice)
    {
        var view = ConsentFormView.Open(_formLayer, kind, current, consented =>
        {
            ShowingForm = null;
            onChoice(consented);
        });
        ShowingForm = view;
        return view;
    }
}
