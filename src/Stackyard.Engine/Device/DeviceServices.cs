using System.Numerics;

namespace Stackyard.Engine;

/// <summary>Device facilities (screen, network reachability, vibration, links, quit).</summary>
public sealed class DeviceServices
{
    private readonly GameWorld _world;

    internal DeviceServices(GameWorld world, WorldOptions options)
    {
        _world = world;
        IsDevelopmentBuild = options.IsDevelopmentBuild;
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        ScreenDpi = options.ScreenDpi;
    }

    public bool IsDevelopmentBuild { get; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public float ScreenDpi { get; private set; }

    public bool NetworkReachable { get; set; } = true;

    public Vector3 ShakeOffset { get; private set; }

    /// <summary>Set by <see cref="Quit"/>; the host closes after the frame that asked.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        _world.Log.Info("Quit requested");
        QuitRequested = true;
    }

    public void SetScreen(int width, int height, float dpi)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        ScreenDpi = dpi;
    }

    public void Vibrate(long milliseconds, int amplitude = -1, bool cancelRunning = false) =>
        _world.Log.Info($"Vibrate {milliseconds} ms");

    internal void AdvanceEffects(float realDelta)
    {
    }
}
