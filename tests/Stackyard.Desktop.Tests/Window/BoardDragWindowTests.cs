using System.Text.Json;

namespace Stackyard.Desktop.Tests.Window;

/// <summary>
/// The drop lands where the player aims, in the real window with the real pointer: a tray holder is dragged to
/// every free cell of the board in turn, at the cell's point on screen as the program reports it, and both the
/// highlighted cell while held and the cell it comes down on must be that cell. At the start size and at a window
/// narrower than the portrait design, where the view widens.
/// </summary>
public sealed class BoardDragWindowTests
{
    private const int FramesBetweenSnapshots = 10;

    private static readonly TimeSpan HeldTimeout = TimeSpan.FromSeconds(5);

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(420, 840)]
    public void Every_free_cell_is_highlighted_and_taken_exactly_where_the_pointer_aims(int width, int height)
    {
        using var session = new GameWindowSession();
        Skip.If(session.MissingTools is not null, session.MissingTools);
        session.Tool("xdotool", "windowsize", session.WindowId, width.ToString(), height.ToString());
        var menu = session.WaitForState(s => s.TryGetProperty("menuPlayButton", out _), "the main menu's play button");
        session.Click(menu.GetProperty("menuPlayButton"));
        var level = session.WaitForState(s => s.TryGetProperty("startPlayButton", out _), "the level's start panel");
        Assert.Equal(width, level.GetProperty("screenWidth").GetInt32());
        Assert.Equal(height, level.GetProperty("screenHeight").GetInt32());
        session.ClickUntil(level.GetProperty("startPlayButton"), s => !s.GetProperty("startPanelShown").GetBoolean(), "the start panel to close");

        var tried = new List<string>();
        var lastDrop = -1L;
        while (true)
        {
            var ready = session.WaitForState(
                s => Ended(s) || (s.GetProperty("draggableHolders").GetInt32() > 0 && !s.GetProperty("chainRunning").GetBoolean()
                    && !s.GetProperty("holding").GetBoolean()),
                "the board to come to rest");
            var target = ready.GetProperty("cells").EnumerateArray()
                .Where(c => c.GetProperty("Free").GetBoolean() && !tried.Contains(c.GetProperty("Name").GetString()!))
                .Select(c => (Name: c.GetProperty("Name").GetString()!, Aim: WindowSession.Point(c.GetProperty("Aim"))))
                .FirstOrDefault();
            if (Ended(ready) || target.Name is null)
            {
                break;
            }
            var holder = WindowSession.Point(ready.GetProperty("trayHolderPositions")[0]);

            session.Drag(holder, target.Aim, release: false);
            var held = WaitForHighlight(session);
            session.Release();
            Assert.True(target.Name == held, $"aimed at {target.Name} {target.Aim} from {holder}, highlighted {held ?? "none"}; "
                + $"drops so far: {string.Join("; ", tried)}; state: {session.ReadState()}");

            var dropped = session.WaitForState(s => s.GetProperty("lastDropFrame").GetInt64() > lastDrop, "the drop on " + target.Name);
            Assert.Equal(target.Name, dropped.GetProperty("lastDropCell").GetString());
            lastDrop = dropped.GetProperty("lastDropFrame").GetInt64();
            tried.Add(target.Name);
        }

        // The board has five columns of six rows: the drops reached the top and the bottom row and both side columns.
        Assert.True(tried.Count >= 15, $"only {tried.Count} drops: {string.Join("; ", tried)}");
        foreach (var edge in new[] { ",0", ",5" })
        {
            Assert.Contains(tried, name => name.EndsWith(edge, StringComparison.Ordinal));
        }
        foreach (var edge in new[] { "Cell 0,", "Cell 4," })
        {
            Assert.Contains(tried, name => name.StartsWith(edge, StringComparison.Ordinal));
        }
    }

    private static bool Ended(JsonElement state) =>
        state.GetProperty("winPanelShown").GetBoolean() || state.GetProperty("retryPanelShown").GetBoolean();

    /// <summary>
    /// The cell highlighted under the held stack in a snapshot written after the pointer came to rest (the file is
    /// written every few frames, so the one on disk may still show the stack on its way); null if none is highlighted.
    /// </summary>
    private static string? WaitForHighlight(WindowSession session)
    {
        var since = session.ReadState()?.GetProperty("frame").GetInt64() ?? 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        string? highlighted = null;
        while (clock.Elapsed < HeldTimeout)
        {
            if (session.ReadState() is { } state && state.GetProperty("frame").GetInt64() >= since + 2 * FramesBetweenSnapshots
                && state.GetProperty("holding").GetBoolean())
            {
                highlighted = state.GetProperty("highlightedCell").GetString();
                if (highlighted is not null)
                {
                    return highlighted;
                }
            }
            Thread.Sleep(50);
        }
        return highlighted;
    }
}
