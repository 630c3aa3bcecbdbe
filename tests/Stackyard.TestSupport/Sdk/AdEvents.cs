using Stackyard.Sdk.Ads.Mobile;

namespace Stackyard.TestSupport;

/// <summary>Subscribes to every event of one ad and writes them into a <see cref="CallbackLog"/>.</summary>
public static class AdEvents
{
    public static CallbackLog Record(SdkRig rig, FullScreenAd ad)
    {
        var log = new CallbackLog(rig.World);
        ad.Opened += () => log.Add("opened");
        ad.ImpressionRecorded += () => log.Add("impression");
        ad.Paid += _ => log.Add("paid");
        ad.Clicked += () => log.Add("clicked");
        ad.Closed += () => log.Add("closed");
        ad.FailedToShow += e => log.Add($"failed {e.Code}");
        return log;
    }
}
