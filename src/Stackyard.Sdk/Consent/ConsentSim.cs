using System.Security.Cryptography;
using System.Text;
using Stackyard.Sdk.Simulation;

namespace Stackyard.Sdk.Consent;

/// <summary>
/// The consent module, simulated in process. It keeps the player's answer in its own save file
/// (<c>SdkConsent</c>, apart from the game's settings) and always answers on a worker thread, after a seeded
/// latency on the world's real clock; its forms are modal dialogs on the SDK overlay, built on the main thread.
/// Consent is required unless a test device's debug geography, or the development setting, says otherwise.
/// One form at a time: a second form asked for while one is up is refused with an error. An answer, consent or
/// refusal, is asked for once: after it the consent form is not shown again until the answer is reset, and the
/// privacy options form is where the player changes it.
/// </summary>
public sealed class ConsentSim
{
    public const string NetworkName = "Consent";

    private const double ShortDelay = 0.05;

    private static readonly (double Min, double Max) FormLoadLatency = (0.1, 0.4);

    private readonly SdkRuntime _runtime;
    private readonly SeededDraws _draws;
    private readonly SdkChannel _channel = new(NetworkName);
    private readonly Lock _lock = new();
    private ConsentStatus _status;
    private ConsentStatus _stored;
    private PrivacyOptionsRequirementStatus _privacyOptions = PrivacyOptionsRequirementStatus.Unknown;
    private bool _updated;
    private bool _formBusy;
    private bool _debugHintLogged;
    private string? _deviceHashedId;

    internal ConsentSim(SdkRuntime runtime, int seed)
    {
        _runtime = runtime;
        _draws = new SeededDraws(seed, 3);
        _stored = LoadRecord().StoredStatus;
        _status = _stored;
    }

    /// <summary>
    /// This device's id as the module hashes it; list it among the test devices to use debug settings here. Worked
    /// out when first asked for: the hash brings in the crypto library, which a start without debug settings never needs.
    /// </summary>
    public string DeviceHashedId => _deviceHashedId ??= HashOfThisDevice();

    public ConsentStatus ConsentStatus
    {
        get
        {
            lock (_lock)
            {
                return _status;
            }
        }
    }

    /// <summary>Whether ads may be requested: consent obtained, or not required.</summary>
    public bool CanRequestAds => ConsentStatus is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus
    {
        get
        {
            lock (_lock)
            {
                return _privacyOptions;
            }
        }
    }

