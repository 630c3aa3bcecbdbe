using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// Keeps a privacy options button (the settings panel's) usable exactly while the consent module says the player
/// has options to change and no consent question is already open.
/// </summary>
public sealed class PrivacyOptionsAvailability : Component
{
    public Button? button;

    protected override void Update()
    {
        if (button is null)
        {
            return;
        }
        var consent = AdsManager.Live?.adsConsentHandler;
        button.Interactable = consent.IsAlive() && consent!.ArePrivacyOptionsRequired && !consent.IsGathering;
    }
}
