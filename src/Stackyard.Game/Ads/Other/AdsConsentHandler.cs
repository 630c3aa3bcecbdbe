using Stackyard.Engine;
using Stackyard.Sdk.Consent;

namespace VelmorAdScripts;

/// <summary>
/// Gathers the player's consent through the consent module before the first network starts, shows the module's
/// message when something fails, and keeps the privacy button usable while the player may change the choice.
/// Overlapping gatherings share one: a second caller waits for the running one instead of stacking a form.
/// </summary>
public sealed class AdsConsentHandler : Component
{
    public static readonly List<string> TestDeviceIds = ["SIMULATOR", "5F2E0A7C41B93D86"];

    public Canvas? myCanvas;
    public Button? _privacyButton;
    public GameObject? _errorPopup;
    public UiText? _errorText;

    private readonly List<Action<string?>> _waiting = [];
    private bool _isGathering;

    public bool CanRequestAds => Consent?.CanRequestAds == true;

    public List<string> TestDeviceIDs => TestDeviceIds;

    private static ConsentSim? Consent
    {
        get
        {
            try
            {
                return GameContext.AdSdks.Consent;
            }
            catch (InvalidOperationException)
            {
                return null;
            }
        }
    }

    public void GatherConsent(Action<string?>? onComplete)
    {
        if (Temp.IsDebugBuild)
        {
            World.Log.Info("Gathering consent.");
        }
        _waiting.Add(onComplete ?? (_ => { }));
        if (_isGathering)
        {
            return;
        }
        _isGathering = true;
        try
        {
            var consent = Consent ?? throw new InvalidOperationException("no consent module");
            consent.RequestConsentInfoUpdate(RequestParameters(), updateError => AdsManager.Instance?.ExecuteInUpdate(() =>
            {
                UpdatePrivacyButton();
                if (updateError is not null)
                {
                    Complete(updateError.Message);
                }
                else if (consent.CanRequestAds)
                {
                    Complete(null);
                }
                else
                {
                    consent.LoadAndShowConsentFormIfRequired(formError => AdsManager.Instance?.ExecuteInUpdate(() =>
                    {
                        UpdatePrivacyButton();
                        Complete(formError?.Message);
                    }));
                }
            }));
        }
        catch (Exception e)
        {
            Complete(e.Message);
        }
    }

    /// <summary>Reopens the privacy options, where a player who answered before can change the choice.</summary>
    public void ShowPrivacyOptionsForm(Action<string?>? onComplete)
    {
        if (Temp.IsDebugBuild)
        {
            World.Log.Info("Showing privacy options form.");
        }
        try
        {
            Consent!.ShowPrivacyOptionsForm(formError => AdsManager.Instance?.ExecuteInUpdate(() =>
            {
                UpdatePrivacyButton();
                onComplete?.Invoke(formError?.Message);
                UpdateErrorPopup(formError?.Message);
            }));
        }
        catch (Exception e)
        {
            UpdateErrorPopup(e.Message);
        }
    }

    public void ResetConsentInformation()
    {
        Consent?.Reset();
        UpdatePrivacyButton();
    }

    /// <summary>The button stays usable while the player may still change the choice.</summary>
    public void UpdatePrivacyButton() => RunOnMainThread(() =>
    {
        if (_privacyButton.IsAlive())
        {
            _privacyButton.Interactable = Consent?.PrivacyOptionsRequirementStatus == PrivacyOptionsRequirementStatus.Required;
        }
    });

    public void UpdateErrorPopup(string? message) => RunOnMainThread(() =>
    {
        if (string.IsNullOrEmpty(message))
        {
            return;
        }
        if (myCanvas.IsAlive())
        {
            myCanvas.Enabled = true;
        }
        if (_errorText.IsAlive())
        {
            _errorText.Text = message;
        }
    });

    public void Close()
    {
        if (myCanvas.IsAlive())
        {
            myCanvas.Enabled = false;
        }
    }

    protected override void Start()
    {
        Close();
        if (_privacyButton.IsAlive())
        {
            _privacyButton.Interactable = false;
        }
    }

    private static ConsentRequestParameters RequestParameters() => new()
    {
        TagForUnderAgeOfConsent = false,
        ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = DebugGeography.Disabled, TestDeviceHashedIds = [.. TestDeviceIds] },
    };

    private static void RunOnMainThread(Action work)
    {
        if (AdsManager.Instance is { } manager)
        {
            manager.ExecuteInUpdate(work);
        }
        else if (GameContext.World.MainThread.IsMainThread)
        {
            work();
        }
    }

    private void Complete(string? error)
    {
        _isGathering = false;
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var callback in waiting)
        {
            callback(error);
        }
        UpdateErrorPopup(error);
    }
}
