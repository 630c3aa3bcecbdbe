namespace Stackyard.Desktop.Bench;

/// <summary>
/// The way a player gets from wherever the game is into a playable level, read from the state reporters' snapshot:
/// answer the consent form, close the consent error popup, close an ad once it offers its close button (waiting while one loads or plays, and while
/// a scene change waits on one), then press the start panel's play button, or the main menu's.
/// </summary>
internal static class LevelApproach
{
    /// <summary>True once the level can be played: holders wait in the tray, no start panel, form or ad in the way.</summary>
    public static bool IsInLevel(IReadOnlyDictionary<string, object?> state) =>
        state.GetValueOrDefault("trayHolderPositions") is List<ScreenPoint> { Count: > 0 }
        && !IsOn(state, "startPanelShown") && !IsCovered(state);

    /// <summary>The point to press next, or null when the game is busy (an ad loading or playing, a scene on its way).</summary>
    public static ScreenPoint? NextPress(IReadOnlyDictionary<string, object?> state)
    {
        if (state.GetValueOrDefault("consentButton") is ScreenPoint consent)
        {
            return consent;
        }
        if (state.GetValueOrDefault("consentErrorCloseButton") is ScreenPoint closePopup)
        {
            return closePopup;
        }
        if (IsOn(state, "adShowing"))
        {
            return state.GetValueOrDefault("adCloseButton") as ScreenPoint?;
        }
        if (IsCovered(state))
        {
            return null;
        }
        return state.GetValueOrDefault("startPlayButton") as ScreenPoint? ?? state.GetValueOrDefault("menuPlayButton") as ScreenPoint?;
    }

    /// <summary>A few words on where the game stands, for the message of a run that could not get into the level.</summary>
    public static string Describe(IReadOnlyDictionary<string, object?> state) =>
        $"scene {state.GetValueOrDefault("sceneIndex") ?? "none"}, consent form {Shown(state, "consentFormShown")}, "
        + $"ad {(IsOn(state, "adShowing") ? $"{state.GetValueOrDefault("adFormat")} showing" : "none")}, "
        + $"loading panel {Shown(state, "adLoadingPanelOn")}, scene change {(IsOn(state, "sceneChangePending") ? "pending" : "none")}, "
        + $"start panel {Shown(state, "startPanelShown")}";

    private static bool IsCovered(IReadOnlyDictionary<string, object?> state) =>
        IsOn(state, "consentFormShown") || IsOn(state, "adShowing") || IsOn(state, "adLoadingPanelOn") || IsOn(state, "sceneChangePending");

    private static bool IsOn(IReadOnlyDictionary<string, object?> state, string key) => state.GetValueOrDefault(key) is true;

    private static string Shown(IReadOnlyDictionary<string, object?> state, string key) => IsOn(state, key) ? "shown" : "not shown";
}
