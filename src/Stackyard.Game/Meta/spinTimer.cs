using System.Globalization;
using Stackyard.Engine;

/// <summary>
/// The timed spin reward: every period the reward button becomes usable again, and using it makes it unusable until
/// a later period ends. The period is not stored, so every scene load starts a fresh one.
/// </summary>
public sealed class spinTimer : Component
{
    public DateTime startTime;
    public TimeSpan currentTime;
    public TimeSpan oneDay = new(0, 2, 0);
    public GameObject? reward;
    public GameObject? timmer;

    // The label changes once a second; rebuilding it only then keeps the frame free of allocations.
    private long _shownSeconds = long.MinValue;

    protected override void Start() => StartTime();

    protected override void Update()
    {
        currentTime = World.WallClock.GetUtcNow().UtcDateTime - startTime;
        var button = reward?.GetComponent<Button>();
        if (currentTime >= oneDay)
        {
            if (button is not null)
            {
                button.Interactable = true;
            }
            StartTime();
        }
        ShowTimeLeft(button is not null && button.Interactable);
    }

    public void StartTime()
    {
        startTime = World.WallClock.GetUtcNow().UtcDateTime;
        currentTime = TimeSpan.Zero;
    }

    /// <summary>Bound to the reward button.</summary>
    public void GiveRewar()
    {
        World.Log.Info("Give_Reward-------");
        if (reward?.GetComponent<Button>() is { } button)
        {
            button.Interactable = false;
        }
    }

    /// <summary>The time left in the period after <paramref name="time"/> of it, as hours:minutes:seconds without leading zeros.</summary>
    public string GetTime(TimeSpan time)
    {
        var left = oneDay - time;
        return left.Hours + ":" + left.Minutes + ":" + left.Seconds;
    }

    /// <summary>
    /// The label counts the whole seconds left until the button is usable again (rounded up, so it never reads zero
    /// while the reward is still locked) and reads zero while the reward is ready.
    /// </summary>
    private void ShowTimeLeft(bool ready)
    {
        if (timmer?.GetComponent<UiText>() is not { } label)
        {
            return;
        }
        var seconds = ready ? 0 : Math.Max(0, (long)Math.Ceiling((oneDay - currentTime).TotalSeconds));
        if (seconds != _shownSeconds || label.Text.Length == 0)
        {
            _shownSeconds = seconds;
            label.Text = " " + TimeSpan.FromSeconds(seconds).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
        }
    }
}
