using Stackyard.Engine;
using Stackyard.Sdk.Ads.Mobile;
using Stackyard.Sdk.Consent;

namespace VelmorAdScripts;

/// <summary>
/// Consent for a build without the ads manager: when it starts it brings the consent information up to date, shows
/// the consent form if it is required, and starts the first ad network itself once ads may be requested. Failures
/// are logged and end the attempt; nothing here touches the world, so the module may answer on any thread.
/// </summary>
public sealed class AdsConsentHandler_Web : Component
{
    private Log? _log;
    private ConsentSim? _consent;
    private MobileAdsSim? _mobileAds;

    /// <summary>Forgets the stored consent; the next start asks again.</summary>
    public void ResetConsentForm()
    {
        try
        {
            _consent?.Reset();
        }
        catch (Exception e)
        {
            _log?.Error($"Exception in ResetConsentForm(): {e.Message}");
        }
    }

    protected override void Awake()
    {
        _log = World.Log;
        var sdks = GameContext.AdSdksOf(World);
        _consent = sdks?.Consent;
        _mobileAds = sdks?.MobileAds;
    }

    protected override void Start()
    {
        try
        {
            if (_consent is not { } consent)
            {
                _log?.Error("AdsConsentHandler_Web: no consent module in this world.");
                return;
            }
            consent.RequestConsentInfoUpdate(new ConsentRequestParameters { TagForUnderAgeOfConsent = false }, OnInfoUpdated);
        }
        catch (Exception e)
        {
            _log?.Error($"Exception in Start(): {e.Message}");
        }
    }

    private void OnInfoUpdated(ConsentFormError? updateError)
    {
        if (updateError is not null)
        {
            _log?.Error(updateError.Message);
            return;
        }
        try
        {
            _consent!.LoadAndShowConsentFormIfRequired(OnFormDismissed);
        }
        catch (Exception e)
        {
            _log?.Error($"Exception in LoadAndShowConsentFormIfRequired(): {e.Message}");
        }
    }

    private void OnFormDismissed(ConsentFormError? formError)
    {
        if (formError is not null)
        {
            _log?.Error(formError.Message);
            return;
        }
        try
        {
            if (_consent!.CanRequestAds)
            {
                _mobileAds?.Initialize(_ => { });
            }
        }
        catch (Exception e)
        {
            _log?.Error($"Exception in Initialize(): {e.Message}");
        }
    }
}
