using System.Globalization;
using Stackyard.Engine;
using Stackyard.Sdk.Ads;
using Stackyard.Sdk.Overlay;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

/// <summary>
/// The bot plays levels through the game's own ad placements while this run watches what must always hold: no
/// failure escapes to the engine, the game is never held paused without an ad on screen for longer than the
/// loading panel's own limit, the level's top bar is never left behind a banner, a rewarded ad pays at most
/// once, and the first network starts once the player has given consent. It counts the levels that saw an ad
/// (full-screen or banner) of each network. Now and then, as a level ends, it asks for a rewarded ad through a trigger of its own. Call
/// <see cref="BeforeFrame"/> before each world frame from the splash on.
/// </summary>
public sealed class LevelSoakRun
{
    /// <summary>Real seconds after the last ad within which the game must run again with the panel down.</summary>
    public const double SettleSeconds = 10;

    /// <summary>Real seconds the top bar may take to move out of a banner's way.</summary>
    public const double BannerRoomSeconds = 1;

    private readonly GameWorld _world;
    private readonly AdSdkSuite _sdks;
    private readonly BotSession _session;
    private readonly Random _random;
    private readonly double _rewardedShare;
    private readonly EscapedFailureCounter _escaped = new();
    private readonly HashSet<FullScreenAdView> _rewardedViews = [];
    private readonly List<string> _violations = [];
    private int _levelsSeen;
    private double _pausedSince = double.NaN;
    private double _coveredSince = double.NaN;
    private double _settleStarted = double.NaN;
    private int _rewardedRequests;
    private int _rewardedResults;
    private int _rewardsPaid;
    private int _bannerChecks;
    private readonly HashSet<string> _networksThisLevel = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, int> _levelsWithAdOf = new(StringComparer.Ordinal);
    private int _levelsCounted;
    private bool _wasConsentGiven;
    private bool _didFirstNetworkStart;

    public LevelSoakRun(GameWorld world, AdSdkSuite sdks, int levels, int seed, double rewardedShare = 0.3)
    {
        _world = world;
        _sdks = sdks;
        _session = new BotSession(world, levels, seed);
        _random = new Random(seed);
        _rewardedShare = rewardedShare;
        world.Log.AddSink(_escaped);
    }

    public BotSession Session => _session;

    public IReadOnlyList<string> Violations => _violations;

    public int UnhandledErrors => _escaped.Count;

    /// <summary>For each network that showed anything, the levels during which it did.</summary>
    public IReadOnlyDictionary<string, int> LevelsWithAdOf => _levelsWithAdOf;

    /// <summary>Seconds from the end of the levels until the game ran again with the panel down, or NaN.</summary>
    public double SettledAfter { get; private set; } = double.NaN;

    public bool Finished => !double.IsNaN(SettledAfter) || _violations.Count > 0 && _session.Finished;

    public void BeforeFrame()
    {
        var now = _world.Time.RealTime;
        if (!_session.Finished)
        {
            _session.BeforeFrame();
            OfferRewardedAd();
        }
        else if (double.IsNaN(_settleStarted))
        {
            _settleStarted = now;
        }
        NoteRewardedViews();
        NoteNetworks();
        CheckPause(now);
        CheckTopBar(now);
        if (_session.Finished && double.IsNaN(SettledAfter) && IsRunning)
        {
            SettledAfter = now - _settleStarted;
            if (SettledAfter > SettleSeconds)
            {
                _violations.Add($"the game ran again only {SettledAfter:0.0} s after the last level");
            }
            if (_wasConsentGiven && !_didFirstNetworkStart)
            {
                _violations.Add("the first network never started although consent was given");
            }
        }
    }

    public string Summary()
    {
        var outcome = _violations.Count == 0 ? "all checks held" : "broken: " + string.Join("; ", _violations);
        return string.Create(CultureInfo.InvariantCulture,
            $"{_session.Summary()} Rewarded: {_rewardedRequests} asked, {_rewardedViews.Count} shown, {_rewardedResults} results, "
            + $"{_rewardsPaid} paid. Levels with an ad of {LevelsWithAdText()}. Banner checks {_bannerChecks}. Unhandled failures {_escaped.Count}, SDK callback faults "
            + $"{_sdks.CallbackFaults}; settled {SettledAfter:0.0} s after the last level; {outcome}.");
    }

    private string LevelsWithAdText() => _levelsWithAdOf.Count == 0 ? "no network"
        : string.Join(", ", _levelsWithAdOf.Select(pair => $"{pair.Key}: {pair.Value}"));

