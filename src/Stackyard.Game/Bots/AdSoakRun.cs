using System.Globalization;
using Stackyard.Engine;
using Stackyard.Sdk.Ads;
using Stackyard.Sdk.Overlay;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

/// <summary>
/// A soak of the ad layer: from the main menu it asks for full-screen ads of every format in random order with
/// random network lists, closes ads (or gives rewarded ones up) at random moments, takes the app to the background
/// and back, and switches the network off and on, while it checks what must always hold: no ad opens while ads
/// are off, offline or before consent, at most one result reaches each rewarded request, and nothing the ad layer
/// does escapes as an unhandled failure. Call <see cref="BeforeFrame"/> before each world frame once the game is in
/// the main menu; when <see cref="Finished"/>, the run's figures are in <see cref="Summary"/>.
/// </summary>
public sealed class AdSoakRun
{
    /// <summary>Real seconds after the last request within which the game must be running again with the panel down.</summary>
    public const double SettleSeconds = 10;

    private static readonly AdTypes[] Formats = [AdTypes.Interstitial, AdTypes.InterstitialSplash, AdTypes.Rewarded, AdTypes.AppOpen];
    private static readonly List<AdNetworks>?[] Lists = [null, [AdNetworks.Admob], [AdNetworks.Unity], [AdNetworks.Unity, AdNetworks.Admob]];

    private readonly GameWorld _world;
    private readonly AdSdkSuite _sdks;
    private readonly Random _random;
    private readonly int _requestsPerFormat;
    private readonly Dictionary<AdTypes, int> _requested = [];
    private readonly Dictionary<string, int> _shown = new(StringComparer.Ordinal);
    private readonly Dictionary<AdShowResults, int> _results = [];
    private readonly HashSet<FullScreenAdView> _seen = [];
    private readonly List<string> _violations = [];
    private double _nextAction;
    private double _closeAt = double.MaxValue;
    private FullScreenAdView? _closing;
    private double _offlineSince = double.NaN;
    private double _restoreNetworkAt = double.MaxValue;
    private int _trips;
    private int _networkSwitches;
    private double _settleStarted = double.NaN;
    private double _settledAfter = double.NaN;
    private readonly EscapedFailureCounter _escaped = new();

    public AdSoakRun(GameWorld world, AdSdkSuite sdks, int seed, int requestsPerFormat)
    {
        _world = world;
        _sdks = sdks;
        _random = new Random(seed);
        _requestsPerFormat = requestsPerFormat;
        foreach (var format in Formats)
        {
            _requested[format] = 0;
        }
        world.Log.AddSink(_escaped);
    }

    public bool Finished => !double.IsNaN(_settledAfter) || _violations.Count > 0 && !double.IsNaN(_settleStarted);

    public IReadOnlyList<string> Violations => _violations;

    public int Requests => _requested.Values.Sum();

    public int AdsShown => _seen.Count;

    /// <summary>Real seconds from the last request until the game ran again with the panel down; NaN until then.</summary>
    public double SettledAfter => _settledAfter;

    /// <summary>Error lines with a stack trace: failures that escaped the ad layer and were caught by the engine.</summary>
    public int UnhandledErrors => _escaped.Count;

    public void BeforeFrame()
    {
        var now = _world.Time.RealTime;
        var manager = AdsManager.Live;
        if (manager is null)
        {
            return;
        }
        AnswerConsent();
        WatchAds(now);
        if (!double.IsNaN(_settleStarted))
        {
            Settle(manager, now);
            return;
        }
        if (now >= _restoreNetworkAt)
        {
            SetNetwork(true, now);
        }
        if (now < _nextAction)
        {
            return;
        }
        _nextAction = now + 0.2 + _random.NextDouble() * 0.8;
        if (Requests >= _requestsPerFormat * Formats.Length)
        {
            SetNetwork(true, now);
            _settleStarted = now;
            return;
        }
        var roll = _random.NextDouble();
        if (roll < 0.04)
        {
            TripToBackground();
        }
        else if (roll < 0.07 && _world.Device.NetworkReachable)
        {
            SetNetwork(false, now);
            _restoreNetworkAt = now + 1 + _random.NextDouble() * 4;
        }
        else
        {
            Request(manager);
        }
    }

