/*
 * Shows one test ad from opening to close and reports what happens through the callbacks given to
 * Open. Open stores the ad's settings and then builds the widgets, an order that matters because
 * Build reads those settings. After that Update moves two independent timers, one for the close
 * button and one for the reward, while taps arrive through the button listeners. The give-up
 * prompt and the click-through page in Away act as pauses that Update checks. The ad ends in
 * Close, which reports whether the reward was earned by then.
 */
using System.Globalization;
using System.Numerics;
using Stackyard.Engine;
using Stackyard.Sdk.Ads;
using Stackyard.Sdk.Simulation;
using static Stackyard.Sdk.Overlay.OverlayWidgets;

namespace Stackyard.Sdk.Overlay;

/// <summary>
/// A full-screen test ad on the SDK overlay: it names its network and format, counts down on the real clock and then
/// offers its close button. An app-open ad offers "Continue to app" at once. A rewarded ad plays a progress bar; its
/// close button before the end asks whether to give up the reward, and the bar stands still while it asks.
/// </summary>
public sealed class FullScreenAdView : Component
{
    private static readonly Vector2 CloseSize = new(220, 96);
    private static readonly Vector2 ClosePosition = new(-30, -40);

    private AdViewCallbacks? _callbacks;
    private UiText? _countdownText;
    private UiText? _rewardText;
    private Slider? _progressBar;
    /// <summary>
    /// Seconds left before the close button appears. It starts above zero only for formats with a
    /// wait, and ShowCloseButton sets it to exactly 0.
    /// </summary>
    private double _closeCountdown;
    /// <summary>
    /// Play time needed for the reward. It is 0 for formats other than rewarded, which is what
    /// makes Progress return 0 instead of dividing by zero.
    /// </summary>
    private double _rewardedSeconds;
    /// <summary>
    /// Seconds of the rewarded ad played so far. Time spent on the give-up prompt or the
    /// click-through page is not added.
    /// </summary>
    private double _watched;

    public string Network { get; private set; } = "";

    public AdFormat Format { get; private set; }

    /// <summary>Closes the ad; on a rewarded ad before its end, asks first. Inactive until the countdown is over.</summary>
    public Button? CloseButton { get; private set; }

    /// <summary>The ad's own call to action; a tap counts as a click.</summary>
    public Button? LearnMoreButton { get; private set; }

    /// <summary>The question "Give up the reward?" of a rewarded ad; inactive until the close button asks it.</summary>
    public GameObject? GiveUpPrompt { get; private set; }

    public Button? GiveUpButton { get; private set; }

    public Button? KeepWatchingButton { get; private set; }

    /// <summary>The advertiser's page its "Learn more" opened; while it is open the countdown and the reward's timer stand still.</summary>
    public ClickThroughView? Away { get; internal set; }

    /// <summary>Real seconds until the close button appears; 0 once it has.</summary>
    public double SecondsUntilClose => Math.Max(0, _closeCountdown);

    /// <summary>How much of a rewarded ad has played, 0 to 1; 0 for other formats.</summary>
    public float Progress => _rewardedSeconds > 0 ? (float)Math.Clamp(_watched / _rewardedSeconds, 0, 1) : 0;

    /// <summary>
    /// Set once by UpdateReward and not reset, so a close after this point still reports the reward
    /// as earned.
    /// </summary>
    public bool IsRewardEarned { get; private set; }

    public bool IsClosed { get; private set; }

    /// <summary>
    /// False for formats without a prompt, where GiveUpPrompt stays null.
    /// </summary>
    public bool IsAskingToGiveUp => GiveUpPrompt is { ActiveSelf: true };

    /// <summary>
    /// Creates the view with its whole state in place before Build runs. Callers get an ad that is
    /// already laid out, with its close button shown or counting down.
    /// </summary>
    internal static FullScreenAdView Open(Transform canvas, string network, AdFormat format, AdSdkOptions options, AdViewCallbacks callbacks)
    {
        var backdrop = UiFactory.Image(canvas, $"{network} {FormatName(format)} Ad", OverlayStyle.Backdrop);
        var view = backdrop.GameObject.AddComponent<FullScreenAdView>();
        view.Network = network;
        view.Format = format;
        view._callbacks = callbacks;
        view._closeCountdown = format == AdFormat.AppOpen ? 0 : options.CloseCountdownSeconds;
        // The floor of 0.1 s keeps a zero or negative setting from granting the reward inside
        // Build, before the caller has the view: UpdateReward runs there with 0 s watched, and 0
        // >= 0.1 is false.
        view._rewardedSeconds = format == AdFormat.Rewarded ? Math.Max(0.1, options.RewardedSeconds) : 0;
        view.Build(backdrop.Transform);
        return view;
    }

