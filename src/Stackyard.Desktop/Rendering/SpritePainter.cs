/*
 * Draws flat icons from Raylib circles, rings, lines, triangles and boxes, so no texture is
 * needed. Draw reduces the rectangle to a centre, a radius and a stroke width, then one switch
 * case issues the calls for the shape. Where a shape has several parts, later calls paint over
 * earlier ones, so their order matters. Most cases place points in units of the radius through At
 * and Square, which lets one set of constants serve every size. No state is kept between calls:
 * clipping and face culling are whatever the caller has set.
 */
using System.Numerics;
using Raylib_cs;
using Stackyard.Engine;
using RaylibColor = Raylib_cs.Color;

namespace Stackyard.Desktop.Rendering;

/// <summary>Draws each <see cref="SpriteShape"/> procedurally inside a screen rectangle (top-left origin).</summary>
internal static class SpritePainter
{
    /// <summary>
    /// Used as is for partial arcs and doubled to 48 for full rings, so that the longer curve stays
    /// smooth.
    /// </summary>
    private const int Segments = 24;

    public static void Draw(SpriteShape? shape, UiScreenRect rect, float cornerRadius, RaylibColor color)
    {
        // The shorter side sets the scale, so icons keep their proportions in a stretched
        // rectangle: 80 by 40 gives size 40, radius 20 and a stroke of 4.8. The 2 pixel floor on
        // the stroke takes over below a size of about 17.
        var size = MathF.Min(rect.Width, rect.Height);
        var c = rect.Center;
        var r = size * 0.5f;
        var line = MathF.Max(2f, size * 0.12f);
        switch (shape)
        {
            // An image without a sprite arrives here as null and fills its whole rectangle, not
            // just the centred square.
            case null:
            case SpriteShape.Rect:
                Box(rect, cornerRadius, color);
                break;
            case SpriteShape.RoundedRect:
                // Without a radius of its own the shape takes a quarter of the shorter side, which
                // Box turns into a roundness of 0.5.
                Box(rect, cornerRadius > 0 ? cornerRadius : size * 0.25f, color);
                break;
            case SpriteShape.Circle:
                Raylib.DrawCircleV(c, r, color);
                break;
            case SpriteShape.Ring:
                Raylib.DrawRing(c, r * 0.74f, r, 0f, 360f, Segments * 2, color);
                break;
            case SpriteShape.Coin:
                Raylib.DrawCircleV(c, r, color);
                Raylib.DrawRing(c, r * 0.62f, r * 0.74f, 0f, 360f, Segments * 2, Shade(color, 0.72f));
                break;
            case SpriteShape.Check:
                Raylib.DrawLineEx(At(c, r, -0.6f, 0f), At(c, r, -0.15f, 0.45f), line, color);
                Raylib.DrawLineEx(At(c, r, -0.15f, 0.45f), At(c, r, 0.65f, -0.5f), line, color);
                break;
            case SpriteShape.Close:
                Raylib.DrawLineEx(At(c, r, -0.55f, -0.55f), At(c, r, 0.55f, 0.55f), line, color);
                Raylib.DrawLineEx(At(c, r, 0.55f, -0.55f), At(c, r, -0.55f, 0.55f), line, color);
                break;
            case SpriteShape.Star:
                Star(c, r, color);
                break;
            case SpriteShape.Play:
                Triangle(At(c, r, -0.45f, -0.6f), At(c, r, -0.45f, 0.6f), At(c, r, 0.65f, 0f), color);
                break;
            case SpriteShape.ArrowLeft:
                Arrow(c, r, -1f, color);
                break;
            case SpriteShape.ArrowRight:
                Arrow(c, r, 1f, color);
                break;
            case SpriteShape.SoundOn:
                Speaker(c, r, color);
                // Raylib measures these angles in degrees from the right, clockwise on screen, so
                // -50 to 50 opens the waves away from the speaker.
                Raylib.DrawRing(At(c, r, 0.05f, 0f), r * 0.42f, r * 0.54f, -50f, 50f, Segments, color);
                Raylib.DrawRing(At(c, r, 0.05f, 0f), r * 0.72f, r * 0.84f, -50f, 50f, Segments, color);
                break;
            case SpriteShape.SoundOff:
                Speaker(c, r, color);
                Raylib.DrawLineEx(At(c, r, 0.35f, -0.3f), At(c, r, 0.85f, 0.3f), line * 0.8f, color);
                Raylib.DrawLineEx(At(c, r, 0.85f, -0.3f), At(c, r, 0.35f, 0.3f), line * 0.8f, color);
                break;
            case SpriteShape.Lock:
                // 180 to 360 degrees is the upper half of the ring. Its ends lie at -0.15, just
                // below the body's top edge at -0.2, so the two join without a gap.
                Raylib.DrawRing(At(c, r, 0f, -0.15f), r * 0.32f, r * 0.46f, 180f, 360f, Segments, color);
                Box(Square(c, r, -0.7f, -0.2f, 0.7f, 0.85f), r * 0.15f, color);
                break;
            case SpriteShape.Gift:
                Box(Square(c, r, -0.8f, -0.2f, 0.8f, 0.85f), r * 0.08f, color);
                Box(Square(c, r, -0.9f, -0.45f, 0.9f, -0.15f), r * 0.06f, color);
                Box(Square(c, r, -0.12f, -0.45f, 0.12f, 0.85f), 0f, Shade(color, 0.7f));
                break;
            case SpriteShape.Hand:
                Box(Square(c, r, -0.55f, -0.1f, 0.55f, 0.85f), r * 0.3f, color);
                Box(Square(c, r, -0.15f, -0.9f, 0.15f, 0.1f), r * 0.15f, color);
                break;
            case SpriteShape.Wifi:
                // The arcs fan out from a point low in the icon. They are centred on 270 degrees,
                // straight up, and the largest reaches 0.7 - 1.3 = -0.6 radii, inside the
                // rectangle.
                var origin = At(c, r, 0f, 0.7f);
                Raylib.DrawCircleV(origin, r * 0.12f, color);
                Raylib.DrawRing(origin, r * 0.35f, r * 0.5f, 225f, 315f, Segments, color);
                Raylib.DrawRing(origin, r * 0.75f, r * 0.9f, 225f, 315f, Segments, color);
                Raylib.DrawRing(origin, r * 1.15f, r * 1.3f, 225f, 315f, Segments, color);
                break;
            case SpriteShape.Triangle:
                Triangle(At(c, r, 0f, -0.85f), At(c, r, -0.9f, 0.7f), At(c, r, 0.9f, 0.7f), color);
                break;
            case SpriteShape.Diamond:
                Triangle(At(c, r, 0f, -0.95f), At(c, r, -0.75f, 0f), At(c, r, 0.75f, 0f), color);
                Triangle(At(c, r, -0.75f, 0f), At(c, r, 0f, 0.95f), At(c, r, 0.75f, 0f), color);
                break;
            case SpriteShape.Square:
                Box(Square(c, r, -0.72f, -0.72f, 0.72f, 0.72f), r * 0.12f, color);
                break;
            case SpriteShape.Cog:
                Cog(c, r, color);
                break;
            default:
                Box(rect, cornerRadius, color);
                break;
        }
    }

