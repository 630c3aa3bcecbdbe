using Stackyard.Engine;
using Stackyard.Game.Tests.Shared;
using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Overlay;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads;

/// <summary>
/// A development-build test world with the ad framework's assets and three bare scenes (splash with its consent
/// component, menu, level), entered at the splash, with the ads manager made from its template. With a profile it
/// also has the simulated SDKs, whose callbacks the frames deliver.
/// </summary>
public sealed class AdsWorld : IDisposable
{
    public AdsWorld(AdsProfile? profile = null, int seed = 1, DebugGeography geography = DebugGeography.ConsentNotRequired,
        Action<AdsManager>? configure = null, string? dataFolder = null)
    {
        Test = GameTestWorld.Create(seed, development: true, dataFolder: dataFolder);
        if (profile is { } chosen)
        {
            Sdks = AdSdkSuite.Install(World, new AdSdkOptions
            {
                Profile = chosen,
                Seed = seed,
                ForcedDebugGeography = geography,
                CloseCountdownSeconds = 2,
                RewardedSeconds = 6,
            });
            GameContext.AdSdks = Sdks;
        }
        AdsAssets.Register(World);
        Scenes =
        [
            new AdsTestScene("Splash", world => Consent = world.CreateObject("Consent").AddComponent<AdsConsentHandler>()),
            new AdsTestScene("Menu"),
            new AdsTestScene("Level"),
        ];
        foreach (var scene in Scenes)
        {
            World.Scenes.Register(scene);
        }
        World.Scenes.LoadScene(0);
        Test.Step();
        Manager = AdsManager.Instance!;
        configure?.Invoke(Manager);
        Test.Step();
    }

    public TestWorld Test { get; }

    public GameWorld World => Test.World;

    public AdSdkSuite? Sdks { get; }

    public AdsTestScene[] Scenes { get; }

    public AdsManager Manager { get; }

    public AdsConsentHandler? Consent { get; private set; }

    public int ActiveScene => World.Scenes.ActiveScene.BuildIndex;

    public FullScreenAdView? ShowingAd => Sdks!.Overlay.ShowingAd is { IsClosed: false } view ? view : null;

    public SO_AdTypesManager.ClsSoAdTypes Types => SO_AdTypesManager.Instance!.SoAdTypes;

    public void Enter(int index)
    {
        World.Scenes.LoadScene(index);
        Test.Step();
    }

    public int Logged(string line) => Test.Log.Count(line);

    public bool RunUntil(Func<bool> condition, double maxSeconds = 30) => Test.RunUntil(condition, maxSeconds);

    /// <summary>Starts the networks and waits until both report themselves up.</summary>
    public void StartNetworks()
    {
        Manager.FncInitializeAdNetworks();
        Assert.True(RunUntil(() => AdsManager._isAdmobAdsInitialized && AdsManager.IsUnityAdsInitialized, 10), "The networks did not start.");
    }

    /// <summary>Waits for an ad on the overlay and closes it the way a player would, watching a rewarded one to its end.</summary>
    public FullScreenAdView CloseNextAd(bool watchToEnd = true, double maxSeconds = 30)
    {
        Assert.True(RunUntil(() => ShowingAd is not null, maxSeconds), "No ad was shown.");
        var view = ShowingAd!;
        if (watchToEnd)
        {
            Assert.True(RunUntil(() => view.CloseButton!.GameObject.ActiveInHierarchy && (view.Format != Stackyard.Sdk.Ads.AdFormat.Rewarded || view.IsRewardEarned), 30));
            view.CloseButton!.OnClick.Invoke();
        }
        else
        {
            view.CloseButton!.OnClick.Invoke();
            view.GiveUpButton?.OnClick.Invoke();
        }
        Test.Step();
        return view;
    }

    public void Dispose() => Test.Dispose();
}