    /// <summary>
    /// Gives the wording used in the object's name and on the card. A format not listed falls back
    /// to its enum name.
    /// </summary>
    internal static string FormatName(AdFormat format) => format switch
    {
        AdFormat.AppOpen => "App open",
        AdFormat.Interstitial => "Interstitial",
        AdFormat.Rewarded => "Rewarded",
        _ => format.ToString(),
    };

    protected override void Update()
    {
        // A closed page does not need to be cleared from Away: the timers resume as soon as its
        // IsClosed turns true.
        if (IsClosed || Away is { IsClosed: false })
        {
            return;
        }
        var delta = World.Time.RealDeltaTime;
        if (_closeCountdown > 0)
        {
            _closeCountdown -= delta;
            if (_closeCountdown <= 0)
            {
                ShowCloseButton();
            }
            else if (_countdownText is not null)
            {
                // Rounding up means the text does not show 0 while there is still a wait: 4.2 s
                // left reads "Close in 5", and 0.3 s reads "Close in 1".
                _countdownText.Text = $"Close in {Math.Ceiling(_closeCountdown).ToString(CultureInfo.InvariantCulture)}";
            }
        }
        // The reward can't be earned while the prompt is open, so the question stays valid until
        // it is answered.
        if (Format == AdFormat.Rewarded && !IsRewardEarned && !IsAskingToGiveUp)
        {
            _watched += delta;
            UpdateReward();
        }
    }

    private void Build(Transform root)
    {
        var badge = UiFactory.Image(root, "Test Ad Badge", OverlayStyle.Badge);
        badge.Rect.Anchored(UiAnchor.TopLeft, new Vector2(200, 72), new Vector2(30, -52));
        badge.CornerRadius = 16;
        Label(badge.Transform, "Label", "Test ad", 40, OverlayStyle.Ink).Rect.Stretch();
        var creative = UiFactory.Image(root, "Creative", OverlayStyle.Creative);
        creative.Rect.Centered(new Vector2(960, 820), new Vector2(0, 120));
        creative.CornerRadius = 40;
        creative.RaycastTarget = false;
        Line(creative.Transform, "Network", Network, 110, OverlayStyle.Light, new Vector2(900, 140), new Vector2(0, 230));
        Line(creative.Transform, "Format", $"{FormatName(Format)} ad", 64, OverlayStyle.Light, new Vector2(900, 90), new Vector2(0, 100));
        Line(creative.Transform, "Notice", "This is a test ad. Nothing is sold here.", 42, OverlayStyle.Muted, new Vector2(900, 60), new Vector2(0, 10));
        LearnMoreButton = Pill(creative.Transform, "Learn More", "Learn more", new Vector2(420, 110), new Vector2(0, -200), OverlayStyle.Primary, Color.White);
        LearnMoreButton.OnClick.AddListener(() => _callbacks?.Clicked());

        var closeLabel = Format == AdFormat.AppOpen ? "Continue to app" : "Close";
        CloseButton = Format == AdFormat.AppOpen
            ? Pill(root, "Close", closeLabel, new Vector2(600, 120), new Vector2(0, -720), OverlayStyle.Light, OverlayStyle.Ink)
            : Pill(root, "Close", closeLabel, CloseSize, Vector2.Zero, OverlayStyle.Light, OverlayStyle.Ink);
        if (Format != AdFormat.AppOpen)
        {
            // The button and the countdown text share one spot; ShowCloseButton swaps one for the
            // other.
            CloseButton.Rect.Anchored(UiAnchor.TopRight, CloseSize, ClosePosition);
            _countdownText = Label(root, "Countdown", "", 44, OverlayStyle.Light);
            _countdownText.Rect.Anchored(UiAnchor.TopRight, CloseSize, ClosePosition);
        }
        CloseButton.OnClick.AddListener(OnClosePressed);

        if (Format == AdFormat.Rewarded)
        {
            _progressBar = UiFactory.Slider(root, "Reward Progress", new Vector2(900, 36), new Vector2(0, -640), OverlayStyle.Track, OverlayStyle.Fill);
            _progressBar.MinValue = 0;
            _progressBar.MaxValue = 1;
            _rewardText = Line(root, "Reward Status", "", 46, OverlayStyle.Light, new Vector2(1000, 70), new Vector2(0, -570));
            BuildGiveUpPrompt(root);
            // Fills in the bar and the status text now, so they are not blank until the first
            // Update.
            UpdateReward();
        }
        // A rewarded ad skips the wait whatever the configured countdown is, because its close
        // button is guarded by the prompt instead. An app-open ad has a countdown of 0 and also
        // takes the else branch, so the countdown text exists whenever the first branch runs.
        if (_closeCountdown > 0 && Format != AdFormat.Rewarded)
        {
            CloseButton.GameObject.SetActive(false);
            _countdownText!.Text = $"Close in {Math.Ceiling(_closeCountdown).ToString(CultureInfo.InvariantCulture)}";
        }
        else
        {
            ShowCloseButton();
        }
    }

