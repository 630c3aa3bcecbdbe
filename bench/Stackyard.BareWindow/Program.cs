using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The yardstick of the window benchmark: a bare Raylib-cs program that opens the game's window (same size, flags and
// multisampling) and clears it, with no engine and no game. Usage: Stackyard.BareWindow FRAMES on|off
var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1;
var multisampling = args.Length > 1 && args[1] == "on";

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (multisampling ? ConfigFlags.Msaa4xHint : 0));
Raylib.InitWindow(540, 960, "Stackyard");
for (var frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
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
Raylib.CloseWindow();
