namespace Stackyard.Engine;

/// <summary>How an image's fill amount cuts it: from the left, from the bottom, or clockwise from twelve o'clock.</summary>
public enum UiFillMethod
{
    Horizontal,
    Vertical,
    Radial,
}