    /// <summary>
    /// Asks for the player's consent information; <paramref name="onComplete"/> receives null once
    /// <see cref="ConsentStatus"/> is up to date, or the error.
    /// </summary>
    public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<ConsentFormError?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(onComplete);
        BeforeCall("RequestConsentInfoUpdate");
        var settings = _runtime.Settings;
        if (!settings.Answers)
        {
            return;
        }
        var latency = _runtime.Draw(_draws, settings.ConsentLatency);
        if (_draws.Chance(settings.ConsentFailureShare) || !_runtime.World.Device.NetworkReachable)
        {
            Answer("info update", () => onComplete(new ConsentFormError(ConsentFormError.NetworkError,
                "Could not reach the consent service: check the internet connection.")), latency);
            return;
        }
        var required = !parameters.TagForUnderAgeOfConsent && GeographyFor(parameters) != DebugGeography.ConsentNotRequired;
        Answer("info update", () =>
        {
            lock (_lock)
            {
                _updated = true;
                _privacyOptions = required ? PrivacyOptionsRequirementStatus.Required : PrivacyOptionsRequirementStatus.NotRequired;
                _status = !required ? ConsentStatus.NotRequired
                    : _stored == ConsentStatus.Obtained ? ConsentStatus.Obtained
                    : ConsentStatus.Required;
            }
            onComplete(null);
        }, latency);
    }

    /// <summary>Shows the consent form when consent is required; <paramref name="onDismissed"/> receives null once it is answered (or was not needed).</summary>
    public void LoadAndShowConsentFormIfRequired(Action<ConsentFormError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        BeforeCall("LoadAndShowConsentFormIfRequired");
        if (!_runtime.Settings.Answers)
        {
            return;
        }
        ConsentFormError? refusal = null;
        var needsForm = false;
        lock (_lock)
        {
            if (!_updated)
            {
                refusal = NotUpdated();
            }
            else if (_status == ConsentStatus.Required && _stored != ConsentStatus.Required)
            {
                // A stored refusal is the player's answer: later starts ask nothing; the privacy options form changes it.
                refusal = _formBusy ? FormBusy() : null;
                needsForm = refusal is null;
                _formBusy = true;
            }
        }
        if (!needsForm)
        {
            Answer("consent form", () => onDismissed(refusal), ShortDelay);
            return;
        }
        OpenForm(ConsentFormKind.Consent, onDismissed);
    }

    /// <summary>Shows the privacy options form, where a player changes an earlier answer; only where consent is required.</summary>
    public void ShowPrivacyOptionsForm(Action<ConsentFormError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        BeforeCall("ShowPrivacyOptionsForm");
        if (!_runtime.Settings.Answers)
        {
            return;
        }
        ConsentFormError? refusal;
        lock (_lock)
        {
            refusal = !_updated ? NotUpdated()
                : _privacyOptions != PrivacyOptionsRequirementStatus.Required
                    ? new ConsentFormError(ConsentFormError.InvalidOperation, "Privacy options are not required for this player.")
                : _formBusy ? FormBusy()
                : null;
            if (refusal is null)
            {
                _formBusy = true;
            }
        }
        if (refusal is not null)
        {
            Answer("privacy options form", () => onDismissed(refusal), ShortDelay);
            return;
        }
        OpenForm(ConsentFormKind.PrivacyOptions, onDismissed);
    }

    /// <summary>Forgets the stored answer: the status is unknown until the next information update.</summary>
    public void Reset()
    {
        BeforeCall("Reset");
        lock (_lock)
        {
            _stored = ConsentStatus.Unknown;
            _status = ConsentStatus.Unknown;
            _privacyOptions = PrivacyOptionsRequirementStatus.Unknown;
            _updated = false;
        }
        _runtime.World.Storage.SaveFiles.Save(ConsentRecord.Id, ConsentRecord.Shipped());
    }

    private void OpenForm(ConsentFormKind kind, Action<ConsentFormError?> onDismissed)
    {
        var label = kind == ConsentFormKind.Consent ? "consent form" : "privacy options form";
        if (_draws.Chance(_runtime.Settings.ConsentFailureShare))
        {
            lock (_lock)
            {
                _formBusy = false;
            }
            Answer(label, () => onDismissed(new ConsentFormError(ConsentFormError.InternalError, "The consent form could not be loaded.")),
                _runtime.Draw(_draws, FormLoadLatency));
            return;
        }
        _runtime.OnMain(_channel, label, () => _runtime.Overlay.OpenForm(kind, ConsentStatus, consented =>
        {
            Record(consented ? ConsentStatus.Obtained : ConsentStatus.Required);
            Answer(label, () => onDismissed(null));
        }), _runtime.Draw(_draws, FormLoadLatency));
    }

    private void Record(ConsentStatus status)
    {
        lock (_lock)
        {
            _stored = status;
            _status = status;
            _formBusy = false;
        }
        _runtime.World.Storage.SaveFiles.Save(ConsentRecord.Id, ConsentRecord.Answered(status, _runtime.World.WallClock.GetUtcNow()));
    }

    private DebugGeography GeographyFor(ConsentRequestParameters parameters)
    {
        if (_runtime.Options.ForcedDebugGeography is { } forced)
        {
            return forced;
        }
        var debug = parameters.ConsentDebugSettings;
        if (debug is null || debug.DebugGeography == DebugGeography.Disabled)
        {
            return DebugGeography.ConsentRequired;
        }
        if (debug.TestDeviceHashedIds.Contains(DeviceHashedId, StringComparer.Ordinal))
        {
            return debug.DebugGeography;
        }
        if (!_debugHintLogged)
        {
            _debugHintLogged = true;
            _runtime.World.Log.Info($"{NetworkName} SDK: debug geography ignored; to use it on this device, add {DeviceHashedId} to the test devices.");
        }
        return DebugGeography.ConsentRequired;
    }

    private ConsentRecord LoadRecord()
    {
        var saveFiles = _runtime.World.Storage.SaveFiles;
        var record = saveFiles.Load(ConsentRecord.Id, ConsentRecord.Shipped);
        if (record.Problem() is { } problem)
        {
            saveFiles.SetAside(ConsentRecord.Id, problem);
            return ConsentRecord.Shipped();
        }
        return record;
    }

    private static ConsentFormError NotUpdated() =>
        new(ConsentFormError.InvalidOperation, "Request a consent information update before showing a form.");

    private static ConsentFormError FormBusy() => new(ConsentFormError.InvalidOperation, "A consent form is already showing.");

    private static string HashOfThisDevice()
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes($"{Environment.MachineName}/{Environment.UserName}"));
        return Convert.ToHexString(hash, 0, 16);
    }

    private void BeforeCall(string call) => _runtime.MaybeThrow(_channel, _draws, call);

    private void Answer(string label, Action answer, double delay = 0) =>
        _runtime.Dispatcher.Schedule(_channel, delay, _runtime.ThreadFor(CallbackThread.Worker, _draws), label, answer);
}
