using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// Moves its panel out of the banner's way and back: it plays "TopBannerShow" / "TopBannerHide" or
/// "BottomBannerShow" / "BottomBannerHide" on the panel's animation player as the manager reports the banner on or
/// off. Enabled, it takes the place the banner on screen asks for at once (a panel opening under a banner already
/// there never shows under it), and its home when no banner is there.
/// </summary>
public sealed class AffectedByBanner : Component
{
    public const string TopBannerShow = "TopBannerShow";
    public const string TopBannerHide = "TopBannerHide";
    public const string BottomBannerShow = "BottomBannerShow";
    public const string BottomBannerHide = "BottomBannerHide";

    public AnimationStatePlayer? myAnimator;

    private AdsManager? _subscribedTo;

    protected override void OnEnable()
    {
        // Added to a panel that is already active, it is enabled before the scene data can set its player.
        myAnimator ??= GetComponent<AnimationStatePlayer>();
        if (AdsManager.Live is not { } manager)
        {
            return;
        }
        manager.DlgBannerAffectedPanels += ShowBanner;
        _subscribedTo = manager;
        if (StateFor(manager.GetBannerPosition(), manager.IsBannerShowing) is { } state && myAnimator is { } animator && animator.Exists)
        {
            animator.JumpTo(state);
        }
    }

    protected override void OnDisable()
    {
        if (_subscribedTo.IsAlive())
        {
            _subscribedTo!.DlgBannerAffectedPanels -= ShowBanner;
        }
        _subscribedTo = null;
    }

    public void ShowBanner(BannerPositions position, bool isBannerOn)
    {
        if (StateFor(position, isBannerOn) is { } state)
        {
            Play(state);
        }
    }

    public void ShowBanner(bool isTop, bool isBannerOn) => Play(StateFor(isTop, isBannerOn));

    public void FncTopBannerIsShown() => Play(TopBannerShow);

    public void FncTopBannerIsHidden() => Play(TopBannerHide);

    public void FncBottomBannerIsShown() => Play(BottomBannerShow);

    public void FncBottomBannerIsHidden() => Play(BottomBannerHide);

    /// <summary>The state for a banner at the position, or null for positions no panel makes room for.</summary>
    private static string? StateFor(BannerPositions position, bool isBannerOn) => position switch
    {
        BannerPositions.Top or BannerPositions.TopLeft or BannerPositions.TopRight => StateFor(true, isBannerOn),
        BannerPositions.Bottom or BannerPositions.BottomLeft or BannerPositions.BottomRight => StateFor(false, isBannerOn),
        _ => null,
    };

    private static string StateFor(bool isTop, bool isBannerOn) =>
        isTop ? (isBannerOn ? TopBannerShow : TopBannerHide) : (isBannerOn ? BottomBannerShow : BottomBannerHide);

    /// <summary>Played again on a repeated notice too: the banner's size, and so the state's place, may have changed.</summary>
    private void Play(string state)
    {
        if (myAnimator is { } animator && animator.Exists)
        {
            animator.Play(state);
        }
    }
}
