/*
 * Wraps UiFactory so that the views get uniform text and buttons: Line places a Label around its
 * parent's centre, and Pill restyles the image and text of a button the factory has made.
 */
using System.Numerics;
using Stackyard.Engine;

namespace Stackyard.Sdk.Overlay;

/// <summary>The labels and rounded buttons the overlay's views are made of.</summary>
internal static class OverlayWidgets
{
    private const float MaxButtonFont = 44;

    public static UiText Label(Transform parent, string name, string text, float fontSize, Color color) =>
        UiFactory.Text(parent, name, text, fontSize, color);

    /// <summary>A centred one-line label of <paramref name="size"/>, <paramref name="position"/> from the parent's centre.</summary>
    public static UiText Line(Transform parent, string name, string text, float fontSize, Color color, Vector2 size, Vector2 position)
    {
        var label = Label(parent, name, text, fontSize, color);
        label.Rect.Centered(size, position);
        return label;
    }

    public static Button Pill(Transform parent, string name, string text, Vector2 size, Vector2 position, Color color, Color ink)
    {
        var button = UiFactory.Button(parent, name, size, position, color, text);
        if (button.GetComponent<UiImage>() is { } image)
        {
            // Half the height makes the ends fully round: a button 110 high gets a radius of 55.
            image.CornerRadius = size.Y / 2;
        }
        if (button.GetComponentInChildren<UiText>() is { } label)
        {
            label.Color = ink;
            // Caps the factory's font size without ever raising it: 60 would become 44, while 30
            // would stay 30.
            label.FontSize = Math.Min(label.FontSize, MaxButtonFont);
        }
        return button;
    }
}
