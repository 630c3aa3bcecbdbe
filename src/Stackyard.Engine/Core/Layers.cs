namespace Stackyard.Engine;

public static class Layers
{
    public const int Default = 0;

    /// <summary>Colliders on this layer are never hit by pointer rays.</summary>
    public const int IgnoreRaycast = 2;

    public const int Count = 32;

    public static int Check(int layer) =>
        layer is >= 0 and < Count ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
}
