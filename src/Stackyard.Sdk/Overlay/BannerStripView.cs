using System.Numerics;
using Stackyard.Engine;
using Stackyard.Sdk.Ads;
using Stackyard.Sdk.Ads.Mobile;

namespace Stackyard.Sdk.Overlay;

/// <summary>
/// A test banner on the SDK overlay, drawn at its real size for the screen's density and kept in place as the window
/// changes. It names its network and says it is a test banner; a tap on it counts as a click.
/// </summary>
public sealed class BannerStripView : Component
{
    private Canvas? _canvas;
    private UiRect? _rect;
    private UiText? _label;
    private AdSize _size = AdSize.Banner;
    private BannerPlacement _placement = BannerPlacement.At(AdPosition.Bottom);
    private Vector2 _appliedScreen = new(-1, -1);
    private float _appliedDpi = -1;
    private float _appliedScale = -1;
    private Action? _changed;

    public string Network { get; private set; } = "";

    public Button? Strip { get; private set; }

    /// <summary>The banner's rectangle in screen pixels, origin top left, as last laid out.</summary>
    public Vector2 TopLeftPixels { get; private set; }

    public Vector2 SizePixels { get; private set; }

    public bool IsVisible => GameObject.ActiveSelf;

    /// <summary>Opens the strip hidden; <paramref name="changed"/> hears each time it is shown, hidden or laid out anew.</summary>
    internal static BannerStripView Open(Transform layer, Canvas canvas, string network, AdSize size, BannerPlacement placement, Action onClick, Action changed)
    {
        var button = UiFactory.Button(layer, $"{network} Banner", new Vector2(320, 50), Vector2.Zero, OverlayStyle.Creative, "");
        var view = button.GameObject.AddComponent<BannerStripView>();
        view.Network = network;
        view.Strip = button;
        view._canvas = canvas;
        view._rect = button.GetComponent<UiRect>();
        view._label = button.GetComponentInChildren<UiText>();
        if (view._label is not null)
        {
            view._label.Color = OverlayStyle.Light;
            view._label.Text = $"Test banner - {network}";
        }
        view._size = size;
        view._placement = placement;
        view._changed = changed;
        button.OnClick.AddListener(onClick);
        view.Layout();
        button.GameObject.SetActive(false);
        return view;
    }

    internal void Place(BannerPlacement placement)
    {
        _placement = placement;
        _appliedScale = -1;
        Layout();
    }

    protected override void Update() => Layout();

    protected override void OnEnable() => _changed?.Invoke();

    protected override void OnDisable() => _changed?.Invoke();

    /// <summary>Lays the strip out again only when the screen changed, so a frame with a banner allocates nothing.</summary>
    private void Layout()
    {
        var device = World.Device;
        var screen = new Vector2(device.ScreenWidth, device.ScreenHeight);
        var scale = _canvas!.ScaleFactor;
        if (screen == _appliedScreen && device.ScreenDpi == _appliedDpi && scale == _appliedScale)
        {
            return;
        }
        _appliedScreen = screen;
        _appliedDpi = device.ScreenDpi;
        _appliedScale = scale;
        SizePixels = BannerGeometry.SizeInPixels(_size, screen.X, screen.Y, device.ScreenDpi);
        TopLeftPixels = BannerGeometry.TopLeft(_placement, SizePixels, screen.X, screen.Y, device.ScreenDpi);
        if (scale <= 0)
        {
            return;
        }
        _rect!.Anchored(UiAnchor.TopLeft, SizePixels / scale, new Vector2(TopLeftPixels.X, -TopLeftPixels.Y) / scale);
        if (_label is not null)
        {
            // The caption fits the strip's height, as a real creative scales to its slot.
            _label.FontSize = Math.Clamp(SizePixels.Y / scale * 0.45f, 10, 44);
        }
        _changed?.Invoke();
    }
}
