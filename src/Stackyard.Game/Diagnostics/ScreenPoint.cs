using System.Numerics;
using Stackyard.Engine;

/// <summary>A point in window pixels with (0, 0) at the top left, where an X pointer tool aims.</summary>
public readonly record struct ScreenPoint(int X, int Y)
{
    /// <summary>The window pixel of an engine screen position (pixels from the bottom left).</summary>
    public static ScreenPoint FromEngine(GameWorld world, Vector2 engineScreen)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new ScreenPoint((int)MathF.Round(engineScreen.X), (int)MathF.Round(world.Device.ScreenHeight - engineScreen.Y));
    }

    /// <summary>The window pixel at the centre of a UI object.</summary>
    public static ScreenPoint CenterOf(GameWorld world, GameObject uiObject)
    {
        ArgumentNullException.ThrowIfNull(world);
        return FromEngine(world, world.Ui.ScreenRectOf(uiObject).Center);
    }
}
