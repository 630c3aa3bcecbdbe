using System.Text.Json;

namespace Stackyard.Desktop.Tests.Window;

/// <summary>A player's first move in the real window: from the main menu into the level, then a holder dragged onto the board.</summary>
public sealed class LevelWindowTests(GameWindowSession session) : IClassFixture<GameWindowSession>
{
    /// <summary>Where the screenshot after the drop is kept for a person to look at.</summary>
    public static readonly string ShotPath = Path.Combine(Path.GetTempPath(), "stackyard-level-after-drop.png");

    [SkippableFact]
    public void Holder_dragged_from_the_tray_lands_on_the_board_and_the_tray_shrinks()
    {
        Skip.If(session.MissingTools is not null, session.MissingTools);
        var menu = session.WaitForState(s => s.TryGetProperty("menuPlayButton", out _), "the main menu's play button");
        session.Click(menu.GetProperty("menuPlayButton"));
        var level = session.WaitForState(s => s.TryGetProperty("startPlayButton", out _), "the level's start panel");
        Assert.Equal(1, level.GetProperty("level").GetInt32());
        session.Click(level.GetProperty("startPlayButton"));
        var started = session.WaitForState(s => s.GetProperty("startPanelShown").GetBoolean() is false, "the start panel to close");
        // The tray holders become draggable a moment after the level starts.
        var before = session.WaitForState(
            s => s.GetProperty("realTime").GetDouble() > started.GetProperty("realTime").GetDouble() + 0.6, "the tray to be ready");
        Assert.Equal(3, before.GetProperty("trayHolders").GetInt32());
        var placedBefore = before.GetProperty("placedHolderPositions").EnumerateArray().Select(WindowSession.Point).ToList();
        var picture = WindowPicture.GrabScreen(session, Path.ChangeExtension(ShotPath, ".before.png"));

        var holder = WindowSession.Point(before.GetProperty("trayHolderPositions")[1]);
        session.Drag(holder, FarthestCellFrom(holder, before.GetProperty("cells")), release: true);

        // The level starts with pre-placed holders, and a drop may empty a neighbour, so the new holder is the one
        // standing where none stood before.
        var after = session.WaitForState(s => s.GetProperty("trayHolders").GetInt32() == 2, "the tray to shrink by one");
        var placed = after.GetProperty("placedHolderPositions").EnumerateArray().Select(WindowSession.Point)
            .Where(p => placedBefore.All(b => Math.Abs(b.X - p.X) + Math.Abs(b.Y - p.Y) > 8))
            .ToList();
        Assert.Single(placed);
        // Give the drop a few frames to be drawn where the state says it stands.
        Thread.Sleep(300);
        var shot = WindowPicture.GrabScreen(session, ShotPath);

        var changedAtHolder = shot.ChangedFrom(picture, placed[0], 12);
        Assert.True(changedAtHolder > 0.6, $"{changedAtHolder:P0} of the pixels changed where the holder now stands {placed[0]}; see {ShotPath}");
        var changedAtSlot = shot.ChangedFrom(picture, holder, 12);
        Assert.True(changedAtSlot > 0.6, $"{changedAtSlot:P0} of the pixels changed at the emptied tray slot {holder}; see {ShotPath}");
    }

    /// <summary>The free cell farthest up the screen above the holder, aimed where a player points for it.</summary>
    private static (int X, int Y) FarthestCellFrom((int X, int Y) holder, JsonElement cells) =>
        cells.EnumerateArray().Where(c => c.GetProperty("Free").GetBoolean()).Select(c => WindowSession.Point(c.GetProperty("Aim")))
            .OrderBy(c => Math.Abs(c.X - holder.X)).ThenBy(c => c.Y).First();
}
