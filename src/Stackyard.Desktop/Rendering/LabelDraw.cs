using System.Numerics;
using Stackyard.Engine;
using RaylibColor = Raylib_cs.Color;

namespace Stackyard.Desktop.Rendering;

/// <summary>One world label of a frame: where it hangs, its text and reference size, colours and glyph.</summary>
internal readonly record struct LabelDraw(Vector3 Anchor, string Text, float FontSize, RaylibColor TextColor, RaylibColor BadgeColor, SpriteShape? Glyph);
