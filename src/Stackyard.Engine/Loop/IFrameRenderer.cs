namespace Stackyard.Engine;

/// <summary>Draws the world's current state; the desktop window implements it, headless runs have none.</summary>
public interface IFrameRenderer
{
    void Draw(GameWorld world);
}
