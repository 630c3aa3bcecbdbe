using Stackyard.Engine;
using Stackyard.Engine.Tests.Support;
using Stackyard.Game.Tests.Shared;
using Stackyard.Sdk.Ads;
using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Overlay;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads.Placements;

/// <summary>
/// The whole game with its ads, from the splash (where consent is not asked) to the main menu, the greeting ad
/// closed on the way; ads close after 2 s and a rewarded ad rewards after 4 s. Unless <c>paced</c>, Play and Next
/// bring an interstitial every time, as a publisher who set no pacing would have them.
/// </summary>
public sealed class GameAdsFixture : IDisposable
{
    /// <summary>Without <paramref name="screen"/> the screen is the test world's (540 x 960, dpi unknown).</summary>
    public GameAdsFixture(AdsProfile profile = AdsProfile.Test, int seed = 5, (int Width, int Height, float Dpi)? screen = null, bool paced = false)
    {
        Test = GameTestWorld.Create(seed, development: true);
        if (screen is var (width, height, dpi))
        {
            World.Device.SetScreen(width, height, dpi);
        }
        Sdks = AdSdkSuite.Install(World, new AdSdkOptions
        {
            Profile = profile,
            Seed = seed,
            ForcedDebugGeography = DebugGeography.ConsentNotRequired,
            CloseCountdownSeconds = 2,
            RewardedSeconds = 4,
        });
        StackyardGame.Install(World, Sdks);
        Assert.True(Test.RunUntil(() =>
        {
            if (Sdks.Overlay.ShowingAd is { IsClosed: false, CloseButton.GameObject.ActiveInHierarchy: true } ad)
            {
                ad.CloseButton!.OnClick.Invoke();
            }
            return ActiveScene == StackyardGame.MainMenuSceneIndex;
        }, 30), "The game did not reach its main menu.");
        if (!paced)
        {
            var record = VelmorScripts.SO_Firebase.Instance!.DB;
            (record.FullpageAdCooldownSeconds, record.FullpageAdGapAfterAppOpenSeconds, record.AdFreeOpeningLevels) = (0, 0, 0);
        }
        Test.Step(2);
    }

    public TestWorld Test { get; }

    public GameWorld World => Test.World;

    public AdSdkSuite Sdks { get; }

    public int ActiveScene => World.Scenes.ActiveScene.BuildIndex;

    public FullScreenAdView? ShowingAd => Sdks.Overlay.ShowingAd is { IsClosed: false } view ? view : null;

    public BannerStripView? Banner => Sdks.Overlay.VisibleBanner;

    public TestAds Rewards => World.FindObjectOfType<TestAds>() ?? throw new InvalidOperationException("No reward panel.");

    public Button Button(string name) => World.Ui.FindButton(name) ?? throw new InvalidOperationException($"No active button \"{name}\".");

    public UiScreenRect RectOf(string name) => World.Ui.ScreenRectOf(World.Find(name) ?? throw new InvalidOperationException($"No object \"{name}\"."));

    /// <summary>Presses and releases the pointer on the button as a player would.</summary>
    public void Click(string name) => Test.Click(World.Ui.ScreenRectOf(Button(name).GameObject).Center);

    public bool RunUntil(Func<bool> condition, double seconds = 20) => Test.RunUntil(condition, seconds);

    /// <summary>Waits for a full-screen ad and closes it: a rewarded one after its reward, or at once giving it up.</summary>
    public FullScreenAdView CloseAd(bool watchToEnd = true)
    {
        Assert.True(RunUntil(() => ShowingAd is not null, 15), "No ad came.");
        var ad = ShowingAd!;
        if (watchToEnd)
        {
            Assert.True(RunUntil(() => ad.CloseButton!.GameObject.ActiveInHierarchy && (ad.Format != AdFormat.Rewarded || ad.IsRewardEarned), 15));
            ad.CloseButton!.OnClick.Invoke();
        }
        else
        {
            ad.CloseButton!.OnClick.Invoke();
            ad.GiveUpButton!.OnClick.Invoke();
        }
        Test.Step(2);
        return ad;
    }

    public static bool Overlaps(UiScreenRect a, UiScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    public void Dispose() => Test.Dispose();
}
