using System.Numerics;

namespace Stackyard.Engine;

/// <summary>
/// The rectangle of a UI object, in reference pixels of its canvas. The anchors are fractions (0..1) of the parent's
/// rectangle, (0, 0) at its bottom left; where the two anchors differ the rectangle spans the parent on that axis,
/// widened by <see cref="SizeDelta"/>. <see cref="AnchoredPosition"/> places the pivot relative to the anchor point
/// that the pivot picks between the anchors. The object's <see cref="Transform.LocalScale"/> (x, y) scales the
/// rectangle and everything inside it about the pivot; local position and rotation play no part in UI. An object
/// under a canvas without a UiRect fills its parent's rectangle, as <see cref="Stretch"/> does.
/// </summary>
public sealed class UiRect : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;

    public Vector2 AnchorMax { get; set; } = Half;

    /// <summary>Point of the rectangle (fractions of its size) that the position places and that scaling keeps still.</summary>
    public Vector2 Pivot { get; set; } = Half;

    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size on a point-anchored axis; what is added to the parent's span on a stretched one.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Fills the parent, <paramref name="inset"/> reference pixels in from each edge.</summary>
    public UiRect Stretch(float inset = 0) => Anchored(UiAnchor.Stretch, new Vector2(-2 * inset, -2 * inset));

    /// <summary>A rectangle of <paramref name="size"/> whose centre sits <paramref name="position"/> from the parent's centre.</summary>
    public UiRect Centered(Vector2 size, Vector2 position = default) => Anchored(UiAnchor.Center, size, position);

    /// <summary>
    /// Sets anchors and pivot from a preset, then size and position. On a stretched axis <paramref name="size"/> is
    /// added to the parent's span (0 spans it exactly); <paramref name="position"/> moves the pivot from the anchor,
    /// so (20, -20) with <see cref="UiAnchor.TopLeft"/> sits 20 in from the left and 20 down from the top.
    /// </summary>
    public UiRect Anchored(UiAnchor anchor, Vector2 size, Vector2 position = default)
    {
        var (minX, maxX, pivotX) = HorizontalOf(anchor);
        var (minY, maxY, pivotY) = VerticalOf(anchor);
        AnchorMin = new Vector2(minX, minY);
        AnchorMax = new Vector2(maxX, maxY);
        Pivot = new Vector2(pivotX, pivotY);
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    private static (float Min, float Max, float Pivot) HorizontalOf(UiAnchor anchor) => anchor switch
    {
        UiAnchor.TopLeft or UiAnchor.Left or UiAnchor.BottomLeft or UiAnchor.StretchLeft => (0, 0, 0),
        UiAnchor.TopRight or UiAnchor.Right or UiAnchor.BottomRight or UiAnchor.StretchRight => (1, 1, 1),
        UiAnchor.StretchTop or UiAnchor.StretchMiddle or UiAnchor.StretchBottom or UiAnchor.Stretch => (0, 1, 0.5f),
        _ => (0.5f, 0.5f, 0.5f),
    };

    private static (float Min, float Max, float Pivot) VerticalOf(UiAnchor anchor) => anchor switch
    {
        UiAnchor.TopLeft or UiAnchor.Top or UiAnchor.TopRight or UiAnchor.StretchTop => (1, 1, 1),
        UiAnchor.BottomLeft or UiAnchor.Bottom or UiAnchor.BottomRight or UiAnchor.StretchBottom => (0, 0, 0),
        UiAnchor.StretchLeft or UiAnchor.StretchCenter or UiAnchor.StretchRight or UiAnchor.Stretch => (0, 1, 0.5f),
        _ => (0.5f, 0.5f, 0.5f),
    };
}
