using System.Globalization;
using Stackyard.Engine;

/// <summary>
/// The seven-day reward cycle: a claim grants the current day's amount and starts a short cool-down, measured against
/// UTC so it also runs while the game is closed. Progress and the claim time live in the key/value settings.
/// </summary>
public sealed class Dailyreward : Component
{
    public const string CurrentDayKey = "currentDay";
    public const string ClaimedNoKey = "Claimedno";
    public const string LastClaimTimeKey = "lastClaimTime";
    public const string ClaimedTag = "Claimed";
    public const int DaysInCycle = 7;
    public const string CountdownPrefix = "Time until next reward: ";

    public DateTime lastClaimTime;
    public GameObject[] weekdays = [];
    public GameObject[]? claimed;
    public int currentDay;
    public bool RewardClicked;
    public UiText? text;
    public float cooldownHours = 4f;
    public TimeSpan timeUntilNextReward;
    public UiText? timeRemainingText;
    public int no;

    /// <summary>The claim button: usable exactly while a claim would be granted, so it never looks usable and ignores a press.</summary>
    public Button? claimButton;

    /// <summary>Per day slot, the frame that marks the day the next claim grants.</summary>
    public GameObject[] todayMarks = [];

    // The countdown text changes once a second; rebuilding it only then keeps the frame free of allocations.
    private long _shownCountdownSeconds = long.MinValue;

    public bool CanClaimReward => timeUntilNextReward <= TimeSpan.Zero;

    protected override void Start()
    {
        RewardClicked = false;
        var settings = World.Storage.Settings;
        if (!settings.HasKey(CurrentDayKey))
        {
            settings.SetInt(CurrentDayKey, 0);
        }
        ClampStoredCounter(CurrentDayKey);
        ClampStoredCounter(ClaimedNoKey);
        lastClaimTime = ReadLastClaimTime();
        timeUntilNextReward = TimeLeft();
        if (timeUntilNextReward < TimeSpan.Zero)
        {
            timeUntilNextReward = TimeSpan.Zero;
        }
        RewardClicked = settings.HasKey(ClaimedNoKey);
    }

    protected override void Update()
    {
        var settings = World.Storage.Settings;
        if (!CanClaimReward)
        {
            timeUntilNextReward = TimeLeft();
            ShowCountdown();
        }
        else if (timeRemainingText is not null)
        {
            timeRemainingText.GameObject.SetActive(false);
            if (settings.GetInt(CurrentDayKey) == DaysInCycle)
            {
                ResetCycle();
            }
        }
        if (RewardClicked)
        {
            ShowMarksBelow(settings.GetInt(ClaimedNoKey));
        }
        var day = settings.GetInt(CurrentDayKey);
        var claimable = CanClaimReward && day < DaysInCycle;
        if (claimButton is not null)
        {
            claimButton.Interactable = claimable;
        }
        for (var i = 0; i < todayMarks.Length; i++)
        {
            todayMarks[i]?.SetActive(claimable && i == day);
        }
    }

    /// <summary>Bound to the claim button: grants the current day's reward unless the cool-down still runs.</summary>
    public void ClaimReward()
    {
        var settings = World.Storage.Settings;
        if (!CanClaimReward || settings.GetInt(CurrentDayKey) >= DaysInCycle)
        {
            return;
        }
        var day = settings.GetInt(CurrentDayKey);
        if (text is not null)
        {
            text.Text = ((day + 1) * 10).ToString(CultureInfo.InvariantCulture);
        }
        World.Log.Info("Day_" + (day + 1));
        // The marks start hidden, so the lookup has to include inactive objects to find them.
        claimed ??= World.FindGameObjectsWithTag(ClaimedTag, includeInactive: true).ToArray();
        var claimedNo = settings.GetInt(ClaimedNoKey);
        if (claimedNo == day)
        {
            SetMark(claimedNo, true);
        }
        settings.SetInt(CurrentDayKey, day + 1);
        settings.SetInt(ClaimedNoKey, day + 1);
        lastClaimTime = World.WallClock.GetUtcNow().UtcDateTime;
        timeUntilNextReward = TimeSpan.FromSeconds(cooldownHours);
        settings.SetString(LastClaimTimeKey, ClaimTimeText.Format(lastClaimTime));
        settings.Save();
        timeRemainingText?.GameObject.SetActive(true);
    }

    /// <summary>A counter outside 0 to 7 (a damaged or hand-edited store) is brought back into range, once, with a warning.</summary>
    private void ClampStoredCounter(string key)
    {
        var settings = World.Storage.Settings;
        if (!settings.HasKey(key))
        {
            return;
        }
        var stored = settings.GetInt(key, -1);
        var clamped = Math.Clamp(stored, 0, DaysInCycle);
        if (clamped != stored)
        {
            World.Log.Warning($"Daily reward: stored {key} {stored} is out of range; using {clamped}.");
            settings.SetInt(key, clamped);
        }
    }

    /// <summary>
    /// The stored claim time as UTC. Unreadable text counts as never claimed (the cycle day is kept); a time ahead of
    /// the clock is taken as now, so a clock set back never holds the reward for longer than one cool-down.
    /// </summary>
    private DateTime ReadLastClaimTime()
    {
        var settings = World.Storage.Settings;
        if (!settings.HasKey(LastClaimTimeKey))
        {
            return DateTime.MinValue;
        }
        var stored = settings.GetString(LastClaimTimeKey);
        if (!ClaimTimeText.TryParse(stored, out var utc))
        {
            World.Log.Warning($"Daily reward: stored {LastClaimTimeKey} \"{stored}\" cannot be read; the reward counts as never claimed.");
            return DateTime.MinValue;
        }
        var now = World.WallClock.GetUtcNow().UtcDateTime;
        if (utc > now)
        {
            World.Log.Warning($"Daily reward: stored {LastClaimTimeKey} {ClaimTimeText.Format(utc)} is in the future; using the current time.");
            return now;
        }
        return utc;
    }

    private TimeSpan TimeLeft() => lastClaimTime.AddSeconds(cooldownHours) - World.WallClock.GetUtcNow().UtcDateTime;

    private void ShowCountdown()
    {
        if (timeRemainingText is null)
        {
            return;
        }
        // Whole seconds rounded up: the text never reads zero while the reward is still locked, and it hides once
        // the reward is ready.
        var seconds = Math.Max(0, (long)Math.Ceiling(timeUntilNextReward.TotalSeconds));
        if (seconds != _shownCountdownSeconds)
        {
            _shownCountdownSeconds = seconds;
            timeRemainingText.Text = CountdownPrefix + TimeSpan.FromSeconds(seconds).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
        }
    }

    private void ResetCycle()
    {
        var settings = World.Storage.Settings;
        for (var i = 0; i < DaysInCycle; i++)
        {
            World.Log.Info("For---");
            if (settings.GetInt(CurrentDayKey) >= i)
            {
                SetMark(i, false);
            }
        }
        settings.SetInt(ClaimedNoKey, 0);
        settings.SetInt(CurrentDayKey, 0);
    }

    private void ShowMarksBelow(int count)
    {
        var last = Math.Min(count, weekdays.Length);
        for (var i = 0; i < last; i++)
        {
            SetMark(i, true);
        }
    }

    private void SetMark(int day, bool shown)
    {
        if (day < 0 || day >= weekdays.Length || weekdays[day] is not { } slot || slot.Transform.ChildCount == 0)
        {
            return;
        }
        slot.Transform.GetChild(0).GameObject.SetActive(shown);
    }
}
