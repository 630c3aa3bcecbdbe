using Stackyard.Engine;

/// <summary>
/// Adds the daily reward's state to the host's snapshot on the main menu: where the "Daily" and claim buttons and
/// the day slots stand (window pixels from the top left), whether the panel and the countdown show, their texts and
/// the stored cycle counters under their setting names. The slot list is reused from one snapshot to the next.
/// </summary>
public sealed class MetaStateReporter(GameWorld world) : IStateReporter
{
    private const string DailyButtonName = "DailyRewardButton";
    private const string ClaimButtonName = "ClaimButton";
    private const string SpinButtonName = "SpinButton";
    private const string SpinRewardButtonName = "SpinRewardButton";

    private readonly List<ScreenPoint> _daySlots = [];

    public void Report(IDictionary<string, object?> state)
    {
        if (world.Scenes.ActiveScene.BuildIndex != StackyardGame.MainMenuSceneIndex
            || world.FindObjectOfType<Dailyreward>() is not { } reward)
        {
            return;
        }
        ReportButton(state, "menuDailyButton", world.Ui.FindButton(DailyButtonName));
        var panelOpen = world.Find(MetaPanels.DailyRewardPanelName) is not null;
        state["dailyPanelOpen"] = panelOpen;
        if (panelOpen)
        {
            ReportButton(state, "dailyClaimButton", world.Ui.FindButton(ClaimButtonName));
        }
        state["dailyAmountText"] = reward.text?.Text;
        state["dailyCountdownText"] = reward.timeRemainingText?.Text;
        state["dailyCountdownShown"] = reward.timeRemainingText is { } countdown && countdown.GameObject.ActiveInHierarchy;
        state["dailyClaimable"] = reward.CanClaimReward;
        var settings = world.Storage.Settings;
        state[Dailyreward.CurrentDayKey] = settings.HasKey(Dailyreward.CurrentDayKey) ? settings.GetInt(Dailyreward.CurrentDayKey) : null;
        state[Dailyreward.ClaimedNoKey] = settings.HasKey(Dailyreward.ClaimedNoKey) ? settings.GetInt(Dailyreward.ClaimedNoKey) : null;
        _daySlots.Clear();
        foreach (var slot in reward.weekdays)
        {
            _daySlots.Add(slot.IsAlive() ? ScreenPoint.CenterOf(world, slot) : default);
        }
        state["dailyDaySlotPositions"] = _daySlots;
        ReportButton(state, "menuSpinButton", world.Ui.FindButton(SpinButtonName));
        state["spinPanelOpen"] = world.Find(MetaPanels.SpinPanelName) is not null;
        var spin = world.Ui.FindButton(SpinRewardButtonName);
        ReportButton(state, "spinRewardButton", spin);
        state["spinReady"] = spin is { Interactable: true };
        state["spinSpinning"] = world.FindObjectOfType<SpinWheel>()?.IsSpinning ?? false;
    }

    private void ReportButton(IDictionary<string, object?> state, string key, Button? button)
    {
        if (button.IsAlive())
        {
            state[key] = ScreenPoint.CenterOf(world, button.GameObject);
        }
    }
}
