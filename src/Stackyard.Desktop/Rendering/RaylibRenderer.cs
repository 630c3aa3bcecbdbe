using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Stackyard.Engine;
using EngineColor = Stackyard.Engine.Color;
using RaylibColor = Raylib_cs.Color;

namespace Stackyard.Desktop.Rendering;

/// <summary>
/// Draws a frame: the scene through the main camera (meshes lit by the world's light, shadows, particles, labels),
/// the UI on top, then what is held over everything and the confetti. A screenshot asked for is read from the
/// finished frame before it is shown. The 3D side (meshes, the lit shader, the shadow texture) is made for the first
/// frame with a camera: the splash has none, so it is on screen sooner.
/// </summary>
internal sealed unsafe class RaylibRenderer : IFrameRenderer, IDisposable
{
    private static readonly EngineColor s_noCameraColor = new(0.08f, 0.08f, 0.1f);

    private readonly FontSet _fonts;
    private readonly UiPainter _ui;
    private readonly SceneDrawList _drawList = new();
    private MeshLibrary? _meshes;
    private ScenePainter? _scene;
    private string? _screenshotPath;

    public RaylibRenderer(FontSet fonts)
    {
        _fonts = fonts;
        _ui = new UiPainter(fonts);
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
        var view = default(Camera3D);
        if (camera is not null)
        {
            _drawList.Collect(world, Meshes);
            view = ViewOf(world, camera);
            Scene.PaintScene(_drawList, view, camera.NearPlane, camera.FarPlane, world.Rendering);
        }
        _ui.Draw(world);
        if (camera is not null)
        {
            Scene.PaintOverUi(_drawList, view, camera.NearPlane, camera.FarPlane, world.Rendering);
        }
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
        _scene?.Dispose();
        _meshes?.Dispose();
    }

    public static RaylibColor ToRaylib(EngineColor color) => new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    /// <summary>The painters and meshes the frame is drawn with, so a replay can draw with the very same.</summary>
    internal MeshLibrary Meshes => _meshes ??= new MeshLibrary();

    internal ScenePainter Scene => _scene ??= new ScenePainter(Meshes, new LitShader(), _fonts);

    internal UiPainter Ui => _ui;

    /// <summary>The Raylib view of the camera this frame, with the device's shake applied.</summary>
    internal static Camera3D ViewOf(GameWorld world, Stackyard.Engine.Camera camera)
    {
        var position = camera.Transform.Position + world.Device.ShakeOffset;
        return new Camera3D(position, position + camera.Forward, camera.Up, camera.FieldOfView, CameraProjection.Perspective);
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
        var png = EncodePng(image);
        Raylib.UnloadImage(image);
        string? problem = png is null ? "it could not be encoded" : null;
        if (png is not null)
        {
            try
            {
                // Through the one safe writer: Raylib's own export would write through a link planted at the path.
                AtomicFile.Write(path, png);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
            }
        }
        if (problem is null)
        {
            world.Log.Info($"Screenshot written to {path}");
            ScreenshotWritten?.Invoke(path);
        }
        else
        {
            world.Log.Error($"Could not write the screenshot {path} ({problem})");
        }
    }

    private static unsafe byte[]? EncodePng(Image image)
    {
        var size = 0;
        fixed (byte* fileType = ".png\0"u8)
        {
            var data = Raylib.ExportImageToMemory(image, (sbyte*)fileType, &size);
            if (data is null)
            {
                return null;
            }
            var png = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
            return png;
        }
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);
}
