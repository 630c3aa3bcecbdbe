using Stackyard.Engine;
using Stackyard.Sdk.Ads;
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
    private readonly Transform _adLayer;
    private readonly Transform _formLayer;

    internal SdkOverlay(GameWorld world, AdSdkOptions options)
    {
        _options = options;
        Canvas = UiFactory.Canvas(world, "SDK Overlay", SdkCanvasLayers.Overlay);
        world.Scenes.KeepAcrossLoads(Canvas.GameObject);
        _adLayer = UiFactory.Rect(Canvas.Transform, "Ads").Transform;
        _formLayer = UiFactory.Rect(Canvas.Transform, "Forms").Transform;
    }

    public Canvas Canvas { get; }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public FullScreenAdView? ShowingAd { get; private set; }

    /// <summary>The consent or privacy options dialog on screen, or null.</summary>
    public ConsentFormView? ShowingForm { get; private set; }

    public bool IsShowingAd => ShowingAd is { IsClosed: false };

    public bool IsShowingForm => ShowingForm is { IsAnswered: false };

    internal FullScreenAdView OpenAd(string network, AdFormat format, AdViewCallbacks callbacks)
    {
        var view = FullScreenAdView.Open(_adLayer, network, format, _options, callbacks with
        {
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
