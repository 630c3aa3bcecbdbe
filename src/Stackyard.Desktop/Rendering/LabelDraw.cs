using System.Numerics;
using Stackyard.Engine;
using RaylibColor = Raylib_cs.Color;

namespace Stackyard.Desktop.Rendering;

/// <summary>
/// One world label of a frame: where it hangs, its text and reference size, colours and glyph, and the order it is
/// drawn in: by <see cref="WorldLabel.DrawOrder"/>, then from the farthest to the nearest (<paramref name="Depth"/>).
/// </summary>
internal readonly record struct LabelDraw(Vector3 Anchor, string Text, float FontSize, RaylibColor TextColor, RaylibColor BadgeColor, SpriteShape? Glyph,
    int DrawOrder, float Depth);
