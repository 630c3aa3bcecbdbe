/*
 * Enters a level in the real window, crowds the board with a key press and then resizes the window
 * step by step, checking the board at each size. Positions come from the state the program
 * reports, colours from a screen picture taken right after it, so the view must have settled
 * before either is used. EnterLevel clears any ads on the way in, AssertCellsInFreeArea checks the
 * reported geometry, and AssertFreeCellsShow checks the pixels at the same points. Failure
 * messages name the saved picture.
 */
using System.Text.Json;

namespace Stackyard.Desktop.Tests.Window;

/// <summary>
/// A crowded board stays whole in view: with every cell but two taken by tall stacks, at three portrait and three
/// landscape window sizes, with the level's top banner and without, every cell's point on screen lies inside the area
/// the board is framed in, inside the window, and outside the top bar and the banner; and every free cell, even one
/// behind a tall stack, shows the walnut of a free cell (itself or its marker), a look no stack on the board has.
/// </summary>
public sealed class CrowdedBoardWindowTests
{
    /// <summary>
    /// No side is longer than 1280, the width and height of the X screen the session asks for, so
    /// each size fits on it.
    /// </summary>
    private static readonly (int Width, int Height)[] Sizes = [(540, 960), (720, 1280), (400, 720), (960, 540), (1280, 720), (800, 450)];

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_cell_of_a_crowded_board_is_in_the_free_area_and_free_cells_show(bool withBanner)
    {
        using var session = new CrowdedBoardWindowSession(withBanner);
        Skip.If(session.MissingTools is not null, session.MissingTools);
        EnterLevel(session, withBanner);
        // With --sync the tool returns only once the window has the focus, so the key is not sent
        // too early.
        session.Tool("xdotool", "windowfocus", "--sync", session.WindowId);
        PressKey(session, "b");
        session.WaitForState(s => s.GetProperty("freeCells").GetInt32() == 2, "the board to be crowded");

        foreach (var (width, height) in Sizes)
        {
            // Moved to the corner before resizing, as a window 1280 pixels wide or high fits on
            // the screen from there alone.
            session.Tool("xdotool", "windowmove", session.WindowId, "0", "0");
            session.Tool("xdotool", "windowsize", session.WindowId, width.ToString(), height.ToString());
            // The tool's return does not mean the game has taken the new size, so the wait goes by
            // the size the game itself reports. The frame number of this state is the starting
            // point for the wait after it.
            var sized = session.WaitForState(s => s.GetProperty("screenWidth").GetInt32() == width && s.GetProperty("screenHeight").GetInt32() == height,
                $"the window at {width} x {height}");
            // A few frames more, so the framing and the picture follow the new size.
            var state = session.WaitForState(s => s.GetProperty("frame").GetInt64() > sized.GetProperty("frame").GetInt64() + 20
                && (!withBanner || s.GetProperty("bannerRoomMade").GetBoolean()), "the board framed at the new size");
            // The name carries variant and size, for example stackyard-crowded-banner-540x960.png,
            // so later pictures do not overwrite the one a failure points to.
            var shot = Path.Combine(Path.GetTempPath(), $"stackyard-crowded-{(withBanner ? "banner" : "plain")}-{width}x{height}.png");
            var picture = WindowPicture.GrabScreen(session, shot);
            // Comes before the colour check on purpose: it establishes that the cells' points lie
            // inside the window, which Mean relies on when it samples around them.
            AssertCellsInFreeArea(state, width, height, withBanner, shot);
            AssertFreeCellsShow(state, picture, shot);
            Assert.True(state.GetProperty("boardTurned").GetBoolean() == width > height,
                $"At {width} x {height} the view should {(width > height ? "" : "not ")}be turned; see {shot}");
        }
    }

    /// <summary>
    /// Goes from the start to an open level. An ad may come up before the menu and again before the
    /// level, or not at all, so each wait accepts either the wanted button or an ad's close button
    /// and closes the ad first.
    /// </summary>
    private static void EnterLevel(WindowSession session, bool withBanner)
    {
        // The && binds tighter than the ||: the wait ends on a play button with no ad showing, or
        // on any ad that can already be closed.
        var menu = session.WaitForState(s => s.TryGetProperty("menuPlayButton", out _) && !s.GetProperty("adShowing").GetBoolean()
            || s.GetProperty("adCloseButton").ValueKind == JsonValueKind.Object, "the menu or a greeting ad");
        if (menu.GetProperty("adCloseButton").ValueKind == JsonValueKind.Object)
        {
            session.Click(menu.GetProperty("adCloseButton"));
            menu = session.WaitForState(s => s.TryGetProperty("menuPlayButton", out _) && !s.GetProperty("adShowing").GetBoolean(), "the menu");
        }
        session.Click(menu.GetProperty("menuPlayButton"));
        var level = session.WaitForState(s => s.TryGetProperty("startPlayButton", out _) || s.GetProperty("adCloseButton").ValueKind == JsonValueKind.Object,
            "the level or the interstitial before it");
        // The start panel may already be reported while an ad lies over it, so the close button
        // decides and not the presence of the play button.
        if (level.GetProperty("adCloseButton").ValueKind == JsonValueKind.Object)
        {
            session.Click(level.GetProperty("adCloseButton"));
            level = session.WaitForState(s => s.TryGetProperty("startPlayButton", out _) && !s.GetProperty("adShowing").GetBoolean(), "the level");
        }
        session.ClickUntil(level.GetProperty("startPlayButton"), s => !s.GetProperty("startPanelShown").GetBoolean(), "the start panel to close");
        // With a banner, the wait also requires that room was made for it; otherwise the board
        // area could still be the one from before the banner.
        session.WaitForState(s => s.GetProperty("topBarRect").ValueKind == JsonValueKind.Object
            && (!withBanner || s.GetProperty("bannerShown").GetBoolean() && s.GetProperty("bannerRoomMade").GetBoolean()), "the top bar in place");
    }

