using System.Numerics;
using Stackyard.Engine;
using static Stackyard.Sdk.Overlay.OverlayWidgets;

namespace Stackyard.Sdk.Overlay;

/// <summary>
/// What a tap on a test banner or on a full-screen test ad's "Learn more" opens: a full-screen page standing in for
/// the advertiser's site, with a button that closes it and goes back to the game (or to the ad).
/// </summary>
public sealed class ClickThroughView : Component
{
    private Action? _onClosed;

    public string Network { get; private set; } = "";

    public Button? BackButton { get; private set; }

    public bool IsClosed { get; private set; }

    /// <summary>The page for a click on <paramref name="what"/> ("banner", "ad") of <paramref name="network"/>.</summary>
    internal static ClickThroughView Open(Transform layer, string network, string what, Action onClosed)
    {
        var backdrop = UiFactory.Image(layer, $"{network} {what} Click-through", OverlayStyle.Backdrop);
        var view = backdrop.GameObject.AddComponent<ClickThroughView>();
        view.Network = network;
        view._onClosed = onClosed;
        var card = UiFactory.Image(backdrop.Transform, "Page", OverlayStyle.Creative);
        card.Rect.Centered(new Vector2(960, 900), new Vector2(0, 100));
        card.CornerRadius = 40;
        card.RaycastTarget = false;
        Line(card.Transform, "Network", network, 100, OverlayStyle.Light, new Vector2(900, 130), new Vector2(0, 250));
        Line(card.Transform, "Title", $"Test {what} click-through", 56, OverlayStyle.Light, new Vector2(900, 80), new Vector2(0, 120));
        Line(card.Transform, "Notice", "The advertiser's page would open here.", 40, OverlayStyle.Muted, new Vector2(900, 60), new Vector2(0, 20));
        view.BackButton = Pill(backdrop.Transform, "Back To Game", "Back to game", new Vector2(600, 120), new Vector2(0, -620),
            OverlayStyle.Light, OverlayStyle.Ink);
        view.BackButton.OnClick.AddListener(view.Close);
        return view;
    }

    public void Close()
    {
        if (IsClosed)
        {
            return;
        }
        // Set before the destroy and the callback, so a second tap, or a callback that calls Close
        // again, returns early and _onClosed runs at most once.
        IsClosed = true;
        World.Destroy(GameObject);
        _onClosed?.Invoke();
    }
}