    /// <summary>Which networks show something during the level being played, counted as each level ends.</summary>
    private void NoteNetworks()
    {
        _wasConsentGiven |= _sdks.Consent.CanRequestAds;
        _didFirstNetworkStart |= AdsManager._isAdmobAdsInitialized;
        if (_sdks.Overlay.ShowingAd is { IsClosed: false } ad)
        {
            _networksThisLevel.Add(ad.Network);
        }
        if (_sdks.Overlay.VisibleBanner is { } banner)
        {
            _networksThisLevel.Add(banner.Network);
        }
        if (_session.Results.Count == _levelsCounted)
        {
            return;
        }
        _levelsCounted = _session.Results.Count;
        foreach (var network in _networksThisLevel)
        {
            _levelsWithAdOf[network] = _levelsWithAdOf.GetValueOrDefault(network) + 1;
        }
        _networksThisLevel.Clear();
    }

    private bool IsRunning => _world.Time.TimeScale > 0 && AdsManager.Live?.IsLoadingUiOn() != true;

    private bool IsAdOnScreen => _sdks.Overlay.IsShowingAd || _sdks.Overlay.IsShowingForm;

    /// <summary>
    /// As a level ends, sometimes asks for a rewarded ad as a player tapping a rewarded button on the end panel would:
    /// between levels, so the ads never cut into the play itself.
    /// </summary>
    private void OfferRewardedAd()
    {
        if (_session.Results.Count == _levelsSeen)
        {
            return;
        }
        _levelsSeen = _session.Results.Count;
        if (_session.Finished || _random.NextDouble() >= _rewardedShare)
        {
            return;
        }
        var go = _world.CreateObject("SoakRewardedTrigger");
        var trigger = go.AddComponent<RewardedAdHandler>();
        trigger._autoHideRewardedAdIfNotLoaded = false;
        trigger.ActionType = ActionTypes.ViaScript;
        trigger.AdReloadDelay = 2;
        trigger.Attempts = 2;
        trigger.RewardAdCallbackResultFinished.AddListener(() =>
        {
            _rewardedResults++;
            _rewardsPaid++;
        });
        trigger.RewardAdCallbackResultSkipped.AddListener(() => _rewardedResults++);
        trigger.RewardAdCallbackResultFailed.AddListener(() => _rewardedResults++);
        _rewardedRequests++;
        trigger.FncPerformAction();
    }

    private void NoteRewardedViews()
    {
        if (_sdks.Overlay.ShowingAd is { Format: AdFormat.Rewarded } view)
        {
            _rewardedViews.Add(view);
        }
        // A reward paid beyond the rewarded ads watched to their end is a double payment.
        var earned = 0;
        foreach (var shown in _rewardedViews)
        {
            earned += shown.IsRewardEarned ? 1 : 0;
        }
        if (_rewardsPaid > earned && !_violations.Contains("a rewarded ad paid more than once"))
        {
            _violations.Add("a rewarded ad paid more than once");
        }
        if (_rewardedResults > _rewardedRequests && !_violations.Contains("more rewarded results than requests"))
        {
            _violations.Add("more rewarded results than requests");
        }
    }

    private void CheckPause(double now)
    {
        if (IsRunning || IsAdOnScreen)
        {
            _pausedSince = double.NaN;
            return;
        }
        if (double.IsNaN(_pausedSince))
        {
            _pausedSince = now;
        }
        else if (now - _pausedSince > SettleSeconds + 1 && !_violations.Contains("the game stayed paused with no ad on screen"))
        {
            _violations.Add("the game stayed paused with no ad on screen");
        }
    }

    private void CheckTopBar(double now)
    {
        if (_sdks.Overlay.VisibleBanner is not { } banner || _world.Find("TopBar") is not { ActiveInHierarchy: true } bar)
        {
            _coveredSince = double.NaN;
            return;
        }
        _bannerChecks++;
        var a = _world.Ui.ScreenRectOf(banner.GameObject);
        var b = _world.Ui.ScreenRectOf(bar);
        var covered = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
        if (!covered)
        {
            _coveredSince = double.NaN;
            return;
        }
        if (double.IsNaN(_coveredSince))
        {
            _coveredSince = now;
        }
        else if (now - _coveredSince > BannerRoomSeconds && !_violations.Contains("the top bar stayed behind the banner"))
        {
            _violations.Add("the top bar stayed behind the banner");
        }
    }
}
