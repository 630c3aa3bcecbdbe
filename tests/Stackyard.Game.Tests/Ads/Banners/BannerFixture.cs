using System.Numerics;
using Stackyard.Engine;
using Stackyard.Sdk.Overlay;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads.Banners;

/// <summary>
/// Both networks up in the menu of the bare ads world, on a phone-like screen (1080 x 1920 at 320 dpi, two pixels
/// per dp), with a recorder of what the panels were told.
/// </summary>
public sealed class BannerFixture : IDisposable
{
    public BannerFixture(int width = 1080, int height = 1920, float dpi = 320, AdsProfile profile = AdsProfile.Test, int seed = 1)
    {
        Ads = new AdsWorld(profile, seed, configure: m => m.ShowAppOpenAd = false);
        Ads.World.Device.SetScreen(width, height, dpi);
        Ads.StartNetworks();
        Ads.Enter(1);
        Manager.DlgBannerAffectedPanels += (position, on) => Told.Add((position, on));
    }

    public AdsWorld Ads { get; }

    public AdsManager Manager => Ads.Manager;

    public GameWorld World => Ads.World;

    public List<(BannerPositions Position, bool On)> Told { get; } = [];

    public BannerStripView? Visible => Ads.Sdks!.Overlay.VisibleBanner;

    public IReadOnlyList<BannerStripView> Strips => Ads.Sdks!.Overlay.Banners;

    public void Show(BannerTypes type, BannerPositions position, int x = 0, int y = 0, AdNetworks network = AdNetworks.Admob, int width = 250, int height = 250) =>
        Manager.FncShowBanner([network], type, width, height, position, x, y);

    /// <summary>Waits until a banner is on screen and has settled where it goes.</summary>
    public BannerStripView WaitForVisible()
    {
        Assert.True(Ads.RunUntil(() => Visible is not null, 10), "No banner came on screen.");
        Ads.Test.Step(3);
        return Visible!;
    }

    public static Vector2 V(float x, float y) => new(x, y);

    public void Dispose() => Ads.Dispose();
}
