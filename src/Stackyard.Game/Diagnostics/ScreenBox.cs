using Stackyard.Engine;

/// <summary>A rectangle in window pixels with (0, 0) at the top left: where a UI object is drawn.</summary>
public readonly record struct ScreenBox(int X, int Y, int Width, int Height)
{
    public static ScreenBox Of(GameWorld world, GameObject uiObject)
    {
        ArgumentNullException.ThrowIfNull(world);
        var rect = world.Ui.ScreenRectOf(uiObject);
        return new ScreenBox((int)MathF.Round(rect.X), (int)MathF.Round(world.Device.ScreenHeight - rect.Y - rect.Height),
            (int)MathF.Round(rect.Width), (int)MathF.Round(rect.Height));
    }
}
