using System.Diagnostics;
using Raylib_cs;
using Stackyard.Desktop.Rendering;

namespace Stackyard.Desktop.Bench;

/// <summary>
/// Draws a <see cref="FrameSnapshot"/> with nothing but Raylib calls, the renderer's own meshes, shader, material
/// and UI painter: the frame our drawing would cost with no engine underneath.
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

    private static unsafe void DrawFrame(FrameSnapshot snapshot, RaylibRenderer renderer)
    {
        var material = renderer.Material;
        var meshes = renderer.Meshes;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(snapshot.ClearColor);
        Rlgl.SetClipPlanes(snapshot.NearPlane, snapshot.FarPlane);
        Raylib.BeginMode3D(snapshot.View);
        renderer.Shader.SetFrame(snapshot.Lighting, snapshot.View.Position);
        var list = snapshot.Meshes;
        for (var i = 0; i < list.Count; i++)
        {
            var (kind, model, color) = list[i];
            material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            Raylib.DrawMesh(meshes.Get(kind), material, model);
        }
        Raylib.EndMode3D();
        renderer.Ui.Draw(snapshot.UiItems);
        Raylib.EndDrawing();
    }
}
