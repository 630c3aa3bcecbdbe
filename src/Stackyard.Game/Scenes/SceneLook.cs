using System.Numerics;
using Stackyard.Engine;

/// <summary>The light every 3D scene of the game is lit by: a warm afternoon sun from the upper left and a soft warm fill.</summary>
public static class SceneLook
{
    public static void WarmLight(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var rendering = world.Rendering;
        rendering.LightDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, -0.5f));
        rendering.LightColor = new Color(1f, 0.93f, 0.82f);
        rendering.AmbientColor = new Color(0.44f, 0.38f, 0.36f);
    }
}
