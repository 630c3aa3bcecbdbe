using System.Numerics;

namespace Stackyard.Engine;

/// <summary>
/// A short text on a round badge, drawn at a point of the world and always facing the screen (a count over a
/// stack). It is drawn over the scene and under the UI, or with <see cref="DrawOnTop"/> over the UI too.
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

    public Vector3 Anchor => Transform.Position + Offset + DrawOffset;
}
