using System.Numerics;
using Raylib_cs;
using Stackyard.Engine;
using RaylibColor = Raylib_cs.Color;

namespace Stackyard.Desktop.Rendering;

/// <summary>
/// Draws the world's UI draw list on top of the scene: images as procedural shapes (cut by their fill amount),
/// texts in the TTF fonts. The list is reused from frame to frame.
/// </summary>
internal sealed class UiPainter(FontSet fonts)
{
    /// <summary>
    /// Texts designed at or above this size (reference pixels) are set in bold; read from the design size, not the
    /// drawn one, so a caption keeps its weight in a small window.
    /// </summary>
    private const float BoldFromSize = 24f;

    private readonly List<UiDrawItem> _items = [];

    public void Draw(GameWorld world)
    {
        world.Ui.BuildDrawList(_items);
        Draw(_items);
    }

    /// <summary>Draws a draw list built earlier (the frame-rate benchmark replays one).</summary>
    public void Draw(List<UiDrawItem> items)
    {
        // Culling is read when Raylib flushes its batch, so flush around the switch.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Kind == UiDrawKind.Text)
            {
                DrawText(item);
            }
            else
            {
                DrawImage(item);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawText(in UiDrawItem item)
    {
        if (string.IsNullOrEmpty(item.Text) || item.FontSize <= 0)
        {
            return;
        }
        var designSize = item.Source is UiText text ? text.FontSize : item.FontSize;
        var font = designSize >= BoldFromSize ? fonts.Bold : fonts.Regular;
        var size = Raylib.MeasureTextEx(font, item.Text, item.FontSize, 0f);
        var rect = item.Rect;
        var x = item.Alignment switch
        {
            UiTextAlignment.Left => rect.X,
            UiTextAlignment.Right => rect.X + rect.Width - size.X,
            _ => rect.X + (rect.Width - size.X) * 0.5f,
        };
        var y = rect.Y + (rect.Height - size.Y) * 0.5f;
        Raylib.DrawTextEx(font, item.Text, new Vector2(MathF.Round(x), MathF.Round(y)), item.FontSize, 0f, RaylibRenderer.ToRaylib(item.Color));
    }

    private static void DrawImage(in UiDrawItem item)
    {
        var rect = item.Rect;
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }
        var color = RaylibRenderer.ToRaylib(item.Color);
        var fill = Math.Clamp(item.FillAmount, 0f, 1f);
        if (fill <= 0f)
        {
            return;
        }
        if (fill < 1f && item.FillMethod == UiFillMethod.Radial)
        {
            DrawRadialFill(rect, fill, color);
            return;
        }
        var clipped = fill < 1f;
        if (clipped)
        {
            var visible = item.FillMethod == UiFillMethod.Vertical
                ? new UiScreenRect(rect.X, rect.Y + rect.Height * (1f - fill), rect.Width, rect.Height * fill)
                : new UiScreenRect(rect.X, rect.Y, rect.Width * fill, rect.Height);
            Raylib.BeginScissorMode((int)MathF.Floor(visible.X), (int)MathF.Floor(visible.Y), (int)MathF.Ceiling(visible.Width), (int)MathF.Ceiling(visible.Height));
        }
        SpritePainter.Draw(item.Sprite?.Shape, rect, item.CornerRadius, color);
        if (clipped)
        {
            Raylib.EndScissorMode();
        }
    }

    /// <summary>A clockwise sweep from twelve o'clock, kept inside the image's rectangle.</summary>
    private static void DrawRadialFill(UiScreenRect rect, float fill, RaylibColor color)
    {
        var radius = new Vector2(rect.Width, rect.Height).Length() * 0.5f;
        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
        Raylib.DrawCircleSector(rect.Center, radius, -90f, -90f + 360f * fill, 48, color);
        Raylib.EndScissorMode();
    }
}
