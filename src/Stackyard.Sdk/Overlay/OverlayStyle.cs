/*
 * Holds the one palette that the overlay's views and widgets draw with. Ink is the text colour for
 * pale fills such as Badge, Card, Light and Secondary, while Light serves as text on Backdrop and
 * Creative, so change a fill together with the text that lies on it.
 */
using Stackyard.Engine;

namespace Stackyard.Sdk.Overlay;

/// <summary>The look of everything the SDKs draw, which is theirs and not the game's.</summary>
internal static class OverlayStyle
{
    public static readonly Color Backdrop = Color.FromBytes(14, 16, 24);
    public static readonly Color Creative = Color.FromBytes(36, 44, 72);
    public static readonly Color Shade = Color.FromBytes(0, 0, 0, 170);
    public static readonly Color Card = Color.FromBytes(250, 250, 252);
    public static readonly Color Ink = Color.FromBytes(30, 32, 40);
    public static readonly Color Light = Color.FromBytes(235, 238, 245);
    public static readonly Color Muted = Color.FromBytes(150, 156, 170);
    public static readonly Color Badge = Color.FromBytes(255, 196, 0);
    public static readonly Color Primary = Color.FromBytes(26, 115, 232);
    public static readonly Color Secondary = Color.FromBytes(218, 222, 230);
    public static readonly Color Track = Color.FromBytes(70, 74, 90);
    public static readonly Color Fill = Color.FromBytes(52, 199, 89);
}
