/*
 * Feeds hand-built state dictionaries to LevelApproach and checks its two answers: NextPress gives
 * the point to press next, or null to wait, and IsInLevel tells whether the level can be played.
 * Each theory draws its rows from a static table of label, partial state and expected answer.
 */
using Stackyard.Desktop.Bench;

namespace Stackyard.Desktop.Tests.Bench;

public sealed class LevelApproachTests
{
    /// <summary>
    /// The button points differ from one another, so a returned point shows which button was
    /// chosen.
    /// </summary>
    private static readonly ScreenPoint Consent = new(270, 900);
    private static readonly ScreenPoint Close = new(470, 44);
    private static readonly ScreenPoint MenuPlay = new(270, 635);
    private static readonly ScreenPoint StartPlay = new(270, 530);
    private static readonly List<ScreenPoint> Tray = [new(100, 1100)];

    /// <summary>
    /// Rows that offer menuPlayButton under a cover fail if the cover is overlooked. The closable
    /// ad also has adLoadingPanelOn set and still expects Close, so a close button outranks the
    /// loading panel.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object?>, ScreenPoint?> Presses => new()
    {
        { "the consent form over the menu", new() { ["consentFormShown"] = true, ["consentButton"] = Consent, ["menuPlayButton"] = MenuPlay }, Consent },
        { "the consent error popup over the menu", new() { ["consentErrorCloseButton"] = Close, ["menuPlayButton"] = MenuPlay }, Close },
        { "a closable ad over the menu", new() { ["adShowing"] = true, ["adCloseButton"] = Close, ["adLoadingPanelOn"] = true, ["menuPlayButton"] = MenuPlay }, Close },
        { "an ad not yet closable", new() { ["adShowing"] = true, ["adCloseButton"] = null, ["menuPlayButton"] = MenuPlay }, null },
        { "the loading panel before the ad", new() { ["adLoadingPanelOn"] = true, ["menuPlayButton"] = MenuPlay }, null },
        { "a scene change waiting after the ad", new() { ["sceneChangePending"] = true, ["menuPlayButton"] = MenuPlay }, null },
        { "the start panel", new() { ["startPanelShown"] = true, ["startPlayButton"] = StartPlay, ["trayHolderPositions"] = Tray }, StartPlay },
        { "the main menu", new() { ["adShowing"] = false, ["consentFormShown"] = false, ["menuPlayButton"] = MenuPlay }, MenuPlay },
        { "the splash", new() { ["sceneIndex"] = 0 }, null },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void The_next_press_answers_what_covers_the_game_first_and_waits_while_it_cannot(string where, Dictionary<string, object?> state, ScreenPoint? expected)
    {
        // Comparing by hand lets a failure print the row's label. Two nulls compare equal, which
        // is how the waiting rows pass.
        Assert.True(expected == LevelApproach.NextPress(state), where);
    }

    /// <summary>
    /// A filled tray is needed but not enough: the start panel and ad rows keep the same Tray and
    /// still expect false.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object?>, bool> Levels => new()
    {
        { "holders in the tray, nothing in the way", new() { ["startPanelShown"] = false, ["trayHolderPositions"] = Tray }, true },
        { "the start panel still up", new() { ["startPanelShown"] = true, ["trayHolderPositions"] = Tray }, false },
        { "an ad over the level", new() { ["adShowing"] = true, ["trayHolderPositions"] = Tray }, false },
        { "an empty tray", new() { ["trayHolderPositions"] = new List<ScreenPoint>() }, false },
        { "the main menu", new() { ["menuPlayButton"] = MenuPlay }, false },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_counts_as_reached_only_when_it_can_be_played(string where, Dictionary<string, object?> state, bool expected)
    {
        Assert.True(expected == LevelApproach.IsInLevel(state), where);
    }
}
