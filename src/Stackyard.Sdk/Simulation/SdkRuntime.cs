using Stackyard.Engine;
using Stackyard.Sdk.Overlay;

namespace Stackyard.Sdk.Simulation;

/// <summary>What the simulated SDKs of one world share: the world, the dispatcher, the overlay and the profile in force.</summary>
internal sealed class SdkRuntime(GameWorld world, AdSdkOptions options, SdkOverlay overlay)
{
    private static readonly CallbackThread[] AnyThread = [CallbackThread.Main, CallbackThread.Worker, CallbackThread.Pool];

    private volatile int _profile = (int)options.Profile;

    public GameWorld World { get; } = world;

    public AdSdkOptions Options { get; } = options;

    public SdkOverlay Overlay { get; } = overlay;

    public SdkDispatcher Dispatcher { get; } = new(world);

    public AdsProfile Profile
    {
        get => (AdsProfile)_profile;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Not a profile.");
            }
            _profile = (int)value;
        }
    }

    public ProfileSettings Settings => ProfileSettings.For(Profile);

    /// <summary>The thread of one callback: <paramref name="usual"/>, or any thread at all under a profile that says so.</summary>
    public CallbackThread ThreadFor(CallbackThread usual, SeededDraws draws) => Settings.AnyThread ? draws.Pick(AnyThread) : usual;

    /// <summary>Throws the simulated SDK fault of a profile that has them, as a real SDK call sometimes does.</summary>
    public void MaybeThrow(SdkChannel channel, SeededDraws draws, string call)
    {
        if (draws.Chance(Settings.ThrowShare))
        {
            throw new InvalidOperationException($"{channel.Name} SDK: {call} failed inside the SDK (simulated fault).");
        }
    }

    /// <summary>Runs <paramref name="work"/> on the main thread after <paramref name="delaySeconds"/>; for the SDK's own UI work.</summary>
    public void OnMain(SdkChannel channel, string label, Action work, double delaySeconds = 0) =>
        Dispatcher.Schedule(channel, delaySeconds, CallbackThread.Main, label, work);

    public double Draw(SeededDraws draws, (double Min, double Max) range) => draws.Between(range.Min, range.Max);

    /// <summary>How a load asked for now will be answered, or null when it is one of those that never are.</summary>
    public LoadOutcome? DrawLoad(SeededDraws draws)
    {
        var settings = Settings;
        if (draws.Chance(settings.NeverAnswerShare))
        {
            return null;
        }
        var late = draws.Chance(settings.LateShare);
        var latency = Draw(draws, late ? settings.LateLatency : settings.LoadLatency);
        var fills = draws.Chance(settings.FillShare);
        var result = !World.Device.NetworkReachable ? LoadResult.Offline : fills ? LoadResult.Filled : LoadResult.NoFill;
        return new LoadOutcome(latency, result);
    }
}
