using Stackyard.Engine;
using Stackyard.Sdk.Simulation;

namespace VelmorAdScripts;

/// <summary>
/// The development builds' ad inspector: F10 opens a panel over everything with the framework's own state
/// (refreshed a few times a second, on the real clock) and buttons that load and show each format on each network,
/// switch the fill profile and reset consent. Normal builds have none.
/// </summary>
public sealed class AdInspector : Component
{
    public const Key ToggleKey = Key.F10;
    public const float RefreshSeconds = 0.25f;

    /// <summary>Logged with the result of a rewarded ad the inspector showed.</summary>
    public const string RewardResultLog = "Ad inspector: rewarded result ";

    public AdsManager? manager;
    public Canvas? panel;
    /// <summary>The panel's lines of text, top down; the state fills as many as it needs.</summary>
    public UiText[] stateLines = [];
    public UiText? profileLabel;

    private double _nextRefresh;

    public bool IsOpen => panel is { Enabled: true };

    public void Toggle()
    {
        if (panel is null)
        {
            return;
        }
        panel.Enabled = !panel.Enabled;
        _nextRefresh = 0;
        Refresh();
    }

    public void Load(AdNetworks network, AdTypes format) => Run(m =>
    {
        switch (format, network)
        {
            case (AdTypes.Interstitial, _):
                m.FncLoadInterstitialAd([network]);
                break;
            case (AdTypes.InterstitialSplash, _):
                m.FncLoadInterstitialSplashAd([network]);
                break;
            case (AdTypes.Rewarded, _):
                m.FncLoadRewardedAd([network]);
                break;
            case (AdTypes.AppOpen, AdNetworks.Admob):
                m.LoadAdmobAppOpenAd();
                break;
        }
    });

    public void Show(AdNetworks network, AdTypes format) => Run(m =>
    {
        switch (format)
        {
            case AdTypes.Interstitial:
                m.FncShowInterstitialAd([network]);
                break;
            case AdTypes.InterstitialSplash:
                m.FncShowInterstitialSplashAd([network]);
                break;
            case AdTypes.Rewarded:
                m.DlgRewardPlayer ??= result =>
                {
                    World.Log.Info(RewardResultLog + result);
                    m.RecordEvent("Reward result " + result);
                };
                m.FncShowRewardedAd([network]);
                break;
            case AdTypes.AppOpen:
                m.FncShowAppOpenAd([network]);
                break;
        }
    });

    /// <summary>
    /// Loads, shows, hides or destroys <paramref name="network"/>'s banner: a load or show asks the framework with that
    /// network alone, where the current banner's type and position are kept (the bottom when none was asked for yet);
    /// hide and destroy go to that network's banner itself.
    /// </summary>
    public void Banner(AdNetworks network, BannerActions action) => Run(m =>
    {
        var position = m._currentBannerPosition == BannerPositions.None ? BannerPositions.Bottom : m._currentBannerPosition;
        switch (action, network)
        {
            case (BannerActions.Load, _):
                m.FncLoadBanner([network], m._currentBannerType, m._currentBannerWidth, m._currentBannerHeight, position, m.bannerPositionX, m.bannerPositionY);
                break;
            case (BannerActions.Show, _):
                m.FncShowBanner([network], m._currentBannerType, m._currentBannerWidth, m._currentBannerHeight, position, m.bannerPositionX, m.bannerPositionY);
                if (m.BannerNetwork != network)
                {
                    // A show keeps the other network's loaded banner; the inspector asks for this network's own.
                    m.FncRequestBanner([network]);
                }
                break;
            case (BannerActions.Hide, AdNetworks.Admob):
                m.HideAdmobBanner();
                break;
            case (BannerActions.Hide, AdNetworks.Unity):
                m.HideUnityBannerAd();
                break;
            case (BannerActions.Destroy, AdNetworks.Admob):
                m.DestroyAdmobBanner();
                break;
            case (BannerActions.Destroy, AdNetworks.Unity):
                m.DestroyUnityBannerAd();
                break;
        }
        m.RecordEvent("Inspector: " + network + " banner " + action.ToString().ToLowerInvariant());
    });

    /// <summary>Moves the fill profile on to the next one (test, no-fill, flaky, chaos, off, test ...).</summary>
    public void NextProfile() => Run(m =>
    {
        var sdks = GameContext.AdSdks;
        var profiles = Enum.GetValues<AdsProfile>();
        sdks.Profile = profiles[(Array.IndexOf(profiles, sdks.Profile) + 1) % profiles.Length];
        m.RecordEvent("Profile switched to " + AdsProfiles.NameOf(sdks.Profile));
    });

    public void ResetConsent() => Run(m =>
    {
        if (m.adsConsentHandler.IsAlive())
        {
            m.adsConsentHandler.ResetConsentInformation();
        }
        else
        {
            GameContext.AdSdks.Consent.Reset();
        }
        m.RecordEvent("Consent reset");
    });

    protected override void Awake()
    {
        if (!World.Device.IsDevelopmentBuild)
        {
            Enabled = false;
        }
    }

    protected override void Update()
    {
        if (World.Input.GetKeyDown(ToggleKey))
        {
            Toggle();
        }
        if (IsOpen && World.Time.RealTime >= _nextRefresh)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        if (!IsOpen || manager is null)
        {
            return;
        }
        _nextRefresh = World.Time.RealTime + RefreshSeconds;
        try
        {
            ShowLines(AdInspectorReport.Of(manager));
            if (profileLabel is not null)
            {
                profileLabel.Text = "Profile: " + AdsProfiles.NameOf(GameContext.AdSdks.Profile);
            }
        }
        catch (InvalidOperationException e)
        {
            ShowLines("No ad SDKs in this run: " + e.Message);
        }
    }

    /// <summary>The whole report, for a test or a log; the panel shows what fits of it.</summary>
    public string StateText { get; private set; } = "";

    private void ShowLines(string text)
    {
        StateText = text;
        var lines = text.Split('\n');
        for (var i = 0; i < stateLines.Length; i++)
        {
            stateLines[i].Text = i < lines.Length ? lines[i] : "";
        }
    }

    private void Run(Action<AdsManager> action)
    {
        if (manager is null)
        {
            return;
        }
        try
        {
            action(manager);
        }
        catch (InvalidOperationException e)
        {
            World.Log.Warning("Ad inspector: " + e.Message);
        }
        _nextRefresh = 0;
    }
}
