namespace Stackyard.Engine;

/// <summary>Patterns a surface can carry over its colour, each easy to tell from the others at a glance.</summary>
public enum SurfacePattern
{
    None,
    Dots,
    Stripes,
    Checks,
    Rings,
    Zigzag,
}
