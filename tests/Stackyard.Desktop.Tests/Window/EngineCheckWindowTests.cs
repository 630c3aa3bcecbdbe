/*
 * Checks the engine check scene in both directions: what the program draws, by counting pixels in
 * a grab of its window, and what it receives, by sending X events and waiting for the reported
 * state or a file to change. The tests share one running window, so the counters are compared with
 * values read just before the event and not with fixed numbers.
 */
using System.Text.Json;

namespace Stackyard.Desktop.Tests.Window;

/// <summary>The built program in a real X window: what it draws, and that X pointer and key events reach the engine.</summary>
[Collection(WindowCollection.Name)]
public sealed class EngineCheckWindowTests(WindowSession session)
{
    [SkippableFact]
    public void Window_shows_lit_coloured_shapes_and_ui_text()
    {
        Skip.If(session.MissingTools is not null, session.MissingTools);
        var picture = WindowPicture.Grab(session);
        Assert.Equal((540, 960), (picture.Width, picture.Height));

        // Each material of the scene shows up in its own hue.
        Assert.True(picture.Count(p => p.R > 150 && p.G < 90 && p.B < 90) > 1000, "red box");
        // Low red keeps white and grey pixels out, while green may go up to 159 so that a lighter
        // blue still counts.
        Assert.True(picture.Count(p => p.B > 150 && p.R < 110 && p.G < 160) > 1000, "blue prism");
        Assert.True(picture.Count(p => p.R > 170 && p.G > 140 && p.B < 80) > 1000, "yellow cylinder");
        Assert.True(picture.Count(p => p.G > 130 && p.R < 120 && p.B < 140) > 500, "green sphere");

        // Lighting: the red box's faces are red at clearly different brightnesses.
        static bool IsRed((int R, int G, int B) p) => p.R > 2 * p.G + 20 && p.R > 2 * p.B + 20;
        // The two ranges leave out 190 to 209, so faces of nearly one shade cannot fill both. For
        // example (220, 40, 30) counts as bright and (120, 40, 40) as dark.
        var brightRed = picture.Count(p => IsRed(p) && p.R >= 210);
        var darkRed = picture.Count(p => IsRed(p) && p.R is >= 110 and < 190);
        Assert.True(brightRed > 300 && darkRed > 300, $"shaded faces: {brightRed} bright, {darkRed} dark red pixels");

        // The title text is white on the dark sky at the top.
        var titleInk = picture.Count(100, 20, 440, 110, p => p.R > 220 && p.G > 220 && p.B > 220);
        // The region is 340 by 90, or 30600 pixels, so about one percent of it has to be white.
        Assert.True(titleInk > 300, $"title text pixels: {titleInk}");
    }

    [SkippableFact]
    public void Pointer_click_on_the_button_reaches_the_engine()
    {
        Skip.If(session.MissingTools is not null, session.MissingTools);
        var before = session.WaitForState(s => s.TryGetProperty("buttonCenterX", out _), "the button's position");
        var clicks = before.GetProperty("buttonClicks").GetInt32();
        session.Click(before.GetProperty("buttonCenterX").GetInt32(), before.GetProperty("buttonCenterY").GetInt32());

        session.WaitForState(s => s.GetProperty("buttonClicks").GetInt32() == clicks + 1, "one more button click");
    }

    [SkippableFact]
    public void Key_press_reaches_the_engine()
    {
        Skip.If(session.MissingTools is not null, session.MissingTools);
        var presses = session.WaitForState(s => s.TryGetProperty("keyPresses", out _), "the key counter").GetProperty("keyPresses").GetInt32();

        session.Tool("xdotool", "key", "--window", session.WindowId, "k");

        // Any rise of the counter ends the wait; lastKey then shows that it was the key sent.
        var state = session.WaitForState(s => s.GetProperty("keyPresses").GetInt32() > presses, "a key press");
        Assert.Equal("K", state.GetProperty("lastKey").GetString());
    }

    [SkippableFact]
    public void F12_writes_a_screenshot_into_the_data_folder()
    {
        Skip.If(session.MissingTools is not null, session.MissingTools);
        session.Tool("xdotool", "key", "--window", session.WindowId, "F12");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        string[] shots = [];
        // Ends at the first file found or at the timeout, when the empty array makes Assert.Single
        // fail.
        while (clock.Elapsed < WindowSession.Timeout && shots.Length == 0)
        {
            shots = Directory.GetFiles(session.DataFolder, "screenshot-*.png");
            // This also runs after the file is found, which gives the program 50 ms more to finish
            // writing it.
            Thread.Sleep(50);
        }
        var shot = Assert.Single(shots);
        // The first eight bytes of every PNG file are the same signature, so this checks the
        // content and not only the extension.
        var header = File.ReadAllBytes(shot)[..8];
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, header);
    }
}
