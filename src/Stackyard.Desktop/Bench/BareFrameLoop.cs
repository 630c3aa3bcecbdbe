using System.Diagnostics;
using Raylib_cs;
using Stackyard.Desktop.Rendering;

namespace Stackyard.Desktop.Bench;

/// <summary>
/// Draws a <see cref="FrameSnapshot"/> with nothing but Raylib calls through the renderer's own painters (meshes,
/// shader, material, shadow texture, fonts): the frame our drawing would cost with no engine underneath.
/// </summary>
internal static class BareFrameLoop
{
    /// <summary>Draws the snapshot for <paramref name="warmUpSeconds"/>, then measures over <paramref name="seconds"/>.</summary>
    public static FrameMeasurement Run(FrameSnapshot snapshot, RaylibRenderer renderer, double warmUpSeconds, double seconds)
    {
        var warmUp = Stopwatch.StartNew();
        while (warmUp.Elapsed.TotalSeconds < warmUpSeconds && !Raylib.WindowShouldClose())
        {
            DrawFrame(snapshot, renderer);
        }
        var frames = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            DrawFrame(snapshot, renderer);
            frames++;
        }
        return new FrameMeasurement(frames, clock.Elapsed.TotalSeconds);
    }

    private static void DrawFrame(FrameSnapshot snapshot, RaylibRenderer renderer)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(snapshot.ClearColor);
        renderer.Scene.PaintScene(snapshot.Scene, snapshot.View, snapshot.NearPlane, snapshot.FarPlane, snapshot.Lighting);
        renderer.Ui.Draw(snapshot.UiItems);
        renderer.Scene.PaintOverUi(snapshot.Scene, snapshot.View, snapshot.NearPlane, snapshot.FarPlane, snapshot.Lighting);
        Raylib.EndDrawing();
    }
}