    private void BuildGiveUpPrompt(Transform root)
    {
        var shade = UiFactory.Image(root, "Give Up Prompt", OverlayStyle.Shade);
        GiveUpPrompt = shade.GameObject;
        var card = UiFactory.Image(shade.Transform, "Card", OverlayStyle.Card);
        card.Rect.Centered(new Vector2(860, 460));
        card.CornerRadius = 32;
        Line(card.Transform, "Question", "Give up the reward?", 60, OverlayStyle.Ink, new Vector2(800, 80), new Vector2(0, 130));
        Line(card.Transform, "Detail", "Close now and the reward is lost.", 40, OverlayStyle.Muted, new Vector2(800, 60), new Vector2(0, 50));
        KeepWatchingButton = Pill(card.Transform, "Keep Watching", "Keep watching", new Vector2(360, 110), new Vector2(-195, -110),
            OverlayStyle.Primary, Color.White);
        // Hiding the prompt is all that is needed to resume: Update reads its active state on the
        // next frame and _watched continues from where it stopped.
        KeepWatchingButton.OnClick.AddListener(() => GiveUpPrompt!.SetActive(false));
        GiveUpButton = Pill(card.Transform, "Give Up", "Give up", new Vector2(360, 110), new Vector2(195, -110),
            OverlayStyle.Secondary, OverlayStyle.Ink);
        // Calls Close directly, since OnClosePressed would only show the prompt again.
        GiveUpButton.OnClick.AddListener(Close);
        GiveUpPrompt.SetActive(false);
    }

    /// <summary>
    /// Decides between asking and closing. Once the reward is earned there is nothing to lose, so a
    /// rewarded ad then closes on the first tap like the others.
    /// </summary>
    private void OnClosePressed()
    {
        if (Format == AdFormat.Rewarded && !IsRewardEarned)
        {
            GiveUpPrompt?.SetActive(true);
            return;
        }
        Close();
    }

    private void ShowCloseButton()
    {
        // Clears the small negative remainder a frame can leave, and drops the unused countdown of
        // a rewarded ad so that Update does not run it.
        _closeCountdown = 0;
        CloseButton?.GameObject.SetActive(true);
        _countdownText?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Brings the bar, the reward state and the text in line with _watched. The reward check comes
    /// before the text, so "Reward earned" appears in the same frame as the callback.
    /// </summary>
    private void UpdateReward()
    {
        if (_progressBar is not null)
        {
            _progressBar.Value = Progress;
        }
        if (!IsRewardEarned && _watched >= _rewardedSeconds)
        {
            // The flag is set before the callback, so code called from there already sees the
            // reward as earned, and RewardEarned is raised only once.
            IsRewardEarned = true;
            _callbacks?.RewardEarned();
        }
        if (_rewardText is not null)
        {
            // With 10 s required and 7.4 s watched, 2.6 s remain and the text reads "Reward in 3
            // s".
            _rewardText.Text = IsRewardEarned
                ? "Reward earned"
                : $"Reward in {Math.Ceiling(_rewardedSeconds - _watched).ToString(CultureInfo.InvariantCulture)} s";
        }
    }

    /// <summary>
    /// Shared end of the ad for the close and give-up buttons. Giving up reports false, because the
    /// prompt opens only before the reward is earned.
    /// </summary>
    private void Close()
    {
        if (IsClosed)
        {
            return;
        }
        // Set before the callback, so a second tap or a call back into Close returns early and
        // Closed is reported once.
        IsClosed = true;
        World.Destroy(GameObject);
        _callbacks?.Closed(IsRewardEarned);
    }
}
