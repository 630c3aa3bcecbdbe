namespace Stackyard.Engine;

/// <summary>
/// Named anchor presets for <see cref="UiRect.Anchored"/>. A point preset pins the rectangle to that point of its
/// parent (pivot at the same point); a Stretch preset spans the parent along the stretched axis or axes.
/// </summary>
public enum UiAnchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,

    /// <summary>Full width, pinned to the top edge.</summary>
    StretchTop,

    /// <summary>Full width, centred vertically.</summary>
    StretchMiddle,

    /// <summary>Full width, pinned to the bottom edge.</summary>
    StretchBottom,

    /// <summary>Full height, pinned to the left edge.</summary>
    StretchLeft,

    /// <summary>Full height, centred horizontally.</summary>
    StretchCenter,

    /// <summary>Full height, pinned to the right edge.</summary>
    StretchRight,

    /// <summary>Both axes.</summary>
    Stretch,
}
