using System.Numerics;
using Stackyard.Engine;

/// <summary>
/// Says so in the game when a link could not be opened (no browser, or one that refuses to start, as a browser does
/// for root): a card for a few seconds with the address to type in by hand. It lets touches through, so it never
/// stands in the way of the buttons under it.
/// </summary>
public sealed class LinkFailureNotice : Component
{
    public const string NoticeName = "LinkFailureNotice";
    public const string Caption = "Could not open the browser.";
    public const float ShownSeconds = 5f;

    private const int LongestShownAddress = 48;

    private GameObject? _card;
    private UiText? _address;
    private float _left;

    /// <summary>The notice on <paramref name="root"/>, hidden; build it last so it is drawn over the scene's panels.</summary>
    public static LinkFailureNotice Add(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var card = UiKit.Card(root, NoticeName, new Vector2(940, 230), new Vector2(0, -520), UiKit.Ink.WithAlpha(0.94f));
        card.RaycastTarget = false;
        var caption = UiKit.Label(card.Transform, "Caption", Caption, new Vector2(900, 80), new Vector2(0, 40), 50, UiKit.Paper);
        caption.RaycastTarget = false;
        var address = UiKit.Label(card.Transform, "Address", "", new Vector2(900, 60), new Vector2(0, -45), 36, UiKit.Paper.WithAlpha(0.8f));
        address.RaycastTarget = false;
        var notice = root.GameObject.AddComponent<LinkFailureNotice>();
        notice._card = card.GameObject;
        notice._address = address;
        card.GameObject.SetActive(false);
        return notice;
    }

    /// <summary>Whether the notice is on screen (for the state snapshot).</summary>
    public bool IsShown => _card is { ActiveInHierarchy: true };

    protected override void OnEnable() => World.Device.LinkFailed += Show;

    protected override void OnDisable() => World.Device.LinkFailed -= Show;

    protected override void Update()
    {
        if (_left <= 0)
        {
            return;
        }
        _left -= World.Time.RealDeltaTime;
        if (_left <= 0)
        {
            _card?.SetActive(false);
        }
    }

    private void Show(Uri? address)
    {
        if (_card is null || _address is null)
        {
            return;
        }
        var shown = address is null ? "" : address.Host + address.PathAndQuery.TrimEnd('/');
        if (shown.Length > LongestShownAddress)
        {
            shown = shown[..(LongestShownAddress - 3)] + "...";
        }
        _address.Text = shown.Length == 0 ? "The link is not a web address." : "Visit " + shown;
        _card.SetActive(true);
        _left = ShownSeconds;
    }
}
