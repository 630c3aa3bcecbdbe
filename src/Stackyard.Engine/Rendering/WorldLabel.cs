using System.Numerics;

namespace Stackyard.Engine;

/// <summary>
/// A short text on a round badge, drawn at a point of the world and always facing the screen (a count over a
/// stack), with a shape beside it or, without a text, the shape alone on the badge. It is drawn over the scene and under the UI, or with <see cref="DrawOnTop"/> over the UI too.
/// </summary>
public sealed class WorldLabel : Component
{
    public string Text { get; set; } = "";

    /// <summary>Letter height in reference pixels of a 1080 x 1920 portrait screen, scaled as the UI is.</summary>
    public float FontSize { get; set; } = 44f;

    public Color TextColor { get; set; } = Color.White;

    public Color BadgeColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    /// <summary>A shape drawn beside the text, in <see cref="TextColor"/>, or null for none.</summary>
    public SpriteShape? Glyph { get; set; }

    /// <summary>Offset from the object's position, in world units, of the point the badge is centred on.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>A world offset added when drawing, as <see cref="MeshRenderer.DrawOffset"/>.</summary>
    public Vector3 DrawOffset { get; set; }

    public bool DrawOnTop { get; set; }

    /// <summary>Labels of a higher order are drawn over those of a lower one; within one order the nearest is on top.</summary>
    public int DrawOrder { get; set; }

    public Vector3 Anchor => Transform.Position + Offset + DrawOffset;
}