    public string Summary()
    {
        var text = string.Create(CultureInfo.InvariantCulture,
            $"ad soak: {Requests} requests ({string.Join(", ", _requested.Select(r => $"{r.Key} {r.Value}"))}); {AdsShown} ads shown ({string.Join(", ", _shown.Select(s => $"{s.Key} {s.Value}"))}); ");
        text += string.Create(CultureInfo.InvariantCulture,
            $"rewarded results {string.Join(", ", _results.Select(r => $"{r.Key} {r.Value}"))}; {_trips} trips to the background, {_networkSwitches} network switches; ");
        text += string.Create(CultureInfo.InvariantCulture,
            $"settled {_settledAfter:0.00} s after the last request; {UnhandledErrors} unhandled errors, {_sdks.CallbackFaults} callback faults; {_violations.Count} violations");
        return _violations.Count == 0 ? text + "." : text + ": " + string.Join("; ", _violations.Take(5)) + ".";
    }

    private void Request(AdsManager manager)
    {
        var format = Formats[_random.Next(Formats.Length)];
        if (_requested[format] >= _requestsPerFormat)
        {
            return;
        }
        _requested[format]++;
        var list = Lists[_random.Next(Lists.Length)];
        switch (format)
        {
            case AdTypes.Interstitial:
                manager.FncShowInterstitialAd(list);
                break;
            case AdTypes.InterstitialSplash:
                manager.FncShowInterstitialSplashAd(list);
                break;
            case AdTypes.Rewarded:
                var calls = 0;
                manager.DlgRewardPlayer = result =>
                {
                    calls++;
                    _results[result] = _results.GetValueOrDefault(result) + 1;
                    if (calls > 1)
                    {
                        _violations.Add("a rewarded request got a second result");
                    }
                };
                manager.FncShowRewardedAd(list);
                break;
            case AdTypes.AppOpen:
                manager.FncShowAppOpenAd(list);
                break;
        }
    }

    private void AnswerConsent()
    {
        if (_sdks.Overlay.ShowingForm is { IsAnswered: false } form)
        {
            form.ConsentButton?.OnClick.Invoke();
        }
    }

    private void WatchAds(double now)
    {
        if (_sdks.Overlay.ShowingAd is not { IsClosed: false } ad)
        {
            return;
        }
        if (_seen.Add(ad))
        {
            var key = $"{ad.Network} {ad.Format}";
            _shown[key] = _shown.GetValueOrDefault(key) + 1;
            if (!_world.Device.NetworkReachable && now - _offlineSince > 1)
            {
                _violations.Add($"{key} opened while offline");
            }
            if (ad.Network == Stackyard.Sdk.Ads.Mobile.MobileAdsSim.NetworkName && !_sdks.Consent.CanRequestAds)
            {
                _violations.Add($"{key} opened without consent");
            }
            if (AdsManager.Live is { AllowAds: false })
            {
                _violations.Add($"{key} opened while ads are off");
            }
        }
        if (!ReferenceEquals(_closing, ad))
        {
            _closing = ad;
            _closeAt = now + 0.2 + _random.NextDouble() * (ad.Format == AdFormat.Rewarded ? 8 : 3);
        }
        if (now < _closeAt || ad.CloseButton is not { } close || !close.GameObject.ActiveInHierarchy)
        {
            return;
        }
        close.OnClick.Invoke();
        if (ad.IsAskingToGiveUp)
        {
            (_random.NextDouble() < 0.5 ? ad.GiveUpButton : ad.KeepWatchingButton)?.OnClick.Invoke();
        }
        _closeAt = now + 1 + _random.NextDouble() * 3;
    }

    private void TripToBackground()
    {
        _trips++;
        _world.SetApplicationPaused(true);
        _world.SetApplicationPaused(false);
    }

    private void SetNetwork(bool reachable, double now)
    {
        if (_world.Device.NetworkReachable == reachable)
        {
            return;
        }
        _networkSwitches++;
        _world.Device.NetworkReachable = reachable;
        _offlineSince = reachable ? double.NaN : now;
        _restoreNetworkAt = double.MaxValue;
    }

    /// <summary>After the last request: close whatever shows, then wait for the game to run with the panel down.</summary>
    private void Settle(AdsManager manager, double now)
    {
        if (_sdks.Overlay.ShowingAd is { IsClosed: false } ad && ad.CloseButton is { } close && close.GameObject.ActiveInHierarchy)
        {
            close.OnClick.Invoke();
            ad.GiveUpButton?.OnClick.Invoke();
        }
        var quiet = _world.Time.TimeScale == 1 && !manager.IsLoadingUiOn() && _sdks.Overlay.ShowingAd is not { IsClosed: false };
        if (quiet && double.IsNaN(_settledAfter))
        {
            _settledAfter = now - _settleStarted;
            if (_settledAfter > SettleSeconds)
            {
                _violations.Add($"the game ran again only {_settledAfter:0.0} s after the last request");
            }
        }
        else if (!quiet && now - _settleStarted > SettleSeconds + AdsManager.MaxFullpageAdSeconds)
        {
            _violations.Add("the game never settled after the last request");
        }
    }
}
