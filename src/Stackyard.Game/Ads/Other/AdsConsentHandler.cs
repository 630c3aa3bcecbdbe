using Stackyard.Engine;
using Stackyard.Sdk.Consent;

namespace VelmorAdScripts;

/// <summary>
/// Gathers the player's consent through the consent module before the first ad network may request ads, shows the
/// module's message in an error popup when that fails, and keeps the privacy button usable while the player has a
/// choice to make or to change. One gathering runs at a time: a caller who asks while one is under way hears the
/// outcome of that one, so no two forms ever stack. Every gathering ends with an answer: an information update that
/// does not arrive within <see cref="ConsentInfoTimeoutSeconds"/>, a module call that throws, and consent that is
/// settled while ads still cannot be requested are reported to the caller as errors, so it moves on.
/// </summary>
public sealed class AdsConsentHandler : Component
{
    /// <summary>Real seconds an information update may take before the gathering gives up on it.</summary>
    public const float ConsentInfoTimeoutSeconds = 10f;

    /// <summary>What the caller hears when the player's answer leaves ads impossible; no popup shows it, it was the player's choice.</summary>
    public const string ConsentNotGivenMessage = "Consent was not given, so ads cannot be requested.";

    /// <summary>The hashed id of the publisher's test device (configuration).</summary>
    public const string TestDeviceHashedId = "7C1D6E0A9B3F48E2A5D4C6B8E0F1A2B3";

    public Canvas? myCanvas;
    public Button? _privacyButton;
    public GameObject? _errorPopup;
    public UiText? _errorText;

    private readonly Lock _lock = new();
    private List<Action<string?>>? _waiting;
    private int _gathering;
    private double _infoDeadline = double.PositiveInfinity;
    private GameWorld? _world;
    private ConsentSim? _module;

    /// <summary>The test devices for ads and consent; the first network's request configuration takes them too.</summary>
    public static IReadOnlyList<string> TestDeviceIds { get; } = ["SIMULATOR", TestDeviceHashedId];

    public IReadOnlyList<string> TestDeviceIDs => TestDeviceIds;

    /// <summary>Consent obtained, or not required, as far as the consent module knows.</summary>
    public bool CanRequestAds => _module?.ConsentStatus is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    /// <summary>The consent module says the player has privacy options to change (consent is required where they are).</summary>
    public bool ArePrivacyOptionsRequired => _module?.PrivacyOptionsRequirementStatus == PrivacyOptionsRequirementStatus.Required;

    /// <summary>A gathering or a privacy options form is under way.</summary>
    public bool IsGathering
    {
        get
        {
            lock (_lock)
            {
                return _waiting is not null;
            }
        }
    }

    /// <summary>
    /// Brings the consent information up to date and shows the consent form when it is required; <paramref name="onComplete"/>
    /// receives null on success or the error text, and may be called on any thread.
    /// </summary>
    public void GatherConsent(Action<string?>? onComplete)
    {
        var gathering = 0;
        try
        {
            if (Temp.IsDebugBuild)
            {
                World.Log.Info("Gathering consent.");
            }
            if (!Join(onComplete, ConsentInfoTimeoutSeconds, out gathering))
            {
                return;
            }
            var module = _module ?? throw new InvalidOperationException("The consent module is not available.");
            module.RequestConsentInfoUpdate(RequestParameters(), updateError => OnInfoUpdated(gathering, updateError));
        }
        catch (Exception e)
        {
            LogException(nameof(GatherConsent));
            Finish(gathering, e.Message);
        }
    }

    /// <summary>
    /// Shows the privacy options form, where a player who answered before changes the choice; <paramref name="onComplete"/>
    /// receives null once the form is answered, or the error text.
    /// </summary>
    public void ShowPrivacyOptionsForm(Action<string?>? onComplete)
    {
        var gathering = 0;
        try
        {
            if (Temp.IsDebugBuild)
            {
                World.Log.Info("Showing privacy options form.");
            }
            if (!Join(onComplete, infoTimeout: null, out gathering))
            {
                return;
            }
            var module = _module ?? throw new InvalidOperationException("The consent module is not available.");
            module.ShowPrivacyOptionsForm(formError =>
            {
                UpdatePrivacyButton();
                Finish(gathering, formError?.Message);
            });
        }
        catch (Exception e)
        {
            LogException(nameof(ShowPrivacyOptionsForm));
            Finish(gathering, e.Message);
        }
    }

    /// <summary>Forgets the stored consent; the next gathering asks again.</summary>
    public void ResetConsentInformation()
    {
        try
        {
            _module?.Reset();
            UpdatePrivacyButton();
        }
        catch (Exception)
        {
            LogException(nameof(ResetConsentInformation));
        }
    }

