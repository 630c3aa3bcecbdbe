namespace Stackyard.Engine;

/// <summary>
/// One thing for the renderer to draw. <see cref="Rect"/> is in screen pixels with (0, 0) at the TOP left and y
/// growing downwards, the window's drawing convention (unlike pointer positions, which start at the bottom left).
/// <see cref="Color"/> already carries the alpha of every canvas group above and the dimming of disabled buttons.
/// </summary>
public readonly record struct UiDrawItem
{
    public UiDrawKind Kind { get; init; }

    public UiScreenRect Rect { get; init; }

    public Color Color { get; init; }

    /// <summary>The shape of an image; null draws a plain (optionally rounded) rectangle.</summary>
    public Sprite? Sprite { get; init; }

    public float FillAmount { get; init; }

    public UiFillMethod FillMethod { get; init; }

    /// <summary>Corner rounding of an image, in screen pixels.</summary>
    public float CornerRadius { get; init; }

    public string? Text { get; init; }

    /// <summary>Letter height of a text, in screen pixels.</summary>
    public float FontSize { get; init; }

    public UiTextAlignment Alignment { get; init; }

    /// <summary>The graphic the item came from.</summary>
    public required UiGraphic Source { get; init; }
}
