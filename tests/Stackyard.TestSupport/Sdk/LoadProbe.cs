/*
 * Sends one load request in the chosen ad format and keeps the answer with its thread and delay.
 * Start returns at once with a probe whose private Answer is the callback. Loaded builds on Start:
 * it steps the rig until the answer comes, then asserts the type of the ad.
 */
using Stackyard.Sdk.Ads;
using Stackyard.Sdk.Ads.Mobile;

namespace Stackyard.TestSupport;

/// <summary>One load of the first network and its answer, whatever thread it came on.</summary>
public sealed class LoadProbe
{
    private readonly SdkRig _rig;
    private volatile bool _answered;

    private LoadProbe(SdkRig rig)
    {
        _rig = rig;
        RequestedAt = rig.World.Time.RealTime;
    }

    public double RequestedAt { get; }

    public bool Answered => _answered;

    public FullScreenAd? Ad { get; private set; }

    public AdError? Error { get; private set; }

    public bool OnMainThread { get; private set; }

    /// <summary>Real seconds from the request to the answer.</summary>
    public double Latency { get; private set; }

    public static LoadProbe Start(SdkRig rig, AdFormat format, string adUnitId = "unit-1")
    {
        var probe = new LoadProbe(rig);
        var request = new AdRequest();
        // A format other than these three sends no request, so Answered stays false and the wait
        // in Loaded fails.
        switch (format)
        {
            case AdFormat.AppOpen:
                rig.Mobile.LoadAppOpenAd(adUnitId, request, probe.Answer);
                break;
            case AdFormat.Interstitial:
                rig.Mobile.LoadInterstitialAd(adUnitId, request, probe.Answer);
                break;
            case AdFormat.Rewarded:
                rig.Mobile.LoadRewardedAd(adUnitId, request, probe.Answer);
                break;
        }
        return probe;
    }

    /// <summary>Loads and waits for the ad, which must come.</summary>
    public static TAd Loaded<TAd>(SdkRig rig, AdFormat format) where TAd : FullScreenAd
    {
        var probe = Start(rig, format);
        Assert.True(rig.RunUntil(() => probe.Answered), "The load did not answer.");
        // IsType accepts only the exact type, so a null ad from a failed load fails here, as does
        // a subclass of TAd.
        return Assert.IsType<TAd>(probe.Ad);
    }

    private void Answer(FullScreenAd? ad, AdError? error)
    {
        Ad = ad;
        Error = error;
        OnMainThread = _rig.World.MainThread.IsMainThread;
        Latency = _rig.World.Time.RealTime - RequestedAt;
        // Set last, so a thread that reads Answered as true also sees the four values above.
        _answered = true;
    }
}
