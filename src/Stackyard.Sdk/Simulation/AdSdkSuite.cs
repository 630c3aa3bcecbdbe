using Stackyard.Engine;
using Stackyard.Sdk.Ads.Mobile;
using Stackyard.Sdk.Ads.Unity;
using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Overlay;

namespace Stackyard.Sdk.Simulation;

/// <summary>
/// The simulated ad SDKs of one world: the two networks, the consent module and the overlay they draw on. The
/// composition root installs one per world and hands it to the game; it lives and ends with its world.
/// </summary>
public sealed class AdSdkSuite
{
    private readonly SdkRuntime _runtime;

    private AdSdkSuite(GameWorld world, AdSdkOptions options)
    {
        world.Storage.SaveFiles.RegisterRecordTypes(ConsentRecordContext.Default);
        var overlay = new SdkOverlay(world, options);
        _runtime = new SdkRuntime(world, options, overlay);
        MobileAds = new MobileAdsSim(_runtime, options.Seed);
        overlay.Canvas.GameObject.AddComponent<SdkHost>().MobileAds = MobileAds;
        _runtime.Dispatcher.Start();
        UnityAds = new UnityAdsSim(_runtime, options.Seed);
        Consent = new ConsentSim(_runtime, options.Seed);
    }

    /// <summary>The world these SDKs belong to.</summary>
    public GameWorld World => _runtime.World;

    public MobileAdsSim MobileAds { get; }

    public UnityAdsSim UnityAds { get; }

    public ConsentSim Consent { get; }

    public SdkOverlay Overlay => _runtime.Overlay;

    /// <summary>The behaviour in force; changing it applies to every call from then on (an answer on its way still arrives).</summary>
    public AdsProfile Profile
    {
        get => _runtime.Profile;
        set => _runtime.Profile = value;
    }

    /// <summary>How many of the app's callbacks threw inside the SDKs (each is also logged as an error).</summary>
    public int CallbackFaults => _runtime.Dispatcher.CallbackFaults;

    /// <summary>Creates the SDKs of <paramref name="world"/>; call once per world, on its main thread, before its first frame.</summary>
    public static AdSdkSuite Install(GameWorld world, AdSdkOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        return new AdSdkSuite(world, options);
    }
}
