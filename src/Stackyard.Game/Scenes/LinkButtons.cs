using System.Numerics;
using Stackyard.Engine;

/// <summary>
/// A row of the privacy-policy and more-games buttons that shows "More games" only while it has somewhere to go (a
/// web address in the remote record, which may arrive after the scene opens), with the privacy button centred when it
/// stands alone. A button that does nothing is never offered.
/// </summary>
public sealed class LinkButtons : Component
{
    public Button? Privacy { get; set; }

    public Button? MoreGames { get; set; }

    /// <summary>Where the two buttons stand side by side, from the row's centre; alone, the privacy button takes x = 0.</summary>
    public float Spread { get; set; } = 200f;

    /// <summary>
    /// The two buttons, <paramref name="size"/> each, side by side round <paramref name="centre"/> of
    /// <paramref name="parent"/>, opening their pages with <paramref name="openPrivacy"/> and <paramref name="openMoreGames"/>.
    /// </summary>
    public static LinkButtons Add(Transform parent, Vector2 size, Vector2 centre, float spread, Action openPrivacy, Action openMoreGames)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var privacy = UiKit.TextButton(parent, "PrivacyPolicyButton", "Privacy policy", size, centre, UiKit.Calm, openPrivacy);
        var more = UiKit.TextButton(parent, "MoreGamesButton", "More games", size, centre, UiKit.Calm, openMoreGames);
        var row = parent.GameObject.AddComponent<LinkButtons>();
        row.Privacy = privacy;
        row.MoreGames = more;
        row.Spread = spread;
        row._centre = centre;
        row.Arrange();
        return row;
    }

    private Vector2 _centre;
    private bool _arranged;
    private string? _seenText;

    protected override void Update() => Arrange();

    /// <summary>Lays the row out again only when the record's text changed, so a frame parses no address.</summary>
    private void Arrange()
    {
        var text = GameLinks.MoreGamesText;
        if ((_arranged && ReferenceEquals(text, _seenText)) || Privacy is null || MoreGames is null)
        {
            return;
        }
        _arranged = true;
        _seenText = text;
        var hasMore = GameLinks.HasMoreGamesLink;
        MoreGames.GameObject.SetActive(hasMore);
        var privacyRect = Privacy.GameObject.RequireComponent<UiRect>();
        privacyRect.AnchoredPosition = _centre + new Vector2(hasMore ? -Spread : 0, 0);
        MoreGames.GameObject.RequireComponent<UiRect>().AnchoredPosition = _centre + new Vector2(Spread, 0);
    }
}
