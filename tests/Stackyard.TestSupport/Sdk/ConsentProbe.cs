/*
 * Passes its own Answer method to the consent module as the callback and keeps what arrives, so a
 * test can step the rig until Answered is true and then read the result.
 */
using Stackyard.Sdk.Consent;

namespace Stackyard.TestSupport;

/// <summary>One answer of the consent module, with the thread it came on.</summary>
public sealed class ConsentProbe(SdkRig rig)
{
    private volatile bool _answered;

    public bool Answered => _answered;

    public ConsentFormError? Error { get; private set; }

    public bool OnMainThread { get; private set; }

    public void Answer(ConsentFormError? error)
    {
        Error = error;
        OnMainThread = rig.World.MainThread.IsMainThread;
        // Set last: the volatile write publishes Error and OnMainThread, so a thread that sees
        // Answered as true sees both.
        _answered = true;
    }

    public static ConsentProbe Update(SdkRig rig, ConsentRequestParameters? parameters = null)
    {
        var probe = new ConsentProbe(rig);
        rig.Consent.RequestConsentInfoUpdate(parameters ?? new ConsentRequestParameters(), probe.Answer);
        Assert.True(rig.RunUntil(() => probe.Answered), "The information update did not answer.");
        return probe;
    }

    /// <summary>
    /// Returns without waiting, unlike Update, so the caller steps the rig until Answered.
    /// </summary>
    public static ConsentProbe ShowForm(SdkRig rig)
    {
        var probe = new ConsentProbe(rig);
        rig.Consent.LoadAndShowConsentFormIfRequired(probe.Answer);
        return probe;
    }
}
