using Raylib_cs;
using Stackyard.Desktop.Rendering;
using Stackyard.Engine;
using RaylibColor = Raylib_cs.Color;

namespace Stackyard.Desktop.Bench;

/// <summary>
/// One frame of the world as Raylib draws it: the view, the scene's draw list (every visible mesh with its matrix,
/// colour and pattern, the shadows, labels and particles) and the UI draw list, taken once so a bare loop can draw
/// exactly that frame again and again.
/// </summary>
internal sealed class FrameSnapshot
{
    private FrameSnapshot(RaylibColor clearColor, Camera3D view, float near, float far, RenderSettings lighting)
    {
        ClearColor = clearColor;
        View = view;
        NearPlane = near;
        FarPlane = far;
        Lighting = lighting;
    }

    public RaylibColor ClearColor { get; }

    public Camera3D View { get; }

    public float NearPlane { get; }

    public float FarPlane { get; }

    public RenderSettings Lighting { get; }

    public SceneDrawList Scene { get; private set; } = new();

    public List<UiDrawItem> UiItems { get; } = [];

    /// <summary>The world's frame as the renderer would draw it now; null without a main camera.</summary>
    public static FrameSnapshot? Capture(GameWorld world, RaylibRenderer renderer)
    {
        if (world.MainCamera is not { } camera)
        {
            return null;
        }
        var snapshot = new FrameSnapshot(
            RaylibRenderer.ToRaylib(camera.ClearColor), RaylibRenderer.ViewOf(world, camera), camera.NearPlane, camera.FarPlane, world.Rendering);
        var scene = new SceneDrawList();
        scene.Collect(world, renderer.Meshes);
        snapshot.Scene = scene;
        world.Ui.BuildDrawList(snapshot.UiItems);
        return snapshot;
    }
}
