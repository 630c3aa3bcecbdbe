using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// Moves its panel out of the banner's way and back: it plays "TopBannerShow" / "TopBannerHide" or
/// "BottomBannerShow" / "BottomBannerHide" on the panel's animation player as the manager reports the banner on or
/// off. Enabled, it takes the place the banner on screen asks for, and none when no banner is there.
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
        ShowBanner(manager.GetBannerPosition(), manager.IsBannerShowing);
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
        switch (position)
        {
            case BannerPositions.Top:
            case BannerPositions.TopLeft:
            case BannerPositions.TopRight:
                ShowBanner(true, isBannerOn);
                break;
            case BannerPositions.Bottom:
            case BannerPositions.BottomLeft:
            case BannerPositions.BottomRight:
                ShowBanner(false, isBannerOn);
                break;
        }
    }

    public void ShowBanner(bool isTop, bool isBannerOn) =>
        Play(isTop ? (isBannerOn ? TopBannerShow : TopBannerHide) : (isBannerOn ? BottomBannerShow : BottomBannerHide));

    public void FncTopBannerIsShown() => Play(TopBannerShow);

    public void FncTopBannerIsHidden() => Play(TopBannerHide);

    public void FncBottomBannerIsShown() => Play(BottomBannerShow);

    public void FncBottomBannerIsHidden() => Play(BottomBannerHide);

    /// <summary>Played again on a repeated notice too: the banner's size, and so the state's place, may have changed.</summary>
    private void Play(string state)
    {
        if (myAnimator is { } animator && animator.Exists)
        {
            animator.Play(state);
        }
    }
}
