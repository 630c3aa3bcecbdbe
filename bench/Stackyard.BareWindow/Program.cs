using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The yardstick of the window benchmark: a bare Raylib-cs program that opens the game's window (same size, flags and
// multisampling) and draws, with no engine and no game. Usage: Stackyard.BareWindow FRAMES on|off [clear|content]
// "clear" only clears the screen; "content" first loads the game's two fonts as the game does (64 px, codepoints
// 32 to 255) and draws text, 60 lit boxes and a few rectangles each frame, so the GL side holds what the game's does.
var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1;
var multisampling = args.Length > 1 && args[1] == "on";
var content = args.Length > 2 && args[2] == "content";

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (multisampling ? ConfigFlags.Msaa4xHint : 0));
Raylib.InitWindow(540, 960, "Stackyard");
var fonts = content ? LoadFonts() : [];
var camera = new Camera3D(new Vector3(0, 12.5f, 9.5f), new Vector3(0, 0, 1.2f), Vector3.UnitY, 50, CameraProjection.Perspective);
for (var frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    if (content)
    {
        DrawContent(camera, fonts);
    }
    Raylib.EndDrawing();
    if (frame == 1)
    {
        // As the game's log gives it: the moment in Unix microseconds, for the launcher's finer clock.
        using var process = Process.GetCurrentProcess();
        var now = DateTime.UtcNow;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"First frame drawn {(now - process.StartTime.ToUniversalTime()).TotalMilliseconds:0} ms after the program started, at {(now - DateTime.UnixEpoch).Ticks / 10} us Unix time."));
    }
}
foreach (var font in fonts)
{
    Raylib.UnloadFont(font);
}
Raylib.CloseWindow();

static Font[] LoadFonts()
{
    var folder = Path.Combine(AppContext.BaseDirectory, "Fonts");
    var codepoints = Enumerable.Range(32, 224).ToArray();
    return
    [
        Raylib.LoadFontEx(Path.Combine(folder, "DejaVuSans.ttf"), 64, codepoints, codepoints.Length),
        Raylib.LoadFontEx(Path.Combine(folder, "DejaVuSans-Bold.ttf"), 64, codepoints, codepoints.Length),
    ];
}

static void DrawContent(Camera3D camera, Font[] fonts)
{
    Raylib.BeginMode3D(camera);
    for (var column = 0; column < 10; column++)
    {
        for (var row = 0; row < 6; row++)
        {
            var position = new Vector3((column - 4.5f) * 0.9f, 0, (row - 2.5f) * 1.04f);
            Raylib.DrawCube(position, 1f, 0.2f + 0.05f * row, 1f, new Color(80 + 15 * column, 120, 200 - 20 * row, 255));
        }
    }
    Raylib.EndMode3D();
    Raylib.DrawRectangleRounded(new Rectangle(20, 20, 500, 140), 0.3f, 8, Color.RayWhite);
    Raylib.DrawTextEx(fonts[1], "Level 1", new Vector2(40, 40), 48, 0, Color.DarkGray);
    Raylib.DrawTextEx(fonts[0], "Drag a stack onto the board.", new Vector2(40, 100), 28, 0, Color.DarkGray);
}