    private static void Box(UiScreenRect rect, float cornerRadius, RaylibColor color)
    {
        var area = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        var shortest = MathF.Min(rect.Width, rect.Height);
        // Also keeps a zero-sized side from reaching the division below.
        if (cornerRadius <= 0f || shortest <= 0f)
        {
            Raylib.DrawRectangleRec(area, color);
            return;
        }
        // Raylib takes roundness as a share of half the shorter side, not as pixels: radius 10 on
        // a side of 40 gives 0.5, and radius 30 gives 1.5, clamped to 1.
        Raylib.DrawRectangleRounded(area, Math.Clamp(2f * cornerRadius / shortest, 0f, 1f), 8, color);
    }

    /// <summary>
    /// Fills the concave outline as ten triangles around the centre. Inner corners sit half a step
    /// (36 degrees) either side of each tip, and one tip's innerAfter is the next one's
    /// innerBefore, so the outline closes.
    /// </summary>
    private static void Star(Vector2 c, float r, RaylibColor color)
    {
        const int points = 5;
        for (var i = 0; i < points; i++)
        {
            var outer = Polar(c, r, i * MathF.Tau / points);
            var innerBefore = Polar(c, r * 0.42f, (i - 0.5f) * MathF.Tau / points);
            var innerAfter = Polar(c, r * 0.42f, (i + 0.5f) * MathF.Tau / points);
            Triangle(c, innerBefore, outer, color);
            Triangle(c, outer, innerAfter, color);
        }
    }

