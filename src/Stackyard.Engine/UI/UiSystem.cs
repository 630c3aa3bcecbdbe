using System.Numerics;

namespace Stackyard.Engine;

public sealed class UiSystem
{
    internal UiSystem(GameWorld world)
    {
    }

    internal bool PointerDown(Vector2 position) => false;

    internal void PointerMoved(Vector2 position)
    {
    }

    internal void PointerUp(Vector2 position)
    {
    }
}
