/*
 * Turns the configured banner action into one call on the ads manager. Show and Load pass the
 * networks, type, size and position; Hide and Destroy pass nothing. The enable and disable hooks
 * and the action itself also maintain a flag telling whether the object is going down.
 */
using System.Numerics;

namespace VelmorAdScripts;

/// <summary>Shows, loads, hides or destroys the banner with its type, size and position.</summary>
public sealed class BannerAdHandler : Ad
{
    public BannerActions BannerAction = BannerActions.Show;
    public BannerTypes BannerType = BannerTypes.Adaptive;
    public int BannerWidth = 250;
    public int BannerHeight = 250;
    public Vector2 CustomBannerSize = new(250, 250);
    public BannerPositions BannerPosition = BannerPositions.Top;
    public int BannerPositionX;
    public int BannerPositionY;
    public int Attempts = 3;

    private bool isGoDisabling;

    /// <summary>True from the object's disabling until the next enable or action.</summary>
    public bool IsGoDisabling => isGoDisabling;

    private protected override void BeforeEnable() => isGoDisabling = false;

    private protected override void BeforeDisable() => isGoDisabling = true;

    private protected override void Action(AdsManager manager)
    {
        // Clears what an earlier disable left, so the flag reads false after an action even
        // without a new enable.
        isGoDisabling = false;
        // None matches no case, so the manager is not called.
        switch (BannerAction)
        {
            case BannerActions.Show:
                // X and Y go along for every position, not just Custom.
                manager.FncShowBanner(IncludedAdNetworks, BannerType, BannerWidth, BannerHeight, BannerPosition, BannerPositionX, BannerPositionY);
                break;
            case BannerActions.Hide:
                manager.FncHideBanner();
                break;
            case BannerActions.Destroy:
                manager.FncDestroyBanner();
                break;
            case BannerActions.Load:
                manager.FncLoadBanner(IncludedAdNetworks, BannerType, BannerWidth, BannerHeight, BannerPosition, BannerPositionX, BannerPositionY);
                break;
        }
    }
}
