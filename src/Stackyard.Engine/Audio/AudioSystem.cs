namespace Stackyard.Engine;

public sealed class AudioSystem
{
    internal AudioSystem(GameWorld world)
    {
    }

    internal void Advance(float realDelta)
    {
    }
}
