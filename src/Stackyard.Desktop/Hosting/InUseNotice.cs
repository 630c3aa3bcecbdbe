using System.Numerics;
using Raylib_cs;
using Stackyard.Desktop.Rendering;
using Stackyard.Engine;
using Color = Raylib_cs.Color;

namespace Stackyard.Desktop.Hosting;

/// <summary>
/// What a second copy started in a window shows instead of the game: that another copy runs on its data folder. A
/// copy started from a desktop icon has no terminal, so without it the second start would seem to do nothing. Any
/// key, a click or closing the window ends it (or the given number of frames, for tests and scripts).
/// </summary>
internal static class InUseNotice
{
    private const string Title = "Stackyard is already running";
    private const string Hint = "Press any key or click to close this window.";
    private const float TitleSize = 34;
    private const float TextSize = 22;
    private const float Margin = 32;
    private static readonly Color Background = new(255, 224, 178, 255);
    private static readonly Color Ink = new(60, 45, 35, 255);

    public static void Show(GameWindow window, FontSet fonts, string message, int? frames)
    {
        // The fonts' warnings would go to the world's log, which a copy that never builds its world does not have.
        fonts.FinishLoading(new Log());
        window.Show();
        Raylib.SetTargetFPS(30);
        for (var frame = 1; !Raylib.WindowShouldClose() && ProcessSignals.QuitSignal is null; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Background);
            var width = Raylib.GetScreenWidth() - 2 * Margin;
            var y = Margin;
            y = DrawWrapped(fonts.Bold, Title, TitleSize, width, y) + TextSize;
            y = DrawWrapped(fonts.Regular, message, TextSize, width, y) + TextSize;
            DrawWrapped(fonts.Regular, Hint, TextSize, width, y);
            Raylib.EndDrawing();
            if (frame == frames || Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                return;
            }
        }
    }

    /// <summary>Draws the text in lines no wider than <paramref name="width"/> from <paramref name="y"/>; returns the y under it.</summary>
    private static float DrawWrapped(Font font, string text, float size, float width, float y)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var longer = line.Length == 0 ? word : $"{line} {word}";
            if (line.Length > 0 && Raylib.MeasureTextEx(font, longer, size, 0).X > width)
            {
                y = DrawLine(font, line, size, y);
                longer = word;
            }
            line = longer;
        }
        return DrawLine(font, line, size, y);
    }

    private static float DrawLine(Font font, string line, float size, float y)
    {
        Raylib.DrawTextEx(font, line, new Vector2(Margin, y), size, 0, Ink);
        return y + size * 1.3f;
    }
}
