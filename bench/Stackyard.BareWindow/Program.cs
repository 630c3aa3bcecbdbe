using System.Diagnostics;
using Raylib_cs;

// The yardstick of the window benchmark: a bare Raylib-cs program that opens the game's window (same size, flags and
// multisampling) and draws, and nothing else. Usage: Stackyard.BareWindow FRAMES on|off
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
        using var process = Process.GetCurrentProcess();
        Console.WriteLine($"First frame drawn {(DateTime.Now - process.StartTime).TotalMilliseconds:0} ms after the program started.");
    }
}
Raylib.CloseWindow();
