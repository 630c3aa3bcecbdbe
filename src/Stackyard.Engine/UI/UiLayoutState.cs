using System.Numerics;

namespace Stackyard.Engine;

/// <summary>
/// What one UI object hands its children while the tree is walked: its rectangle (screen pixels, origin bottom
/// left), screen pixels per reference pixel on each axis, and the settings combined from the canvas groups and
/// buttons above it.
/// </summary>
internal readonly record struct UiLayoutState(
    UiScreenRect Rect,
    Vector2 Scale,
    float Alpha,
    bool Interactable,
    bool BlocksRaycasts,
    Color Tint,
    Button? Button,
    bool ButtonUsable)
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public static UiLayoutState Root(UiScreenRect screen, float scale) =>
        new(screen, new Vector2(scale, scale), 1f, true, true, Color.White, null, false);

    /// <summary>Places a child rectangle (or, without one, a rectangle filling this one) and applies its scale.</summary>
    public UiLayoutState Place(UiRect? rect, Vector3 localScale)
    {
        var anchorMin = rect?.AnchorMin ?? Vector2.Zero;
        var anchorMax = rect?.AnchorMax ?? Vector2.One;
        var pivot = rect?.Pivot ?? Half;
        var position = rect?.AnchoredPosition ?? Vector2.Zero;
        var sizeDelta = rect?.SizeDelta ?? Vector2.Zero;

        var spanMin = Rect.Min + anchorMin * Rect.Size;
        var span = (anchorMax - anchorMin) * Rect.Size;
        var size = span + sizeDelta * Scale;
        var pivotAt = spanMin + span * pivot + position * Scale;
        var scale = new Vector2(localScale.X, localScale.Y);
        var scaledSize = size * scale;
        var min = pivotAt - scaledSize * pivot;
        return this with
        {
            Rect = new UiScreenRect(min.X, min.Y, scaledSize.X, scaledSize.Y),
            Scale = Scale * scale,
        };
    }
}
