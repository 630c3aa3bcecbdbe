using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Stackyard.Engine;
using EngineColor = Stackyard.Engine.Color;
using RaylibColor = Raylib_cs.Color;

namespace Stackyard.Desktop.Rendering;

/// <summary>
/// Draws a frame: the mesh renderers through the main camera, lit by the world's light, then the UI on top.
/// A screenshot asked for is read from the finished frame before it is shown.
/// </summary>
internal sealed unsafe class RaylibRenderer : IFrameRenderer, IDisposable
{
    private static readonly EngineColor s_noCameraColor = new(0.08f, 0.08f, 0.1f);

    private readonly MeshLibrary _meshes = new();
    private readonly LitShader _shader = new();
    private readonly UiPainter _ui;
    private Raylib_cs.Material _material;
    private string? _screenshotPath;

    public RaylibRenderer(FontSet fonts)
    {
        _ui = new UiPainter(fonts);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    /// <summary>Raised after a screenshot was written, with its path.</summary>
    public event Action<string>? ScreenshotWritten;

    /// <summary>Writes the next drawn frame to <paramref name="path"/> as PNG.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>Stopwatch ticks spent in <see cref="Draw"/> so far, for the frame-rate benchmark's split of a frame.</summary>
    public long DrawTicks { get; private set; }

    public void Draw(GameWorld world)
    {
        var started = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        var camera = world.MainCamera;
        Raylib.ClearBackground(ToRaylib(camera?.ClearColor ?? s_noCameraColor));
        if (camera is not null)
        {
            DrawScene(world, camera);
        }
        _ui.Draw(world);
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            WriteScreenshot(world, path);
        }
        Raylib.EndDrawing();
        DrawTicks += Stopwatch.GetTimestamp() - started;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        Raylib.UnloadMaterial(_material);
    }

    public static RaylibColor ToRaylib(EngineColor color) => new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    /// <summary>The meshes, shader, material and UI painter the frame is drawn with, so a replay can draw with the very same.</summary>
    internal MeshLibrary Meshes => _meshes;

    internal LitShader Shader => _shader;

    internal Raylib_cs.Material Material => _material;

    internal UiPainter Ui => _ui;

    /// <summary>The Raylib view of the camera this frame, with the device's shake applied.</summary>
    internal static Camera3D ViewOf(GameWorld world, Stackyard.Engine.Camera camera)
    {
        var position = camera.Transform.Position + world.Device.ShakeOffset;
        return new Camera3D(position, position + camera.Forward, camera.Up, camera.FieldOfView, CameraProjection.Perspective);
    }

    /// <summary>The renderer's model matrix as Raylib takes it.</summary>
    internal Matrix4x4 ModelOf(MeshRenderer renderer) =>
        // System.Numerics matrices act on row vectors; Raylib's act on column vectors.
        Matrix4x4.Transpose(_meshes.Correction(renderer.Mesh) * renderer.Transform.LocalToWorld);

    private void DrawScene(GameWorld world, Stackyard.Engine.Camera camera)
    {
        var view = ViewOf(world, camera);
        Rlgl.SetClipPlanes(camera.NearPlane, camera.FarPlane);
        Raylib.BeginMode3D(view);
        _shader.SetFrame(world.Rendering, view.Position);
        var objects = world.Lifecycle.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var components = objects[i].Components;
            for (var j = 0; j < components.Count; j++)
            {
                if (components[j] is MeshRenderer { IsActiveAndEnabled: true } renderer)
                {
                    DrawMesh(renderer);
                }
            }
        }
        Raylib.EndMode3D();
    }

    private void DrawMesh(MeshRenderer renderer)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(renderer.Material.Color);
        Raylib.DrawMesh(_meshes.Get(renderer.Mesh), _material, ModelOf(renderer));
    }

    private void WriteScreenshot(GameWorld world, string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        // 2D shapes wait in Raylib's batch until the frame ends; flush them so the picture has the UI.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var written = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (written)
        {
            world.Log.Info($"Screenshot written to {path}");
            ScreenshotWritten?.Invoke(path);
        }
        else
        {
            world.Log.Error($"Could not write the screenshot {path}");
        }
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);
}
