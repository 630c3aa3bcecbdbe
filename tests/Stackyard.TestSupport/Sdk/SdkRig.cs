using Stackyard.Engine;
using Stackyard.Sdk.Ads.Mobile;
using Stackyard.Sdk.Ads.Unity;
using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Simulation;

namespace Stackyard.TestSupport;

/// <summary>A test world with the simulated SDKs installed; frames (and so SDK answers) advance only when the test steps them.</summary>
public sealed class SdkRig : IDisposable
{
    public SdkRig(AdsProfile profile = AdsProfile.Test, int seed = 7, DebugGeography? geography = null, string? dataFolder = null,
        double rewardedSeconds = 15)
    {
        Test = new TestWorld(seed, dataFolder: dataFolder);
        Sdks = AdSdkSuite.Install(World, new AdSdkOptions
        {
            Profile = profile,
            Seed = seed,
            ForcedDebugGeography = geography,
            RewardedSeconds = rewardedSeconds,
        });
        Test.Step();
    }

    public TestWorld Test { get; }

    public GameWorld World => Test.World;

    public AdSdkSuite Sdks { get; }

    public MobileAdsSim Mobile => Sdks.MobileAds;

    public UnityAdsSim Unity => Sdks.UnityAds;

    public ConsentSim Consent => Sdks.Consent;

    public void Step(int frames = 1) => Test.Step(frames);

    public void Run(double seconds) => Test.Run(seconds);

    public bool RunUntil(Func<bool> condition, double maxSeconds = 30) => Test.RunUntil(condition, maxSeconds);

    /// <summary>Presses and releases a button through the pointer, as a player would, so whatever covers it takes the touch.</summary>
    public void Press(Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button.GameObject.ActiveInHierarchy, $"{button.Name} is not on screen.");
        Test.Click(World.Ui.ScreenRectOf(button.GameObject).Center);
    }

    /// <summary>Starts the first network and waits for its answer.</summary>
    public InitializationStatus? StartMobile()
    {
        var answered = false;
        InitializationStatus? status = null;
        Mobile.Initialize(s =>
        {
            status = s;
            Volatile.Write(ref answered, true);
        });
        Assert.True(RunUntil(() => Volatile.Read(ref answered)), "The first network did not answer its start-up.");
        return status;
    }

    public void StartUnity()
    {
        var listener = new UnityRecorder(this);
        Unity.Initialize("1234567", testMode: true, listener);
        Assert.True(RunUntil(() => Unity.IsInitialized), "The second network did not start.");
    }

    public void Dispose() => Test.Dispose();
}