    private static void AssertCellsInFreeArea(JsonElement state, int width, int height, bool withBanner, string shot)
    {
        var area = Box(state.GetProperty("boardArea"));
        var bar = Box(state.GetProperty("topBarRect"));
        // Y grows downwards, so the area must start at or below the bar's lower edge: a bar at 0
        // with height 80 needs an area from 80 on.
        Assert.True(area.Y >= bar.Y + bar.H, $"The board area {area} reaches into the top bar {bar}; see {shot}");
        if (withBanner)
        {
            var banner = Box(state.GetProperty("bannerRect"));
            Assert.True(area.Y >= banner.Y + banner.H, $"The board area {area} reaches into the banner {banner}; see {shot}");
        }
        foreach (var cell in state.GetProperty("cells").EnumerateArray())
        {
            var (x, y) = WindowSession.Point(cell.GetProperty("Aim"));
            var name = cell.GetProperty("Name").GetString();
            // The area's edges count as inside on all four sides. The window check below excludes
            // the far edges, as the last pixel of a width of 540 is 539.
            Assert.True(x >= area.X && x <= area.X + area.W && y >= area.Y && y <= area.Y + area.H,
                $"{name} at ({x}, {y}) is outside the board area {area} at {width} x {height}; see {shot}");
            Assert.True(x >= 0 && x < width && y >= 0 && y < height, $"{name} at ({x}, {y}) is outside the window; see {shot}");
        }
    }

    private static void AssertFreeCellsShow(JsonElement state, WindowPicture picture, string shot)
    {
        // Colours at the placed stacks, sampled the same way as the free cells. They are the
        // counter-check at the end: without it, a walnut test that accepts too much would go
        // unnoticed.
        var stacks = state.GetProperty("placedHolderPositions").EnumerateArray().Select(WindowSession.Point).Select(p => Mean(picture, p)).ToList();
        foreach (var cell in state.GetProperty("cells").EnumerateArray().Where(c => c.GetProperty("Free").GetBoolean()))
        {
            var at = WindowSession.Point(cell.GetProperty("Aim"));
            // A mean of (90, 80, 70) passes IsWalnut: red lies between 40 and 150 and is not below
            // green, green exceeds blue by 10, red exceeds blue by 20, and the brightness of 80 is
            // under 110.
            var seen = Mean(picture, at);
            var name = cell.GetProperty("Name").GetString();
            Assert.True(IsWalnut(seen), $"Free {name} at {at} shows {seen}, not a free cell's walnut (marked: {cell.GetProperty("Marked")}); see {shot}");
        }
        // And the look of a free cell is one no stack on this board has.
        Assert.All(stacks, stack => Assert.False(IsWalnut(stack), $"A stack shows {stack}, which passes for a free cell; see {shot}"));
    }

    /// <summary>The dark warm brown of a free cell, lit or in shade, which no tile colour, plate or frame comes near.</summary>
    private static bool IsWalnut((int R, int G, int B) c) =>
        c.R is > 40 and < 150 && c.R >= c.G && c.G - c.B is > -4 and < 20 && c.R - c.B < 60 && (c.R + c.G + c.B) / 3 < 110;

    /// <summary>
    /// Averages a square of five by five pixels around the point, so a single odd pixel does not
    /// decide the colour.
    /// </summary>
    private static (int R, int G, int B) Mean(WindowPicture picture, (int X, int Y) at)
    {
        int r = 0, g = 0, b = 0, n = 0;
        // The bounds are cut to the picture: at (0, 0) only nine of the 25 pixels remain. The
        // point must lie in or close to the picture, so that n, the divisor, is not zero.
        for (var y = Math.Max(0, at.Y - 2); y <= Math.Min(picture.Height - 1, at.Y + 2); y++)
        {
            for (var x = Math.Max(0, at.X - 2); x <= Math.Min(picture.Width - 1, at.X + 2); x++)
            {
                var (pr, pg, pb) = picture.Pixel(x, y);
                r += pr;
                g += pg;
                b += pb;
                n++;
            }
        }
        return (r / n, g / n, b / n);
    }

    /// <summary>
    /// GetInt32 throws on a fraction, so the reported boxes have to be in whole pixels.
    /// </summary>
    private static (int X, int Y, int W, int H) Box(JsonElement box) =>
        (box.GetProperty("X").GetInt32(), box.GetProperty("Y").GetInt32(), box.GetProperty("Width").GetInt32(), box.GetProperty("Height").GetInt32());

    private static void PressKey(WindowSession session, string key)
    {
        session.Tool("xdotool", "keydown", "--window", session.WindowId, key);
        // Holds the key down for a moment, so a game that looks at its keys once a frame can
        // notice it.
        Thread.Sleep(200);
        session.Tool("xdotool", "keyup", "--window", session.WindowId, key);
    }
}