    /// <summary>On the main thread: the privacy button is usable while consent is required or the player may change an answer.</summary>
    public void UpdatePrivacyButton() => OnMainThread(() =>
    {
        if (_privacyButton is not null)
        {
            _privacyButton.Interactable = _module is { } module
                && (module.ConsentStatus == ConsentStatus.Required || module.PrivacyOptionsRequirementStatus == PrivacyOptionsRequirementStatus.Required);
        }
    });

    /// <summary>On the main thread: shows <paramref name="message"/> in the error popup; an empty message shows nothing.</summary>
    public void UpdateErrorPopup(string? message) => OnMainThread(() =>
    {
        if (string.IsNullOrEmpty(message))
        {
            return;
        }
        if (myCanvas is not null)
        {
            myCanvas.Enabled = true;
        }
        if (_errorText is not null)
        {
            _errorText.Text = message;
        }
    });

    public void Close()
    {
        if (myCanvas is not null)
        {
            myCanvas.Enabled = false;
        }
    }

    protected override void Awake()
    {
        _world = World;
        _module = GameContext.AdSdksOf(World)?.Consent;
    }

    protected override void Start()
    {
        Close();
        if (_privacyButton is not null)
        {
            _privacyButton.Interactable = false;
        }
    }

    protected override void Update()
    {
        int expired;
        lock (_lock)
        {
            if (_waiting is null || World.Time.RealTime < _infoDeadline)
            {
                return;
            }
            expired = _gathering;
            _infoDeadline = double.PositiveInfinity;
        }
        Finish(expired, $"The consent information did not arrive within {ConsentInfoTimeoutSeconds:0} s.");
    }

    private static ConsentRequestParameters RequestParameters() => new()
    {
        TagForUnderAgeOfConsent = false,
        ConsentDebugSettings = new ConsentDebugSettings
        {
            DebugGeography = DebugGeography.Disabled,
            TestDeviceHashedIds = [.. TestDeviceIds],
        },
    };

    /// <summary>Adds a caller to the gathering under way, or starts one (true) whose number comes back in <paramref name="gathering"/>.</summary>
    private bool Join(Action<string?>? onComplete, float? infoTimeout, out int gathering)
    {
        lock (_lock)
        {
            var starts = _waiting is null;
            _waiting ??= [];
            if (onComplete is not null)
            {
                _waiting.Add(onComplete);
            }
            if (starts)
            {
                _gathering++;
                _infoDeadline = infoTimeout is { } seconds ? World.Time.RealTime + seconds : double.PositiveInfinity;
            }
            else if (Temp.IsDebugBuild)
            {
                World.Log.Info("Consent is already being gathered; this request waits for that outcome.");
            }
            gathering = _gathering;
            return starts;
        }
    }

    private void OnInfoUpdated(int gathering, ConsentFormError? updateError)
    {
        lock (_lock)
        {
            if (gathering != _gathering || _waiting is null)
            {
                return;
            }
            _infoDeadline = double.PositiveInfinity;
        }
        try
        {
            UpdatePrivacyButton();
            if (updateError is not null)
            {
                Finish(gathering, updateError.Message);
                return;
            }
            if (CanRequestAds)
            {
                Finish(gathering, null);
                return;
            }
            _module!.LoadAndShowConsentFormIfRequired(formError =>
            {
                UpdatePrivacyButton();
                Finish(gathering, formError?.Message ?? (CanRequestAds ? null : ConsentNotGivenMessage));
            });
        }
        catch (Exception e)
        {
            LogException(nameof(GatherConsent));
            Finish(gathering, e.Message);
        }
    }

    /// <summary>Ends gathering number <paramref name="gathering"/>: every caller hears <paramref name="message"/>, then the popup.</summary>
    private void Finish(int gathering, string? message)
    {
        List<Action<string?>> callers;
        lock (_lock)
        {
            if (gathering != _gathering || _waiting is null)
            {
                return;
            }
            callers = _waiting;
            _waiting = null;
            _infoDeadline = double.PositiveInfinity;
        }
        foreach (var caller in callers)
        {
            try
            {
                caller(message);
            }
            catch (Exception)
            {
                LogException(nameof(GatherConsent));
            }
        }
        if (message != ConsentNotGivenMessage)
        {
            UpdateErrorPopup(message);
        }
    }

    /// <summary>Runs <paramref name="work"/> now on the main thread, or hands it to the main thread from any other.</summary>
    private void OnMainThread(Action work)
    {
        var world = _world;
        if (world is null)
        {
            return;
        }
        if (world.MainThread.IsMainThread)
        {
            work();
            return;
        }
        world.MainThread.Post(() =>
        {
            if (Exists)
            {
                work();
            }
        });
    }

    private void LogException(string operation)
    {
        if (Temp.IsDebugBuild)
        {
            _world?.Log.Error($"Exception in {operation}()");
        }
    }
}