    private static void Cog(Vector2 c, float r, RaylibColor color)
    {
        const int teeth = 6;
        for (var i = 0; i < teeth; i++)
        {
            // Each bar runs through the centre and shows at both ends, so six bars spread over 180
            // degrees make twelve teeth.
            var angle = i * 180f / teeth;
            var tooth = new Rectangle(c.X, c.Y, r * 0.34f, r * 1.96f);
            // The rectangle's position is where the origin lands, so an origin at half its size
            // turns the bar about the icon's centre.
            Raylib.DrawRectanglePro(tooth, new Vector2(tooth.Width / 2, tooth.Height / 2), angle, color);
        }
        Raylib.DrawCircleV(c, r * 0.74f, color);
        Raylib.DrawCircleV(c, r * 0.3f, Shade(color, 0.55f));
    }

    private static void Arrow(Vector2 c, float r, float direction, RaylibColor color)
    {
        Triangle(At(c, r, 0.75f * direction, 0f), At(c, r, 0f, -0.6f), At(c, r, 0f, 0.6f), color);
        // Min and Max keep the left edge below the right for either direction: 1 gives -0.7 to 0,
        // and -1 gives 0 to 0.7. Square would otherwise return a negative width.
        var shaftFrom = MathF.Min(0f, -0.7f * direction);
        var shaftTo = MathF.Max(0f, -0.7f * direction);
        Box(Square(c, r, shaftFrom, -0.22f, shaftTo, 0.22f), 0f, color);
    }

    /// <summary>
    /// The cone is a four-sided shape split along a diagonal into two triangles. It starts at -0.5,
    /// inside the box that ends at -0.45, so no seam shows.
    /// </summary>
    private static void Speaker(Vector2 c, float r, RaylibColor color)
    {
        Box(Square(c, r, -0.8f, -0.25f, -0.45f, 0.25f), 0f, color);
        Triangle(At(c, r, -0.5f, -0.25f), At(c, r, 0.05f, -0.65f), At(c, r, 0.05f, 0.65f), color);
        Triangle(At(c, r, -0.5f, -0.25f), At(c, r, 0.05f, 0.65f), At(c, r, -0.5f, 0.25f), color);
    }

    /// <summary>The UI draws with face culling off, so either winding fills.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RaylibColor color) => Raylib.DrawTriangle(a, b, c, color);

    /// <summary>A point at (x, y) radii from the centre, y downwards.</summary>
    private static Vector2 At(Vector2 c, float r, float x, float y) => new(c.X + x * r, c.Y + y * r);

    /// <summary>A point on the circle, angle 0 at twelve o'clock, clockwise.</summary>
    private static Vector2 Polar(Vector2 c, float r, float angle) => new(c.X + MathF.Sin(angle) * r, c.Y - MathF.Cos(angle) * r);

    /// <summary>
    /// Edges are in radii from the centre, with left below right and top below bottom. The result
    /// need not be square.
    /// </summary>
    private static UiScreenRect Square(Vector2 c, float r, float left, float top, float right, float bottom) =>
        new(c.X + left * r, c.Y + top * r, (right - left) * r, (bottom - top) * r);

    /// <summary>
    /// Expects a factor from 0 to 1, and the cast drops fractions: 255 at 0.7 becomes 178. Alpha is
    /// kept, so a darker detail is as translucent as its base.
    /// </summary>
    private static RaylibColor Shade(RaylibColor color, float factor) =>
        new((byte)(color.R * factor), (byte)(color.G * factor), (byte)(color.B * factor), color.A);
}
